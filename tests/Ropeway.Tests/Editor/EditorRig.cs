using System.Numerics;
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

    /// <summary>
    /// A level of the tests' own (the shipped ones change under rework): the starter layout with a turret firing left,
    /// a sliding block on its track between its end markers, a block and a route of three points; no history.
    /// </summary>
    public LevelEditor Fixture()
    {
        var e = New();
        e.Place(Palette.Get("turret"), new Vector2(2.3f, -1.4f));
        e.Rotate(180f);
        e.Place(Palette.Get("slider"), new Vector2(0f, 0.3f));
        e.Place(Palette.Get("block"), new Vector2(-1.2f, -1.4f));
        e.SetRoute([new Vector2(-1.9f, 1.4f), new Vector2(-0.6f, -0.6f), new Vector2(0.6f, -2.1f)]);
        var doc = LevelDocument.Parse(e.Text, e.Label);
        return new LevelEditor(doc, Checker, Folder, e.FileName, e.LevelNumber);
    }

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
