/*
 * Plays the shipped game from scripted pointer input and checks both what the player sees and what
 * is stored. Each test builds a text script, parses it into a ScriptPlayer, then repeats
 * BeforeFrame, one Tick and AfterFrame until BeforeFrame returns false. The assertions read the
 * panels and the level through their static registrations, so after a Restart the same expressions
 * reach the new game's objects.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Boot;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the game
/// registers itself in process-wide statics.
/// </summary>
[Collection("Game")]
public sealed class EndToEndTests
{
    // Level 1 as a person plays it: press on the handle, drag it over the block to the hook, lift, then hold.
    private static string WinLevelOneScript()
    {
        var s = new StringBuilder();
        s.AppendLine("wait 30");
        s.AppendLine("down @handle");
        Vector2[] way = [new(-0.9f, -1.65f), new(0.3f, 0.55f), new(1.85f, 1.5f)];
        for (var k = 1; k < way.Length; k++)
        {
            // Rounding up keeps each move at 0.08 units or less: the first leg is about 2.51 long
            // and gets 32 moves, the second about 1.82 and gets 23.
            var steps = (int)MathF.Ceiling(Vector2.Distance(way[k - 1], way[k]) / 0.08f);
            for (var t = 1; t <= steps; t++)
            {
                // Starting at t = 1 sends the point two legs share only once, and t = steps lands
                // exactly on the waypoint. The cast to float matters: integer division would give
                // 0 until the last step.
                var p = Vector2.Lerp(way[k - 1], way[k], t / (float)steps);
                // The invariant culture keeps a decimal point in the script text on machines that
                // write a decimal comma.
                s.AppendLine(string.Create(CultureInfo.InvariantCulture, $"move {p.X:0.###} {p.Y:0.###}"));
            }
        }

        s.AppendLine("move @hook");
        s.AppendLine("wait 15");
        s.AppendLine("up");
        s.AppendLine("wait 10");
        s.AppendLine("# hold away from every button until the crowd has gone");
        s.AppendLine("down 0 -3.2");
        s.AppendLine("wait 80");
        s.AppendLine("up");
        s.AppendLine("wait 240");
        s.AppendLine("click btnNextLevel");
        s.AppendLine("wait 5");
        return s.ToString();
    }

    [Fact]
    public void A_fresh_profile_wins_level_1_goes_on_to_level_2_and_finds_it_after_a_restart()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        var script = new ScriptPlayer(InputScript.Parse(WinLevelOneScript(), "win-level-1.txt"));
        var sawWin = false;
        string? gemLine = null;
        while (script.BeforeFrame(game))
        {
            game.Tick(ShippedGame.Dt);
            script.AfterFrame();
            // The script later presses the next-level button and the panel closes, so the win card
            // is checked on the first frame it is open and its gem line is kept for after the
            // loop.
            if (!sawWin && panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf)
            {
                sawWin = true;
                gemLine = panelWin.InstancePanelWin.txtGemWin.Text;
                Assert.Equal("LEVEL 1", panelWin.InstancePanelWin.txtLevel.Text);
                Assert.True(panelWin.InstancePanelWin.btnNextLevel.ActiveSelf);
                Assert.True(eventBtnNextReloadLevel.instanceEventBtnNext!.btnX2Gem.Interactable);
                Assert.Equal("10", LoadGameLevels.instanceLevels!.txtGemWin.Text);
                Assert.Equal("10", LoadGameLevels.instanceLevels.txtGemAll.Text);
            }
        }

        Assert.True(sawWin, "the win panel opened");
        Assert.Equal("+10", gemLine);
        var prefs = game.Prefs!;
        // The win moves the stored level from 1 to 2, and the 10 gems are the whole balance
        // because the profile began empty.
        Assert.Equal(2, prefs.GetInt(StoredKeys.LevelNow));
        Assert.Equal(1, prefs.GetInt(StoredKeys.LeverPlayed));
        Assert.Equal(10, prefs.GetInt(StoredKeys.PointGem));
        var state = StateDump.Build(game);
        Assert.Equal("LEVEL 2", (string?)state["texts"]!["LoadGameLevels.txtLevels"]);
        Assert.Equal("10", (string?)state["texts"]!["LoadGameLevels.txtGemAll"]);
        Assert.False((bool)state["active"]!["panelWin.gameWinPanel"]!);
        Assert.Equal(2, (int)state["level"]!["levelNow"]!);
        Assert.Equal(0, (int)state["ads"]!["indexAds"]!);

        // Quit and start again: the stored progress brings the player back to level 2 with the gems.
        var again = shipped.Restart();
        // The restarted game needs some frames to register its objects and fill its labels before
        // they are read.
        for (var k = 0; k < 10; k++)
            again.Tick(ShippedGame.Dt);
        Assert.Equal("LEVEL 2", LoadGameLevels.instanceLevels!.txtLevels.Text);
        Assert.Equal("10", LoadGameLevels.instanceLevels.txtGemAll.Text);
        Assert.Equal(2, gamemanager.Instance!.levelNow);
        // Nobody has arrived in a level just loaded, and the quota is read from the level so the
        // check holds whatever its value.
        Assert.Equal("0 / " + gamemanager.Instance.peopletofinish.ToString(CultureInfo.InvariantCulture), LoadGameLevels.instanceLevels.txtPeople.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Losing_and_retrying_keeps_the_level_and_pays_nothing()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        // The level is stored first and the game restarted so that it boots into level 4. The
        // variable must take the returned game, since the ticks and stored values below belong to
        // that one.
        game.Prefs!.SetInt(StoredKeys.LevelNow, 4);
        game = shipped.Restart();
        // Level 4 taken the short way, through the spikes between the boulder and the crates.
        var s = new StringBuilder("wait 30\ndown @handle\n");
        // The straight line is about 5.16 units long, so 60 moves advance about 0.086 each.
        for (var t = 1; t <= 60; t++)
        {
            var p = Vector2.Lerp(new Vector2(0.8f, -2.45f), new Vector2(1.85f, 2.6f), t / 60f);
            s.AppendLine(string.Create(CultureInfo.InvariantCulture, $"move {p.X:0.###} {p.Y:0.###}"));
        }

        // The panel is looked at only once the script has ended, so the last wait has to outlast
        // the whole losing sequence.
        s.Append("move @hook\nwait 15\nup\nwait 10\ndown 0 -3.2\nwait 200\nup\nwait 300\n");
        var script = new ScriptPlayer(InputScript.Parse(s.ToString(), "lose-level-4.txt"));
        while (script.BeforeFrame(game))
        {
            game.Tick(ShippedGame.Dt);
            script.AfterFrame();
        }

        Assert.True(panelLose.InstancePanelLose!.gamePanelLose.ActiveSelf);
        Assert.Equal("LEVEL 4", panelLose.InstancePanelLose.txtLevel.Text);
        Assert.False(panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf);
        Assert.True(game.Log.Count("killed...") > 0);
        // Kept to show that the retry builds a new level object instead of reusing the lost one.
        var before = gamemanager.Instance;

        var retry = new ScriptPlayer(InputScript.Parse("click btnRetry\nwait 3\n", "retry.txt"));
        while (retry.BeforeFrame(game))
        {
            game.Tick(ShippedGame.Dt);
            retry.AfterFrame();
        }

        Assert.NotSame(before, gamemanager.Instance);
        Assert.False(panelLose.InstancePanelLose.gamePanelLose.ActiveSelf);
        // A win would have raised the stored level and paid gems; after the loss and the retry
        // both are unchanged, while indexAds has gone to 1.
        Assert.Equal(4, game.Prefs!.GetInt(StoredKeys.LevelNow));
        Assert.Equal(0, game.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal(1, eventBtnNextReloadLevel.instanceEventBtnNext!.indexAds);
    }
}
