/*
 * Covers how input scripts relate to the loading screen, from parsing, through a small in-process
 * game, to one long script played by the real executable. A script's clock normally starts with
 * the levels scene, and 'start loading' as its first command moves that start to the loading
 * screen. The in-process tests share the xUnit collection "Game", so they do not run beside others
 * of that collection; one of them reads the static LoadGameLevels.instanceLevels.
 */
using System.Text.Json.Nodes;
using Ropeway.Boot;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>Input scripts and the state JSON around the loading screen; the whole shell played by one script.</summary>
[Collection("Game")]
public sealed class ShellRunnerTests
{
    /// <summary>
    /// A non-empty error means that parsing must fail with exactly that message. Comments and blank
    /// lines may precede 'start loading', as the second row shows, but no command may.
    /// </summary>
    [Theory]
    [InlineData("start loading\nwait 2\n", true, "")]
    [InlineData("# a comment first\n\nstart loading\nwait 2\n", true, "")]
    [InlineData("wait 2\n", false, "")]
    [InlineData("wait 2\nstart loading\n", false, "t.txt:2: 'start loading' must come before every other command")]
    [InlineData("start levels\n", false, "t.txt:1: 'start' takes one word, 'loading', got 'start levels'")]
    public void Start_loading_is_read_only_as_the_first_command(string text, bool startsAtLoading, string error)
    {
        if (error.Length > 0)
        {
            var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "t.txt"));
            Assert.Equal(error, e.Message);
            return;
        }

        var script = InputScript.Parse(text, "t.txt");
        Assert.Equal(startsAtLoading, script.StartsAtLoading);
        // Each valid row leaves one command, the wait: 'start loading' shows up only in the flag.
        Assert.Single(script.Commands);
    }

    [Theory]
    [InlineData(false, 153)] // the loading bar's 152 frames go by first
    [InlineData(true, 1)]
    public void A_script_clock_starts_after_the_loading_screen_unless_it_asks_for_it(bool fromLoading, int firstDown)
    {
        // The levels scene is a stub with a single object, enough to see the change of scene
        // without loading a level.
        var game = new Game();
        game.Scenes.Register(Ropeway.Ui.loadingGame.SceneLevels, g => g.CreateObject("levels"));
        game.Scenes.Register(GameBoot.LoadingScene, g => Ropeway.Ui.LoadingSceneBuilder.Build(g, null));
        game.Scenes.Load(GameBoot.LoadingScene);
        var player = new ScriptPlayer(InputScript.Parse((fromLoading ? "start loading\n" : "") + "down 0 0\nup\n", "t.txt"));
        var downAt = -1;
        // The player sets the input before the tick and moves on after it, so the press is read in
        // the frame it belongs to. BeforeFrame returns false once the script is done.
        while (player.BeforeFrame(game))
        {
            game.Tick(1f / 60f);
            player.AfterFrame();
            if (game.Input.PointerPressed)
                downAt = game.Time.FrameCount;
        }

        // After 152 loading frames the press falls on frame 153; a script that starts with loading
        // presses on frame 1.
        Assert.Equal(firstDown, downAt);
        Assert.Equal(fromLoading ? GameBoot.LoadingScene : Ropeway.Ui.loadingGame.SceneLevels, game.Scenes.ActiveScene);
    }

    [Fact]
    public void The_state_has_the_arrivals_counter_text_and_the_loading_skins_and_ads_sections()
    {
        using var r = new ShellRig();
        r.Frames(10);
        var state = StateDump.Build(r.Game);
        // The expected text is read from the live component, so the test does not depend on a
        // level's numbers. The check for the slash below rules out two empty texts passing as
        // equal.
        var counter = Ropeway.Level.LoadGameLevels.instanceLevels!.txtPeople.GetComponent<UIText>()!.Text;
        Assert.Equal(counter, (string?)state["texts"]!["LoadGameLevels.txtPeople"]);
        Assert.Contains(" / ", counter, StringComparison.Ordinal);
    }

    [Fact]
    public void One_script_from_a_fresh_profile_plays_the_loading_screen_a_win_the_five_fold_reward_gifts_an_unlock_and_a_new_crowd()
    {
        using var dir = new TempFolder();
        // The wait of 310 frames gives the ad about 5.2 s at 60 Hz before its close button is
        // clicked.
        var gift = "click btnFreeGems\nwait 310\nclick btnAdClose\nwait 3\n";
        // The 200 frames outlast the loading screen, since this script's clock runs from its first
        // frame. Nine gifts are needed: with eight the player would have 450 gems, short of the
        // unlock's 500.
        var script = "start loading\nwait 200\n" + Level1Script.Win
            + "click btnX2Gem\nwait 310\nclick btnAdClose\nwait 3\n"
            + "click btnNextLevel\nwait 30\nclick btnSkins\nwait 45\n"
            + string.Concat(Enumerable.Repeat(gift, 9))
            + "click btnUnlockSkins\nwait 5\n"
            // Every set's entry: the locked ones refuse, the one just unlocked is chosen.
            + string.Concat(Enumerable.Range(1, 8).Select(n => $"click btnSkin{n}\nwait 2\n"))
            + "click btnCloseSkins\nwait 60\n";
        File.WriteAllText(dir.File("shell.txt"), script);
        var state = dir.File("state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--input", dir.File("shell.txt"), "--profile", dir.File("profile"), "--state-out", state, "--seed", "4"]);
        Assert.True(code == 0, stderr);
        var json = JsonNode.Parse(File.ReadAllText(state))!.AsObject();

        Assert.InRange((int)json["loading"]!["levelsFirstFrame"]!, 150, 155);
        var prefs = json["prefs"]!;
        Assert.Equal(2, (int)prefs["levelNow"]!);
        Assert.Equal("+50", (string?)json["texts"]!["panelWin.txtGemWin"]); // the win's 10, five-fold
        Assert.Equal(0, (int)prefs["pointGem"]!); // 10 + 40 + 9 gifts of 50, less the unlock's 500
        // One ad for the five-fold reward and nine for the gifts, each watched to its end.
        Assert.Equal((10, 10), ((int)json["ads"]!["rewardedShown"]!, (int)json["ads"]!["rewardedCompleted"]!));
        // The test does not assume which set the unlock gives: it looks for those stored as 1 and
        // counts a missing entry as locked. Exactly one must be found.
        var unlocked = Enumerable.Range(1, 8).Where(n => prefs["stateSkin" + n] is { } v && (int)v == 1).ToList();
        var chosen = Assert.Single(unlocked);
        Assert.Equal(chosen, (int)prefs["typeSkinNow"]!);
        Assert.Equal(chosen, (int)json["skins"]!["typeSkinNow"]!);
        Assert.False((bool)json["skins"]!["popupSkins"]!);
        // Eight sets less the one unlocked.
        Assert.Equal(7, json["skins"]!["locked"]!.AsArray().Count);

        // The crowd on screen is the chosen set's people.
        var field = Ropeway.Level.SkinSets.Fields[chosen];
        var people = json["objects"]!.AsArray().Select(o => o!.AsObject())
            .Where(o => (string?)o["tag"] == "people" && (bool)o["active"]!).Select(o => (string)o["name"]!).ToList();
        // Needed because the check on all names below would pass on an empty list.
        Assert.NotEmpty(people);
        Assert.All(people, p => Assert.Matches("^" + field + "[0-9]+$", p));
    }
}
