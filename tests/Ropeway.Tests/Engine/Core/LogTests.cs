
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
        for (var i = 0; i < GameLog.TailCapacity + 5; i++)
            log.Write(i);
        var tail = log.Tail();
        Assert.Equal(GameLog.TailCapacity, tail.Count);
        Assert.Equal("5", tail[0]);
        Assert.Equal((GameLog.TailCapacity + 4).ToString(System.Globalization.CultureInfo.InvariantCulture), tail[^1]);
        Assert.Equal(["2003", "2004"], log.Tail(2));
        Assert.Equal(GameLog.TailCapacity + 5, log.TotalLines);
        Assert.Equal(1, log.Count("7"));
        Assert.Equal(0, log.Count("4"));
    }

    [Fact]
    public void Sinks_get_every_line_at_once_and_are_flushed_once_per_frame()
    {
        var game = new Game();
        var sink = new CountingSink();
        game.Log.AddSink(sink);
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
            for (var i = 0; i < 3 * GameLog.TailCapacity; i++)
                game.Log.Write("warm");
            game.Tick(1f / 60f);

            Assert.Equal(0, SteadyAllocation.Fewest(_ =>
            {
                for (var i = 0; i < 3 * GameLog.TailCapacity; i++)
                {
                    game.Log.Write("people");
                    game.Log.Write(i % 2 == 0);
                }
            }));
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
            var path = Path.Combine(dir.FullName, "sub", "log.txt");
            var game = new Game();
            using (var file = new FileLogSink(path))
            {
                game.Log.AddSink(file);
                game.Log.Write("killed...");
                game.Log.Write(true);
                game.Tick(1f / 60f);
                using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                Assert.Equal("killed...\nTrue\n", new StreamReader(read).ReadToEnd().Replace("\r\n", "\n"));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
