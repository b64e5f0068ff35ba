namespace Ropeway.Desktop.Runner;

/// <summary>
/// Finds the game's content folder: "content" beside the executable, or in the macOS bundle's Resources (the
/// executable sits in Contents/MacOS), else the repository's content/.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(beside))
            return beside;
        var bundled = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", FolderName));
        if (Directory.Exists(bundled))
            return bundled;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, FolderName);
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                    return candidate;
            }
        }

        return beside; // nothing found: the game reports what it misses
    }

    /// <summary>
    /// Where edits are made: the repository's content/ when the game runs from a build inside it (the copy beside the
    /// executable is only refreshed by a build), else the folder <see cref="Find"/> gives.
    /// </summary>
    public static string FindSource()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, FolderName);
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                    return candidate;
            }
        }

        return Find();
    }
}
