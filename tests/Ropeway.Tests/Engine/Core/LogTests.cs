
/*
 * Checks the game's log from the caller's side: the tail kept in memory, the sinks that receive
 * each line, and the file sink when its disk fails. Lines go in through GameLog.Write, and
 * Game.Tick ends a frame by flushing the sinks, so the tests tick before they look at a file.
 * Tests that touch the disk work in a temporary directory of their own and delete it in a finally
 * block. Disk faults come from FailingStream, handed to FileLogSink through its delegate for
 * opening files.
 */
namespace Ropeway.Tests.Engine.Core;

public class LogTests
{
    [Fact]
    public void Lines_are_plain_text_with_booleans_as_True_and_False_and_invariant_numbers()
    {
        var log = new GameLog();
        log.Write("spawn people");
        log.Write(true);
        log.Write(false);
        log.Write(-12);
        log.Write(0.5f);
        Assert.Equal(["spawn people", "True", "False", "-12", "0.5"], log.Tail());
    }

    [Fact]
    public void The_tail_keeps_the_newest_lines_in_order_after_it_wraps()
    {
        var log = new GameLog();
        // Writes 0 to TailCapacity + 4, five lines more than the tail holds, so 0 to 4 drop out
        // and "5" becomes the oldest.
        for (var i = 0; i < GameLog.TailCapacity + 5; i++)
            log.Write(i);
        var tail = log.Tail();
        Assert.Equal(GameLog.TailCapacity, tail.Count);
        Assert.Equal("5", tail[0]);
        Assert.Equal((GameLog.TailCapacity + 4).ToString(System.Globalization.CultureInfo.InvariantCulture), tail[^1]);
        // The literals hold only while TailCapacity is 2000; changing the capacity means changing
        // this line too.
        Assert.Equal(["2003", "2004"], log.Tail(2));
        Assert.Equal(GameLog.TailCapacity + 5, log.TotalLines);
        // Count sees only what the tail still holds: "7" is there, while "4" has been overwritten.
        // TotalLines above goes on counting the dropped lines.
        Assert.Equal(1, log.Count("7"));
        Assert.Equal(0, log.Count("4"));
    }

    [Fact]
    public void Sinks_get_every_line_at_once_and_are_flushed_once_per_frame()
    {
        var game = new Game();
        var sink = new CountingSink();
        game.Log.AddSink(sink);
        // Two lines per update over three ticks give 6 lines but only 3 flushes; a flush per line
        // would give 6.
        var p = game.CreateObject("a").AddComponent(new Probe { OnUpdateHook = b => { b.Game.Log.Write("x"); b.Game.Log.Write("y"); } });
        for (var i = 0; i < 3; i++)
            game.Tick(1f / 60f);
        Assert.Equal(6, sink.Lines);
        Assert.Equal(3, sink.Flushes);
        Assert.Equal(3, p.Updates);
    }

