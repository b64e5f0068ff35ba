/*
 * Starts the game, or just its preference store and log sink, on data folders broken on purpose,
 * and checks that it keeps running and reports the trouble once. One test runs the desktop program
 * as a separate process and judges it by exit code, stderr and dumped state; the others work in
 * this process on temporary folders. Booting goes through static game state, so Boot clears it
 * beforehand and the test that calls Boot clears it again in a finally block.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ropeway.Boot;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Boot;

/// <summary>The game starts whatever its data folder holds, and says once what it cannot keep.</summary>
[Collection("Game")]
public sealed class StartAnywhereTests
{
    public enum BadProfile
    {
        /// <summary>
        /// Only the log fails here: the profile folder itself exists and can take the prefs, so the
        /// player is told nothing.
        /// </summary>
        LogIsADirectory,
        /// <summary>
        /// The profile path runs through a plain file, so neither the log nor the prefs can be
        /// created.
        /// </summary>
        FolderUnderAFile,
    }

    [Theory]
    [InlineData(BadProfile.LogIsADirectory)]
    [InlineData(BadProfile.FolderUnderAFile)]
    public void The_game_starts_when_its_log_or_profile_folder_cannot_be_written(BadProfile bad)
    {
        using var dir = new TempFolder();
        var profile = dir.File("profile");
        if (bad == BadProfile.LogIsADirectory)
        {
            // Creating the directory under the log's name also creates the profile folder above
            // it, which keeps the prefs writable in this case.
            Directory.CreateDirectory(Path.Combine(profile, "ropeway.log"));
        }
        else
        {
            File.WriteAllText(dir.File("plain"), "a file, not a folder");
            profile = Path.Combine(dir.File("plain"), "profile"); // nobody, root included, can create this
        }

        // The state goes beside the profile and not into it, so it can be written in both cases.
        var state = dir.File("state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--frames", "20", "--profile", profile, "--state-out", state]);

        Assert.True(code == 0, stderr);
        // Single fails on no match as well as on two, so this checks both that the problem is
        // reported and that it is not repeated.
        Assert.Single(stderr.Split('\n'), l => l.Contains("log: cannot open", StringComparison.Ordinal));
        var tail = JsonNode.Parse(File.ReadAllText(state))!["log_tail"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Single(tail, l => l.StartsWith("log: cannot open", StringComparison.Ordinal));
        // The log tail in the state is the only view of the notice from outside the process.
        // Progress is lost only when the folder cannot be created, hence one line for that case
        // and none for the other.
        var told = tail.Count(l => l.StartsWith("prefs: told the player that progress will not be kept", StringComparison.Ordinal));
        Assert.Equal(bad == BadProfile.FolderUnderAFile ? 1 : 0, told);
    }

    private static GameObject Notice(Game game) => game.Find("Canvas")!.GetComponent<ProfileNotice>()!.panel;

    private static Game Boot(string profile)
    {
        // Statics left by an earlier game in this process would otherwise leak into this boot.
        GameStatics.Reset();
        return GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
    }

    [Fact]
    public void A_profile_that_cannot_be_written_is_told_on_screen_once()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "x");
        try
        {
            var game = Boot(Path.Combine(dir.File("plain"), "profile"));
            // The problem is known straight after the boot, before the test has stored anything.
            Assert.NotNull(game.Prefs!.WriteProblem);
            var panel = Notice(game);
            game.Tick(1f / 60f);
            game.Tick(1f / 60f);
            Assert.True(panel.ActiveInHierarchy, "the notice shows at start");
            Assert.Equal("THE PROFILE FOLDER CANNOT BE CREATED", game.Find("txtNoticeReason")!.GetComponent<UIText>()!.Text);
            // Runs one second longer than the notice stays up, at 60 ticks a second, so the check
            // does not sit on the very frame it disappears.
            for (var f = 0; f < 60 * (ProfileNotice.ShowSeconds + 1); f++)
                game.Tick(1f / 60f);
            Assert.False(panel.ActiveInHierarchy, "and goes after a while");

            game.Prefs.SetInt(StoredKeys.PointGem, 10); // fails again: not told again
            // The value lives on in memory for this session although it could not be written.
            Assert.Equal(10, game.Prefs.GetInt(StoredKeys.PointGem));
            for (var f = 0; f < 10; f++)
                game.Tick(1f / 60f);
            Assert.False(panel.ActiveInHierarchy);
            Assert.Equal(1, game.Log.Tail().Count(l => l.StartsWith("prefs: told the player that progress will not be kept", StringComparison.Ordinal)));
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Fact]
    public void A_sound_profile_shows_no_notice()
    {
        using var shipped = new ShippedGame();
        for (var f = 0; f < 10; f++)
            shipped.Game.Tick(1f / 60f);
        Assert.Null(shipped.Game.Prefs!.WriteProblem);
        Assert.False(Notice(shipped.Game).ActiveInHierarchy);
    }

    [Fact]
    public void A_prefs_file_with_a_byte_order_mark_is_read_as_it_is()
    {
        using var dir = new TempFolder();
        var bom = Encoding.UTF8.GetPreamble();
        // Puts the three UTF-8 mark bytes directly before the JSON, as some text editors do when
        // saving.
        File.WriteAllBytes(dir.File("prefs.json"), [.. bom, .. "{ \"levelNow\": 7, \"pointGem\": 120 }\n"u8]);
        var logs = new List<string>();
        var store = new PreferenceStore(dir.Path, logs.Add);
        Assert.Equal(7, store.GetInt("levelNow"));
        Assert.Equal(120, store.GetInt("pointGem"));
        // An empty log and an unchanged folder show that the file was neither taken for damaged
        // nor set aside under another name.
        Assert.Empty(logs);
        Assert.Equal(["prefs.json"], dir.Names());
    }

    [Fact]
    public void A_directory_in_place_of_the_prefs_file_is_reported_at_start()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("prefs.json"));
        var logs = new List<string>();
        var store = new PreferenceStore(dir.Path, logs.Add);
        Assert.Contains("is a directory", store.WriteProblem, StringComparison.Ordinal);
        Assert.Single(logs, l => l.Contains("is a directory", StringComparison.Ordinal) && l.Contains("progress will not be kept", StringComparison.Ordinal));
        // With no file to write to, the store must still take a value and give it back.
        store.SetInt("levelNow", 2);
        Assert.Equal(2, store.GetInt("levelNow"));
    }

    [Fact]
    public void Each_run_starts_a_fresh_log_keeps_the_previous_one_and_keeps_its_latest_lines_within_the_cap()
    {
        using var dir = new TempFolder();
        var path = dir.File("ropeway.log");
        // The first sink is disposed before the second opens the same path, which makes the second
        // one count as a new run.
        using (var first = new FileLogSink(path))
        {
            first.WriteLine("run one");
            first.Flush();
        }

        const long cap = 2000;
        using (var second = new FileLogSink(path, cap))
        {
            // Each line takes about 30 bytes, so 500 of them come to some 15,000, over seven times
            // the cap, and the log has to roll over repeatedly.
            for (var i = 0; i < 500; i++)
            {
                second.WriteLine("a line written every frame " + i);
                second.Flush();
            }
        }

        // The rollovers of the second run must not push out the previous run's log.
        Assert.Equal(["run one"], File.ReadAllLines(dir.File("ropeway.previous.log")));
        var lines = File.ReadAllLines(path);
        var earlier = File.ReadAllLines(dir.File("ropeway.earlier.log"));
        Assert.Equal("log: this run's earlier lines are in ropeway.earlier.log", lines[0]);
        Assert.Equal("a line written every frame 499", lines[^1]); // the session's end is in the log

        // The two files together run on without a gap, within the cap.
        var number = (string l) => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(number(earlier[^1]) + 1, number(lines[1]));
        // The slack of 100 bytes is room for about three of these lines over the cap.
        Assert.True(new FileInfo(path).Length + new FileInfo(dir.File("ropeway.earlier.log")).Length <= cap + 100);
    }
}
