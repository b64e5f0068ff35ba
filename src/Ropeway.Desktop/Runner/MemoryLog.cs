using System.Diagnostics;
using System.Globalization;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// The memory bench's view from inside: every ten seconds one line with the managed heap after the last collection
/// (live, committed, fragmented, by generation), the collections so far, the methods compiled at run time (tiers
/// included) and what the atlas and the text sizes hold in textures. On when the environment names a file in <see cref="Variable"/>; each line is written as it
/// comes, so a run that is killed keeps them.
/// </summary>
public sealed class MemoryLog : IDisposable
{
    public const string Variable = "ROPEWAY_MEMORY_LOG";
    private static readonly long Interval = Stopwatch.Frequency * 10;

    private readonly StreamWriter writer;
    private readonly long start = Stopwatch.GetTimestamp();
    private long next;

    private MemoryLog(string path)
    {
        writer = new StreamWriter(path) { AutoFlush = true };
        next = start + Interval;
    }

    public static MemoryLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new MemoryLog(Path.GetFullPath(file)) : null;

    public void Frame(SceneRenderer renderer, Gen0Budget gen0)
    {
        var now = Stopwatch.GetTimestamp();
        if (now < next)
            return;
        next = now + Interval;
        var info = GC.GetGCMemoryInfo();
        static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
        var gens = info.GenerationInfo;
        var census = renderer.Atlas.Census();
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Stopwatch.GetElapsedTime(start, now).TotalSeconds:F0} s: heap {Mb(info.HeapSizeBytes)} MB (gen0 {Mb(gens[0].SizeAfterBytes)}/{Mb(gens[0].FragmentationAfterBytes)} free, gen1 {Mb(gens[1].SizeAfterBytes)}/{Mb(gens[1].FragmentationAfterBytes)}, gen2 {Mb(gens[2].SizeAfterBytes)}/{Mb(gens[2].FragmentationAfterBytes)}, large {Mb(gens[3].SizeAfterBytes)}/{Mb(gens[3].FragmentationAfterBytes)}, pinned {Mb(gens[4].SizeAfterBytes)}), committed {Mb(info.TotalCommittedBytes)} MB, fragmented {Mb(info.FragmentedBytes)} MB, allocated {Mb(GC.GetTotalAllocatedBytes())} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} ({gen0.Forced} by the budget); jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompiledILBytes() / 1024} KB of IL; atlas {renderer.Atlas.PageCount} pages, {Mb(renderer.Atlas.TextureBytes)} MB (own textures {census.Own:F1}, on pages drawn within 1 s {census.Drawn:F1}, asked ahead {census.Ahead:F1}, not drawn 1-10 s {census.Recent:F1}, longer {census.Old:F1}); text sizes {renderer.Text.AtlasCount}, {Mb(renderer.Text.TextureBytes)} MB ({renderer.Text.Sizes})"));
    }

    public void Dispose() => writer.Dispose();
}
