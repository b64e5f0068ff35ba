using BenchmarkDotNet.Attributes;
using Ropeway.Music;

namespace Ropeway.Bench;

/// <summary>
/// The music's costs: checking a track's notes (done at start-up for every file), rendering one loop (on a worker
/// thread, the first time a track plays) and encoding it for the host's stream (on the main thread, once per change of
/// track). Targets: the check well under 1 ms a file, the encode under 3 ms (no visible hitch at a group's change).
/// </summary>
[MemoryDiagnoser]
public class MusicBench
{
    private string file = "";
    private MusicTrack track = null!;
    private AudioClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        file = Directory.GetFiles(Path.Combine(LevelLoadBench.ContentFolder(), "music"), "*.json").Order(StringComparer.Ordinal).First();
        track = MusicTrack.Load(file, file);
        clip = MusicSynth.Render(track);
    }

    [Benchmark]
    public MusicTrack Check() => MusicTrack.Load(file, file);

    [Benchmark]
    public AudioClip Render() => MusicSynth.Render(track);

    [Benchmark]
    public byte[] Encode() => WavEncoder.Encode(clip);
}
