/*
 * Gives a test its own content folder that it may edit or break, and removes it again on disposal.
 */
using Ropeway.Level;

namespace Ropeway.Tests.Tools;

/// <summary>A throwaway copy of the shipped content, padded with copies of its last level to <c>levels</c> files.</summary>
public sealed class TempContent : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ropeway-content-" + Guid.NewGuid().ToString("N"));
    private int profiles;

    public TempContent(int levels = 0)
    {
        Content = RepoContent.CopyTo(root);
        var files = GameContent.LevelFiles(Content);
        // Numbers go on from the file count: with 6 files, levels = 8 adds level07.json and
        // level08.json, and the default 0 adds nothing.
        for (var n = files.Length + 1; n <= levels; n++)
            File.Copy(files[^1], Path.Combine(Content, GameContent.LevelsFolder, $"level{n:00}.json"));
    }

    public string Content { get; }

    public string NewProfile() => Path.Combine(root, "profile" + (++profiles).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Dispose()
    {
        // An IOException, as when a file is still open, leaves the folder behind without failing
        // the test.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
