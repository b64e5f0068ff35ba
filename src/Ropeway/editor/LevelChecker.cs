using Ropeway.Art;
using Ropeway.Level;

namespace Ropeway.Editor;

/// <summary>
/// The loader's own reading and check of a level file, for the editor: the same template loader (component table,
/// skin sets' people, sprites) and the same level check as a start, so a fault reads exactly as the loader reports it.
/// </summary>
public sealed class LevelChecker
{
    private readonly TemplateLoader loader;
    private readonly GameResolver resolver;

    /// <summary>Reads the skin sets and backgrounds of <paramref name="contentFolder"/> (a fault there is a <see cref="ContentException"/>).</summary>
    public LevelChecker(string contentFolder)
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(ContentFolder));
        ContentName = name;
        Game = new Game(0);
        var skins = ContentData.ReadFile<SkinCatalog>(Path.Combine(ContentFolder, GameContent.SkinsFile), name + "/" + GameContent.SkinsFile);
        var bgs = ContentData.ReadFile<BackgroundCatalog>(Path.Combine(ContentFolder, GameContent.BackgroundsFile), name + "/" + GameContent.BackgroundsFile);
        Backgrounds = (bgs.Backgrounds ?? []).Where(static b => b != null).Select(BackgroundArt.Build).ToArray();
        var (people, extra) = PeopleTemplates.Build(Game, skins);
        Sprites = new SpriteLibrary();
        Registry = ContentTypes.Create();
        resolver = new GameResolver(Sprites, people, extra);
        loader = new TemplateLoader(Game, Registry, resolver);
    }

    public string ContentFolder { get; }

    /// <summary>The content folder's own name, which starts the loader's labels ("content/levels/level03.json").</summary>
    public string ContentName { get; }

    /// <summary>The game that holds the checked templates (never run).</summary>
    public Game Game { get; }

    public SpriteLibrary Sprites { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>The backgrounds, in the order levels take them.</summary>
    public Sprite[] Backgrounds { get; }

    /// <summary>The loader's label for a level file of this content folder.</summary>
    public string Label(string fileName) => ContentName + "/" + GameContent.LevelsFolder + "/" + fileName;

    /// <summary>A sprite by its "@" name without the "@" ("sprite/extra/0/0"), as level files name them; null when there is none.</summary>
    public Sprite? Sprite(string name) => resolver.TryResolve(name, typeof(Sprite), out var value, out _) ? value as Sprite : null;

    public CheckResult Check(string text, string label)
    {
        GameObject? built = null;
        try
        {
            var level = GameContent.LoadLevel(loader, text, label, t => built = t);
            return CheckResult.Passed(level);
        }
        catch (ContentException e)
        {
            return CheckResult.Failed(e.Message, built);
        }
    }
}
