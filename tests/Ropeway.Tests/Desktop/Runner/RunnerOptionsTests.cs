/*
 * Checks how a command line becomes RunnerOptions, in-process and without starting a game. One
 * test reads valid lines and their defaults, the next expects a UsageException with a telling
 * message for each bad line, and the last passes parsed options on to WindowHost to see whether a
 * loss of focus pauses the run.
 */
namespace Ropeway.Tests.Desktop.Runner;

public class RunnerOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The options needed for a headless script run fit on one line; those that exclude each
        // other are parsed separately below.
        var o = RunnerOptions.Parse(["--headless", "--frames", "120", "--dt", "0.02", "--seed", "-7", "--profile", "p", "--input", "i.txt", "--state-out", "s.json"]);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.Dt);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("p", o.Profile);
        Assert.Equal("i.txt", o.Input);
        Assert.Equal("s.json", o.StateOut);
        // Without --dt the frame time is a sixtieth of a second. This line asks for a window run,
        // since --screenshot is refused with --headless.
        Assert.Equal(1f / 60f, RunnerOptions.Parse(["--screenshot", "a.png"]).Dt);
        Assert.True(RunnerOptions.Parse(["--headless", "--autoplay"]).Autoplay);
        Assert.False(o.Autoplay);
        Assert.Equal(12, RunnerOptions.Parse(["--level", "12"]).Level);
        Assert.Equal(3, RunnerOptions.Parse(["--headless", "--level", "3", "--autoplay"]).Level);
        Assert.True(RunnerOptions.Parse(["--check-content", "--seed", "4"]).CheckContent);
        Assert.Equal("sheet.png", RunnerOptions.Parse(["--contact-sheet", "sheet.png"]).ContactSheet);
        Assert.Equal("copy", RunnerOptions.Parse(["--check-content", "--content", "copy"]).Content);
        // The value of --curve is optional: alone it gives curve.csv, with a value that file, and
        // left out altogether it stays null.
        Assert.Equal("curve.csv", RunnerOptions.Parse(["--check-content", "--curve"]).Curve);
        Assert.Equal("t.csv", RunnerOptions.Parse(["--check-content", "--curve", "t.csv", "--seed", "2"]).Curve);
        Assert.Null(RunnerOptions.Parse(["--check-content"]).Curve);
        Assert.Null(o.Level);
        Assert.Null(o.DtMax);
        // A range puts its lower end in Dt and its upper end in DtMax. DtMax is null for a single
        // value, which is how the two forms are told apart.
        var mix = RunnerOptions.Parse(["--headless", "--autoplay", "--dt", "0.004..0.05"]);
        Assert.Equal((0.004f, 0.05f), (mix.Dt, mix.DtMax!.Value));
    }

    /// <summary>
    /// The rows cover unknown words, missing or malformed values, and options that do not go
    /// together. An option name is not taken as the value of the one before it, so --input
    /// --headless lacks a value. Frame times must lie between 0.001 and 0.25 at both ends of a
    /// range, which rules out 0.01..2 although its lower end is fine.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -1", "--frames needs a whole number of 0 or more")]
    [InlineData("--frames ten --headless", "--frames needs a whole number")]
    [InlineData("--headless --dt 0", "--dt needs a frame time")]
    [InlineData("--headless --dt 1e-9", "--dt needs a frame time in seconds from 0.001 to 0.25")]
    [InlineData("--headless --dt 0.5", "--dt needs a frame time in seconds from 0.001 to 0.25")]
    [InlineData("--headless --dt NaN", "--dt needs a frame time")]
    [InlineData("--headless --dt 0.05..0.01", "--dt MIN..MAX needs MIN no greater than MAX")]
    [InlineData("--headless --dt 0.01..2", "--dt needs a frame time in seconds from 0.001 to 0.25 (or MIN..MAX), not '0.01..2'")]
    [InlineData("--headless --frames 1 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --frames 1 --shapes-screenshot a.png", "--shapes-screenshot needs a window")]
    [InlineData("--headless", "--headless needs --frames N, --input FILE or --autoplay")]
    [InlineData("--autoplay --input i.txt", "--autoplay and --input both drive the pointer")]
    [InlineData("--quit-when-done --frames 10", "--quit-when-done goes with --autoplay or --input FILE")]
    [InlineData("--dt 0.1", "--dt applies to --headless runs only")]
    [InlineData("--input --headless", "--input needs a value")]
    [InlineData("extra", "unexpected argument 'extra'")]
    [InlineData("--level 0", "--level needs a whole number of 1 or more")]
    [InlineData("--check-content --headless", "--check-content runs on its own")]
    [InlineData("--check-content --profile p", "--check-content runs on its own")]
    [InlineData("--curve t.csv", "--curve goes with --check-content")]
    [InlineData("--contact-sheet s.png --headless", "--contact-sheet needs a window")]
    [InlineData("--contact-sheet s.png --level 3", "--contact-sheet shows every level's first frame")]
    public void A_bad_command_line_says_what_is_wrong(string args, string problem)
    {
        // Splitting on single spaces means that no argument in the rows can itself contain a
        // space.
        var e = Assert.Throws<UsageException>(() => RunnerOptions.Parse(args.Split(' ')));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--level 3", true)]
    [InlineData("--autoplay", true)]
    [InlineData("--frames 120", false)]
    [InlineData("--input play.txt", false)]
    [InlineData("--record rec.txt", false)]
    public void Only_a_run_without_an_end_of_its_own_pauses_when_the_window_loses_focus(string args, bool pauses)
    {
        // Splitting an empty string gives one empty argument rather than none, so the plain start
        // needs its own case.
        var o = RunnerOptions.Parse(args.Length == 0 ? [] : args.Split(' '));
        // --frames and --input set where a run ends, and such a run must go on unattended.
        // --autoplay alone sets no end and so pauses, while --record is expected not to pause.
        Assert.Equal(pauses, WindowHost.PausesOnFocusLoss(o));
    }
}
