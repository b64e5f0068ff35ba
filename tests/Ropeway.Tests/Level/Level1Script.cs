namespace Ropeway.Tests.Level;

/// <summary>Input scripts shared by the runner's process tests.</summary>
public static class Level1Script
{
    /// <summary>Level 1 from a fresh profile: over the block to the hook, hold, and wait for the win panel.</summary>
    public const string Win = """
        wait 30
        down @handle
        move -0.9 -1.65
        move -0.3 -0.5
        move 0.3 0.55
        move 1.0 1.0
        move 1.85 1.5
        move @hook
        wait 15
        up
        wait 10
        down 0 -3.2
        wait 80
        up
        wait 240

        """;
}
