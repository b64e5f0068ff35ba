using Ropeway.Platform;

namespace Ropeway.Boot;

/// <summary>
/// The run's state as a JSON-ready tree, written by the runner at the end of a run. Subsystems add their own
/// sections with <see cref="AddSection"/>.
/// </summary>
public static class StateDump
{
    private static readonly List<(string Name, Func<Game, object?> Build)> Sections = [];

    /// <summary>Registers a top-level key whose value is built from the game at dump time.</summary>
    public static void AddSection(string name, Func<Game, object?> build)
    {
        lock (Sections)
        {
            Sections.RemoveAll(s => s.Name == name);
            Sections.Add((name, build));
        }
    }

    public static IReadOnlyList<(string Name, Func<Game, object?> Build)> ExtraSections
    {
        get
        {
            lock (Sections)
                return [.. Sections];
        }
    }
}
