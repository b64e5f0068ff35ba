using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// Every window frame's timing for the frame-pacing bench, as tab-separated lines: the time from one buffer swap to
/// the next, the game step and the drawing, with what the frame did besides (rasters made, font sizes baked,
/// collections, a scene or level change, a resize, the game's log lines, what the host noted), the methods compiled
/// on the game's thread, the shapes drawn one by one, the atlas's quads and its stand-ins, and the drawing's parts. On when the environment
/// names a file in <see cref="Variable"/>. Each line goes to a buffered file as its frame ends: kept on the heap, a
/// long run's records were megabytes that every full collection of the game copied, which the game as shipped does
/// not carry. Allocates only on frames with events.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Variable = "ROPEWAY_FRAME_LOG";

    private readonly StreamWriter writer;
    private readonly Game game;
    private readonly List<string> events = [];
    private readonly List<string> notes = [];
    private readonly char[] line = new char[256];
    private long lastSwap;
    private int frames;
    private int rasters;
    private int bakes;
    private int gen0;
    private int gen1;
    private int gen2;
    private long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    private TimeSpan jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    private long logLines;
    private string scene = "";
    private int level;
    private int width;
    private int height;

    private FrameLog(string path, Game game)
    {
        this.game = game;
        logLines = game.Log.TotalLines;
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 1 << 16);
        writer.WriteLine("frame\tms\tstep_ms\tdraw_ms\tscene\tlevel\trasters\tbakes\tgc0\tgc1\tgc2\tsize\tevents\tjit\tjit_ms\tshapes\tquads\tstand_ins\tprepare_ms\tworld_ms\tui_ms");
    }

    public static FrameLog? FromEnvironment(Game game) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new FrameLog(Path.GetFullPath(file), game) : null;

    /// <summary>Something the host did in this frame, told with the frame's events.</summary>
    public void Note(string what) => notes.Add(what);

    /// <summary>After the buffer swap of frame <paramref name="frame"/>.</summary>
    public void Swapped(int frame, double stepMs, double drawMs, SceneRenderer renderer, int w, int h)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = lastSwap == 0 ? 0.0 : Stopwatch.GetElapsedTime(lastSwap, now).TotalMilliseconds;
        lastSwap = now;
        var rasterCount = renderer.Atlas.RasterCount;
        var bakeCount = renderer.Text.BakeCount;
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        // Code compiled on the game's thread (what ReadyToRun left to the JIT, and first calls of generics).
        var jitNow = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTimeNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var sceneNow = game.Scenes.ActiveScene ?? "";
        var levelNow = Ropeway.Level.gamemanager.Instance?.levelNow ?? 0;
        events.Clear();
        if (frames++ == 0)
        {
            var sinceExec = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            events.Add(string.Create(CultureInfo.InvariantCulture, $"first frame {sinceExec:F0} ms after exec"));
        }

        if (sceneNow != scene)
            events.Add("scene " + sceneNow);
        if (levelNow != level)
            events.Add("level " + levelNow.ToString(CultureInfo.InvariantCulture));
        if ((w != width || h != height) && width != 0)
            events.Add("resize");
        events.AddRange(notes);
        notes.Clear();
        foreach (var (name, rw, rh) in renderer.Atlas.RasteredThisFrame)
            events.Add(string.Create(CultureInfo.InvariantCulture, $"raster {name} {rw}x{rh}"));
        var total = game.Log.TotalLines;
        if (total > logLines)
        {
            foreach (var logged in game.Log.Tail((int)Math.Min(total - logLines, 4)))
                events.Add("log: " + logged.Replace('\t', ' '));
        }

        // frame, ms, step, draw, scene, level, rasters, bakes, gc0, gc1, gc2, size, events, jit, jit_ms, shapes, quads,
        // stand-ins, the drawing's parts (bakes and rasters before the picture, the world, the interface)
        Span<char> span = line;
        var n = 0;
        Int(span, ref n, frame, '\t');
        Ms(span, ref n, ms, '\t');
        Ms(span, ref n, stepMs, '\t');
        Ms(span, ref n, drawMs, '\t');
        writer.Write(span[..n]);
        writer.Write(sceneNow);
        n = 0;
        span[n++] = '\t';
        Int(span, ref n, levelNow, '\t');
        Int(span, ref n, rasterCount - rasters, '\t');
        Int(span, ref n, bakeCount - bakes, '\t');
        Int(span, ref n, g0 - gen0, '\t');
        Int(span, ref n, g1 - gen1, '\t');
        Int(span, ref n, g2 - gen2, '\t');
        Int(span, ref n, w, 'x');
        Int(span, ref n, h, '\t');
        writer.Write(span[..n]);
        for (var i = 0; i < events.Count; i++)
        {
            if (i > 0)
                writer.Write("; ");
            writer.Write(events[i]);
        }

        n = 0;
        span[n++] = '\t';
        Int(span, ref n, (int)(jitNow - jitted), '\t');
        Ms(span, ref n, (jitTimeNow - jitTime).TotalMilliseconds, '\t');
        Int(span, ref n, renderer.ShapeCount, '\t');
        Int(span, ref n, renderer.QuadCount, '\t');
        Int(span, ref n, renderer.Atlas.StandInCount, '\t');
        var (prepare, world, ui) = renderer.PhaseMs;
        Ms(span, ref n, prepare, '\t');
        Ms(span, ref n, world, '\t');
        Ms(span, ref n, ui, '\n');
        writer.Write(span[..n]);
        (rasters, bakes, gen0, gen1, gen2, logLines, scene, level, width, height) = (rasterCount, bakeCount, g0, g1, g2, total, sceneNow, levelNow, w, h);
        (jitted, jitTime) = (jitNow, jitTimeNow);
    }

    private static void Int(Span<char> span, ref int n, int value, char then)
    {
        value.TryFormat(span[n..], out var written, provider: CultureInfo.InvariantCulture);
        n += written;
        span[n++] = then;
    }

    private static void Ms(Span<char> span, ref int n, double value, char then)
    {
        value.TryFormat(span[n..], out var written, "F2", CultureInfo.InvariantCulture);
        n += written;
        span[n++] = then;
    }

    /// <summary>Writes what is still buffered and closes the file.</summary>
    public void Dispose() => writer.Dispose();
}
