using System.Diagnostics;
using System.Globalization;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// Every window frame's timing for the frame-pacing bench, kept in memory and written as tab-separated lines when
/// the run ends: the time from one buffer swap to the next, the game step and the drawing, with what the frame did
/// besides (rasters made, font sizes baked, collections, a scene or level change, a resize, the game's log lines, the methods compiled on the game's thread, the shapes drawn one by one and the atlas's quads).
/// On when the environment names a file in <see cref="Variable"/>. Allocates only on frames with events.
/// </summary>
public sealed class FrameLog
{
    public const string Variable = "ROPEWAY_FRAME_LOG";

    private readonly string path;
    private readonly List<FrameRecord> records = new(1 << 17);
    private readonly Game game;
    private readonly List<string> events = [];
    private readonly List<string> notes = [];
    private long lastSwap;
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
        this.path = path;
        this.game = game;
        logLines = game.Log.TotalLines;
    }

    public static FrameLog? FromEnvironment(Game game) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new FrameLog(Path.GetFullPath(file), game) : null;

    /// <summary>Something the host did in this frame, told with the frame's events.</summary>
    public void Note(string what) => notes.Add(what);

    /// <summary>After the buffer swap of frame <paramref name="frame"/>.</summary>
    public void Swapped(int frame, double stepMs, double drawMs, SceneRenderer renderer, int w, int h)
    {
        var rasterCount = renderer.Atlas.RasterCount;
        var bakeCount = renderer.Text.BakeCount;
        var now = Stopwatch.GetTimestamp();
        var ms = lastSwap == 0 ? 0.0 : Stopwatch.GetElapsedTime(lastSwap, now).TotalMilliseconds;
        lastSwap = now;
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        // Code compiled on the game's thread (what ReadyToRun left to the JIT, and first calls of generics).
        var jitNow = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTimeNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var sceneNow = game.Scenes.ActiveScene ?? "";
        var levelNow = Ropeway.Level.gamemanager.Instance?.levelNow ?? 0;
        events.Clear();
        if (records.Count == 0)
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
            foreach (var line in game.Log.Tail((int)Math.Min(total - logLines, 4)))
                events.Add("log: " + line.Replace('\t', ' '));
        }

        records.Add(new FrameRecord(frame, ms, stepMs, drawMs, sceneNow, levelNow, rasterCount - rasters, bakeCount - bakes, g0 - gen0, g1 - gen1, g2 - gen2, w, h, events.Count > 0 ? string.Join("; ", events) : null, (int)(jitNow - jitted), (jitTimeNow - jitTime).TotalMilliseconds, renderer.ShapeCount, renderer.QuadCount, renderer.Atlas.StandInCount));
        (rasters, bakes, gen0, gen1, gen2, logLines, scene, level, width, height) = (rasterCount, bakeCount, g0, g1, g2, total, sceneNow, levelNow, w, h);
        (jitted, jitTime) = (jitNow, jitTimeNow);
    }

    public void Write()
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame\tms\tstep_ms\tdraw_ms\tscene\tlevel\trasters\tbakes\tgc0\tgc1\tgc2\tsize\tevents\tjit\tjit_ms\tshapes\tquads\tstand_ins");
        foreach (var r in records)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Frame}\t{r.Ms:F2}\t{r.StepMs:F2}\t{r.DrawMs:F2}\t{r.Scene}\t{r.Level}\t{r.Rasters}\t{r.Bakes}\t{r.Gc0}\t{r.Gc1}\t{r.Gc2}\t{r.Width}x{r.Height}\t{r.Events}\t{r.Jit}\t{r.JitMs:F2}\t{r.Shapes}\t{r.Quads}\t{r.StandIns}"));
    }
}
