using Ropeway.Editor;

namespace Ropeway.Tests.Editor;

/// <summary>The editor over the shipped content, with a scratch folder to save into.</summary>
internal sealed class EditorRig : IDisposable
{
    private static readonly Lazy<LevelChecker> SharedChecker = new(() => new LevelChecker(RepoContent.Folder));

    public EditorRig() => Directory.CreateDirectory(Folder);

    public static LevelChecker Checker => SharedChecker.Value;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ropeway-editor-" + Guid.NewGuid().ToString("N"));

    public static string[] ShippedFiles => Ropeway.Level.GameContent.LevelFiles(RepoContent.Folder);

    /// <summary>Shipped level <paramref name="n"/> opened for editing, saving into the scratch folder.</summary>
    public LevelEditor Shipped(int n)
    {
        var path = ShippedFiles[n - 1];
        var name = Path.GetFileName(path);
        var doc = LevelDocument.Parse(File.ReadAllText(path), Checker.Label(name));
        return new LevelEditor(doc, Checker, Folder, name, n);
    }

    public LevelEditor New() => LevelEditor.New(Checker, Folder, ShippedFiles.Length);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