    [Fact]
    public void Writing_a_ready_line_allocates_nothing_even_to_a_file()
    {
        var dir = Directory.CreateTempSubdirectory("ropeway-log-");
        try
        {
            var game = new Game();
            using var file = new FileLogSink(Path.Combine(dir.FullName, "log.txt"));
            game.Log.AddSink(file);
            // A frame's lines, then the frame's flush: every stretch reuses the buffers the first one grew, so any
            // clean stretch shows the steady state (without the flush, each stretch would grow them again).
            void Frame()
            {
                // Each pass writes two lines, so a stretch wraps the tail six times and would
                // expose an allocation made on wrapping.
                for (var i = 0; i < 3 * GameLog.TailCapacity; i++)
                {
                    game.Log.Write("people");
                    game.Log.Write(i % 2 == 0);
                }

                game.Log.Flush();
            }

            // Warms up before measuring: the first stretch grows the buffers and the tick runs the
            // frame path once, so neither cost is counted below.
            Frame();
            game.Tick(1f / 60f);

            Assert.Equal(0, SteadyAllocation.Fewest(_ => Frame()));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_file_sink_has_the_lines_after_the_frame()
    {
        var dir = Directory.CreateTempSubdirectory("ropeway-log-");
        try
        {
            // The "sub" directory does not exist yet, so the sink has to create it.
            var path = Path.Combine(dir.FullName, "sub", "log.txt");
            var game = new Game();
            using (var file = new FileLogSink(path))
            {
                game.Log.AddSink(file);
                game.Log.Write("killed...");
                game.Log.Write(true);
                game.Tick(1f / 60f);
                // The sink still has the file open for writing, so the reader must share write
                // access. Reading before the sink is disposed shows that the tick, not Dispose,
                // put the lines in the file.
                using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                Assert.Equal("killed...\nTrue\n", new StreamReader(read).ReadToEnd().Replace("\r\n", "\n"));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // A disk that fails under the log: the game goes on, and so does the log, elsewhere, with every line.
    [Theory]
    [InlineData("disk full", "the disk is full")]
    [InlineData("I/O error", "an I/O error")]
    [InlineData("file too large", "the file is too large for the disk")]
    public void A_log_write_that_fails_moves_the_log_once_and_never_stops_the_game(string fault, string cause)
    {
        var dir = Directory.CreateTempSubdirectory("ropeway-log-");
        // The replacement log lands in a temp directory shared between runs, so a unique name
        // keeps this test's file apart from others.
        var name = $"log-{Guid.NewGuid():N}.log";
        // Spells out where the sink is expected to move: a per-user directory, with the process id
        // added to the file name. It lies outside dir, which is why the finally block deletes it
        // separately.
        var temp = Path.Combine(Path.GetTempPath(), "ropeway-" + Environment.UserName, Path.GetFileNameWithoutExtension(name) + "-" + Environment.ProcessId + ".log");
        try
        {
            var path = Path.Combine(dir.FullName, name);
            var failing = new FailingStream(fault);
            var game = new Game();
            // Only the first path gets the failing stream; the replacement path opens a real file
            // that can be read back.
            var sink = new FileLogSink(path, FileLogSink.DefaultMaxBytes, (p, mode) => p == path ? failing : new FileStream(p, mode, FileAccess.Write, FileShare.ReadWrite));
            game.Log.AddSink(sink);
            game.Log.Write("before");
            game.Tick(1f / 60f);
            // Set after the first frame was flushed, so "before" is already in the old stream and
            // must not appear in the new file.
            failing.Fail = true;
            game.Log.Write("the frame the disk failed");
            game.Tick(1f / 60f);
            game.Log.Write("after");
            game.Tick(1f / 60f);
            // Closes the replacement file before it is read back.
            sink.Dispose();

            Assert.Equal(Path.GetFullPath(temp), sink.Path);
            var lines = File.ReadAllLines(temp);
            Assert.StartsWith($"log: writing {Path.GetFullPath(path)} failed ({cause}", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("the log goes on here", lines[0], StringComparison.Ordinal);
            // The frame whose write failed is written again in full after the notice, so no line
            // is lost in the move.
            Assert.Equal(["the frame the disk failed", "after"], lines[1..]);
            // One refused write is enough to leave the old stream; trying it again in the third
            // frame would make this 2.
            Assert.Equal(1, failing.Failures);
        }
        finally
        {
            dir.Delete(recursive: true);
            File.Delete(temp);
        }
    }

    [Fact]
    public void When_no_file_can_be_written_the_log_goes_to_standard_error_and_nothing_throws()
    {
        var dir = Directory.CreateTempSubdirectory("ropeway-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "ropeway.log");
            var opened = 0;
            // The post-increment makes the first open return a stream that fails on its first
            // write, and each later open throw. A count of 2 at the end means one try at the given
            // path, one at a replacement, and none in the following frames.
            var sink = new FileLogSink(path, FileLogSink.DefaultMaxBytes, (_, _) => opened++ == 0 ? new FailingStream("disk full") { Fail = true } : throw new IOException("No space left on device", 28));
            var game = new Game();
            game.Log.AddSink(sink);
            for (var f = 0; f < 3; f++)
            {
                game.Log.Write("line " + f);
                game.Tick(1f / 60f);
            }

            sink.Dispose();
            Assert.Null(sink.Path);
            Assert.Equal(2, opened);
            Assert.Equal(3, game.Time.FrameCount);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Behaves as a normal memory stream until Fail is set, then refuses writes with the chosen
    /// fault and counts them.
    /// </summary>
    private sealed class FailingStream(string fault) : MemoryStream
    {
        public bool Fail { get; set; }

        public int Failures { get; private set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Fail)
            {
                Failures++;
                // The last arm throws an ArgumentOutOfRangeException, not an IOException, so a
                // sink that caught only I/O errors would let it stop the game.
                throw fault switch
                {
                    "disk full" => new IOException("No space left on device", 28),
                    "I/O error" => new IOException("Input/output error", 5),
                    _ => new ArgumentOutOfRangeException("value", "Specified file length was too large for the file system."),
                };
            }

            base.Write(buffer, offset, count);
        }
    }
}
