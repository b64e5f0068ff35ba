namespace Ropeway.Tests.Content;

/// <summary>The repository's content folder, found from the test binaries upward.</summary>
internal static class RepoContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                    return Path.Combine(dir.FullName, "content");
            }

            throw new DirectoryNotFoundException("no Ropeway.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A throwaway copy of the shipped content that a test may break.</summary>
    public static string CopyTo(string target)
    {
        var dest = Path.Combine(target, "content");
        foreach (var file in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Folder, file);
            var to = Path.Combine(dest, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return dest;
    }
}
