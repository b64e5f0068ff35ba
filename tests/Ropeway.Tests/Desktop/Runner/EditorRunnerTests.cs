/*
 * Runs the level editor as a separate process, mostly headless and driven by a script file, then
 * checks its exit code, printed lines, saved level and JSON state. Several tests set those results
 * against ContentCheck, which runs here in the test process on the same content, so that the
 * editor's verdict on a level and the content check's cannot drift apart. Each test that needs
 * files works in a temporary folder of its own. The child must have ended before its state or
 * level file is read.
 */
using System.Text.Json.Nodes;
using Ropeway.Tools;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>
/// xUnit runs the classes of one collection one after another, never side by side.
/// </summary>
[Collection("Game")]
public sealed class EditorRunnerTests
{
    [Fact]
    public void A_new_level_built_by_an_editor_script_and_saved_passes_the_content_check()
    {
        using var content = new TempContent();
        // The check plays every level: one shipped level before the new one keeps it short.
        foreach (var f in Ropeway.Level.GameContent.LevelFiles(content.Content).Skip(1))
            File.Delete(f);
        var dir = Path.GetDirectoryName(content.Content)!;
        // Undo followed by redo leaves the rock in place. The 99 typed for peopletofinish is
        // followed by escape and must not count as an edit, while the 12 for spawnpeople must.
        var script = Path.Combine(dir, "new.txt");
        File.WriteAllText(script, """
            palette block
            click 0.2 -0.3
            palette rock
            click -1.6 1.6
            key ctrl+z
            key ctrl+y
            route 1.3 -1.0 1.9 0.3
            select none
            field gamemanager.peopletofinish
            type 99
            key enter
            key escape
            field gamemanager.spawnpeople
            type 12
            key enter
            save
            """);
        var state = Path.Combine(dir, "state.json");
        var (code, stdout, stderr) = DesktopProcess.Run(["--edit", "new", "--headless", "--input", script, "--content", content.Content, "--state-out", state]);
        Assert.True(code == 0, stderr);
        Assert.Contains("editor: saved", stdout, StringComparison.Ordinal);

        var editor = JsonNode.Parse(File.ReadAllText(state))!["editor"]!;
        // One shipped level was left, so the new one takes number 2.
        Assert.Equal("level02.json", Path.GetFileName((string)editor["file"]!));
        Assert.True((bool)editor["check"]!["ok"]!);
        // The four steps are the block, the rock, the route and spawnpeople; ctrl+z and ctrl+y
        // cancel out, and the 99 adds none.
        Assert.Equal(4, (int)editor["undo_depth"]!);
        Assert.Equal("12", (string)editor["fields"]!["gamemanager.spawnpeople"]!);
        // The starter level is parsed here for its own object count, so the test holds if the
        // starter changes; the 2 are the block and the rock.
        Assert.Equal(Ropeway.Editor.LevelDocument.Parse(Ropeway.Editor.StarterLevel.Text, "starter").Objects.Count() + 2, (int)editor["objects"]!);
        // The route line's four numbers make two points.
        Assert.Equal(2, editor["route"]!.AsArray().Count);
        Assert.False((bool)editor["dirty"]!);

        using var output = new StringWriter();
        // The saved folder is checked again from outside the editor, so a wrong "ok" in its own
        // state would show up here.
        Assert.True(ContentCheck.Run(content.Content, output) == 0, output.ToString());
        Assert.Contains("level02.json: level 2 won", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_level_goes_to_the_user_level_folder_and_plays_with_level_FILE_after_the_games_own()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ropeway-edit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "new.txt");
            File.WriteAllText(script, "palette block\nclick 0.2 -0.3\nroute 1.3 -1.0 1.9 0.3\nsave\n");
            // No --content is given here, so the save must land in the levels folder under the
            // profile.
            var (code, _, stderr) = DesktopProcess.Run(["--edit", "new", "--headless", "--input", script, "--profile", dir]);
            Assert.True(code == 0, stderr);
            var shipped = Ropeway.Level.GameContent.LevelFiles(Content.RepoContent.Folder).Length;
            // The new level is numbered after the shipped ones with at least two digits: with 7
            // shipped, the file is level08.json.
            var saved = Path.Combine(dir, "levels", $"level{shipped + 1:00}.json");
            Assert.True(File.Exists(saved), string.Join(", ", Directory.GetFiles(dir, "*", SearchOption.AllDirectories)));

            // A second process plays the saved file by its path and must report the same number,
            // which shows that it ranks after the shipped levels.
            var play = DesktopProcess.Run(["--level", saved, "--headless", "--autoplay", "--profile", dir]);
            Assert.True(play.ExitCode == 0, play.Stderr);
            Assert.Contains($"won levels {shipped + 1}", play.Stdout, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_editor_proof_of_a_shipped_level_in_its_own_load_context_matches_the_content_check()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ropeway-edit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "prove.txt");
            File.WriteAllText(script, "prove\n");
            var state = Path.Combine(dir, "state.json");
            var (code, stdout, stderr) = DesktopProcess.Run(["--edit", "2", "--headless", "--input", script, "--state-out", state, "--profile", dir]);
            Assert.True(code == 0, stderr);
            Assert.Contains("proof: won", stdout, StringComparison.Ordinal);
            var seeds = JsonNode.Parse(File.ReadAllText(state))!["editor"]!["proof"]!["seeds"]!.AsArray();
            Assert.Equal(4, seeds.Count);
            foreach (var s in seeds)
            {
                // Each seed is proved again in this process. The same seed must give the same
                // result, so a mismatch means the two ways of running a level differ.
                var check = ContentCheck.Prove(Content.RepoContent.Folder, 2, (int)s!["seed"]!)!;
                Assert.Equal(check.Won, (bool)s["won"]!);
                Assert.Equal(check.Arrived, (int)s["arrived"]!);
                Assert.Equal(check.Quota, (int)s["quota"]!);
                // The expected time is rounded to two decimals first, to match the precision
                // compared in the state file.
                Assert.Equal(Math.Round(check.Result.Seconds, 2), (double)s["seconds"]!, 2);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_proof_in_a_process_of_its_own_gives_what_the_content_check_gives()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var prover = new Ropeway.Desktop.Runner.ProcessProver(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet, DesktopProcess.Dll);
        // The file array counts from zero, so index 1 is level 2, the number passed to both
        // provers.
        var text = File.ReadAllText(Ropeway.Level.GameContent.LevelFiles(Content.RepoContent.Folder)[1]);
        var proof = prover.Prove(Content.RepoContent.Folder, 2, text, 1, CancellationToken.None);
        var check = ContentCheck.Prove(Content.RepoContent.Folder, 2, 1)!;
        Assert.Equal(check.Won, proof.Won);
        Assert.Equal(check.Arrived, proof.Arrived);
        // The times are compared without a tolerance: the check's value is narrowed to float, and
        // the two runs must then agree exactly.
        Assert.Equal((float)check.Result.Seconds, proof.Seconds);
    }

    [SkippableFact]
    public void The_editor_window_draws_a_level_and_writes_its_state()
    {
        // The test is skipped when no display can be had; otherwise the using block keeps the
        // display server alive until the child has finished with it.
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        {
            var dir = Path.Combine(Path.GetTempPath(), "ropeway-edit-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var shot = Path.Combine(dir, "shot.png");
                var state = Path.Combine(dir, "state.json");
                var (code, _, stderr) = DesktopProcess.Run(["--edit", "11", "--frames", "20", "--screenshot", shot, "--state-out", state, "--profile", dir],
                    new Dictionary<string, string?> { ["DISPLAY"] = display });
                Assert.True(code == 0, stderr);
                var json = JsonNode.Parse(File.ReadAllText(state))!;
                // The frame limit ends the window by itself, and the state must report exactly
                // that many frames.
                Assert.Equal(20, (int)json["window"]!["frames"]!);
                Assert.Equal(11, (int)json["editor"]!["level"]!);
                Assert.True((bool)json["editor"]!["check"]!["ok"]!);
                var (width, height, pixels) = Drawing.PngReader.Read(shot);
                Assert.True(width >= 800 && height >= 500, $"{width} x {height}");
                // A blank or single-colour picture has very few distinct pixel values; more than
                // 20 shows that a level was drawn.
                Assert.True(pixels.Distinct().Count() > 20);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("--edit 99 --headless --input x", "there is no level 99")]
    [InlineData("--edit new --headless", "needs --input FILE")]
    [InlineData("--edit 1 --autoplay", "do not go with it")]
    public void Editor_options_that_cannot_work_are_refused_with_a_reason(string args, string expected)
    {
        // Exit code 2 marks a refused command line, as opposed to a run that started and failed.
        var (code, _, stderr) = DesktopProcess.Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr, StringComparison.Ordinal);
    }
}
