/*
 * Makes sure the automatic player stops by itself when a game cannot be finished in time. One test
 * blocks the level so that it can never end and sets a limit per level; the other leaves the game
 * alone and sets a limit for the whole run. Both loops also have a frame cap, so a player that
 * never gave up would fail the test and not hang it.
 */
using Ropeway.Level;
using Ropeway.Rope;

using Ropeway.Tools;

namespace Ropeway.Tests.Tools;

[Collection("Game")]
public sealed class AutoPlayLimitTests
{
    // Once the handle is fixed its script is switched off: holding then releases nobody, and the level never ends.
    private static AutoPlayer PlayStuck(ShippedGame shipped, AutoPlayer auto, int maxFrames)
    {
        var game = shipped.Game;
        for (var frame = 0; frame < maxFrames && !auto.Finished; frame++)
        {
            // Checked on every frame, since the handle is fixed only partway through the run.
            if (game.Find("handle")?.GetComponent<playerscript>() is { reached: true, Enabled: true } handle)
                handle.Enabled = false;
            auto.BeforeFrame();
            game.Tick(ShippedGame.Dt);
        }

        return auto;
    }

    [Fact]
    public void On_a_level_it_can_never_finish_the_player_gives_up_after_its_level_time_naming_the_level()
    {
        using var shipped = new ShippedGame();
        var auto = PlayStuck(shipped, new AutoPlayer(shipped.Game) { LevelTimeLimit = 20f }, 60 * 60 * 10);
        Assert.True(auto.Finished, "the player gave up by itself");
        Assert.Equal("level 1: gave up after 20 s of game time on it", auto.Failure);
        // The clock shows that the limit counts game time; up to two seconds over it are accepted.
        Assert.InRange(shipped.Game.Time.TimeSinceStart, 20f, 22f);
        Assert.Empty(auto.Won);
    }

    [Fact]
    public void A_run_longer_than_its_limit_is_given_up_naming_the_level_it_was_on()
    {
        using var shipped = new ShippedGame();
        var auto = new AutoPlayer(shipped.Game) { RunTimeLimit = 15f };
        for (var frame = 0; frame < 60 * 60 * 10 && !auto.Finished; frame++)
        {
            auto.BeforeFrame();
            shipped.Game.Tick(ShippedGame.Dt);
        }

        Assert.True(auto.Finished);
        Assert.Matches(@"^level \d+: gave up, the run took more than 15 s of game time$", auto.Failure);
        // The level named in the message must be the one the game is really on.
        Assert.Contains($"level {gamemanager.Instance!.levelNow}:", auto.Failure, StringComparison.Ordinal);
        Assert.InRange(shipped.Game.Time.TimeSinceStart, 15f, 16f);
    }
}
