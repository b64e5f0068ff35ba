using BenchmarkDotNet.Attributes;

namespace Ropeway.Bench;

/// <summary>One steady frame of <see cref="FrameScene"/>. Targets: under 0.5 ms, 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Game game = null!;

    [GlobalSetup]
    public void Setup() => game = FrameScene.Build();

    [Benchmark]
    public void Frame() => game.Tick(FrameScene.Frame);
}
