/*
 * Lets AutoPlayer play the shipped levels through, calling BeforeFrame ahead of each tick, then
 * compares its list of wins with the stored progress and gems.
 */
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Play;

[Collection("Game")]
public sealed class AutoPlayTests
{
    [Fact]
    public void The_built_in_player_wins_every_shipped_level_in_turn()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        var auto = new AutoPlayer(game);
        var levels = 0;
        // The cap of 72,000 frames turns a stuck player into a failed assertion instead of an
        // endless run.
        for (var frame = 0; frame < 60 * 60 * 20 && !auto.Finished; frame++)
        {
            auto.BeforeFrame();
            game.Tick(ShippedGame.Dt);
            // Keeps the last known count while no loader instance exists.
            levels = LoadGameLevels.instanceLevels?.gameLevels.Length ?? levels;
        }

        Assert.True(auto.Finished, "the player stops by itself");
        Assert.Null(auto.Failure);
        Assert.Equal(Enumerable.Range(1, levels), auto.Won);
        Assert.Empty(auto.Lost);
        var store = game.Prefs!;
        Assert.Equal(levels, store.GetInt(StoredKeys.LevelNow));
        Assert.Equal(levels, store.GetInt(StoredKeys.LeverPlayed));
        // The balance must equal one payout per level.
        var gems = Enumerable.Range(0, levels).Sum(k => LoadGameLevels.instanceLevels!.gameLevels[k].GetComponent<gamemanager>()!.gemGiveWin);
        Assert.Equal(gems, store.GetInt(StoredKeys.PointGem));
    }
}
