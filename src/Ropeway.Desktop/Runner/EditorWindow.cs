namespace Ropeway.Desktop.Runner;

/// <summary>The level editor in a window.</summary>
public static class EditorWindow
{
    public static int RunAlone(RunnerOptions options) =>
        throw new UsageException("--edit opens headless only in this build (--headless --input FILE)");
}
