using Ropeway.Art;

namespace Ropeway.Level;

/// <summary>
/// Everything the game reads from its content folder, loaded and checked up front: the skin sets, the backgrounds
/// and every level file. Any fault stops the start with a <see cref="ContentException"/>.
/// </summary>
public sealed class GameContent
{
    public const string SkinsFile = "skins.json";
    public const string BackgroundsFile = "backgrounds.json";
    public const string LevelsFolder = "levels";
    public const string MusicFolder = "music";

    internal GameContent(SkinCatalog skins, GameObject[][] people, GameObject[][] extra, Sprite[] backgrounds, GameObject[] levels, SpriteLibrary sprites)
    {
        Skins = skins;
        People = people;
        Extra = extra;
        Backgrounds = backgrounds;
        Levels = levels;
        Sprites = sprites;
    }

    public SkinCatalog Skins { get; }

    /// <summary>Crowd templates by skin set number.</summary>
    public GameObject[][] People { get; }

    /// <summary>Extra-people templates by skin set number.</summary>
    public GameObject[][] Extra { get; }

    public Sprite[] Backgrounds { get; }

    /// <summary>Level templates, in level order (the files' names in ordinal order).</summary>
    public GameObject[] Levels { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>The music tracks, checked, in the order of their files' names (rendered only when a host plays them).</summary>
    public Ropeway.Music.MusicTrack[] MusicTracks { get; private init; } = [];

    /// <summary>One cue for each of <see cref="MusicTracks"/>, made once.</summary>
    public MusicCue[] Music => music ??= MusicTracks.Select(static t => new MusicCue(t.Name, () => Ropeway.Music.MusicSynth.Render(t))).ToArray();

    private MusicCue[]? music;

    /// <summary>Loads and checks the content of <paramref name="folder"/> into templates of <paramref name="game"/>.</summary>
    public static GameContent Load(Game game, string folder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        string Label(string relative) => name + "/" + relative;

        if (!Directory.Exists(folder))
            throw new ContentException($"{name}: the content folder {folder} does not exist");

        var skins = ContentData.ReadFile<SkinCatalog>(Path.Combine(folder, SkinsFile), Label(SkinsFile));
        CheckSkins(skins, Label(SkinsFile));
        var bgs = ContentData.ReadFile<BackgroundCatalog>(Path.Combine(folder, BackgroundsFile), Label(BackgroundsFile));
        if (bgs.Backgrounds == null || bgs.Backgrounds.Length == 0 || bgs.Backgrounds.Any(static b => b == null))
            throw new ContentException($"{Label(BackgroundsFile)}: field \"Backgrounds\": needs at least one background, and no nulls");
        ArtBounds.CheckBackgrounds(bgs.Backgrounds, Label(BackgroundsFile));
        var backgrounds = bgs.Backgrounds.Select(BackgroundArt.Build).ToArray();

        var (people, extra) = PeopleTemplates.Build(game, skins);
        var sprites = new SpriteLibrary();
        var loader = new TemplateLoader(game, ContentTypes.Create(), new GameResolver(sprites, people, extra));
        var levelDir = Path.Combine(folder, LevelsFolder);
        if (!Directory.Exists(levelDir))
            throw new ContentException($"{Label(LevelsFolder)}: the levels folder does not exist");
        var files = LevelFiles(folder);
        if (files.Length == 0)
            throw new ContentException($"{Label(LevelsFolder)}: no level files (*.json)");
        var levels = new GameObject[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            var label = Label(LevelsFolder + "/" + Path.GetFileName(files[i]));
            levels[i] = LoadLevel(loader, ContentJson.ReadFile(files[i], label), label);
        }

        return new GameContent(skins, people, extra, backgrounds, levels, sprites) { MusicTracks = LoadMusic(folder, Label) };
    }

    // A content folder without music plays silent music; a music file that is there must be right.
    private static Ropeway.Music.MusicTrack[] LoadMusic(string folder, Func<string, string> label)
    {
        var dir = Path.Combine(folder, MusicFolder);
        if (!Directory.Exists(dir))
            return [];
        return Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .Select(f => Ropeway.Music.MusicTrack.Load(f, label(MusicFolder + "/" + Path.GetFileName(f))))
            .ToArray();
    }

    /// <summary>
    /// Reads one level file's text and checks it as a start does; <paramref name="built"/> sees the template once it is
    /// read, before the level check (so an editor can show a level whose check fails).
    /// </summary>
    public static GameObject LoadLevel(TemplateLoader loader, string text, string label, Action<GameObject>? built = null)
    {
        var level = loader.Load(text, label);
        built?.Invoke(level);
        LevelCheck.Check(level, label);
        LevelHint.Check(level, label);
        LevelSolution.Check(level, label);
        return level;
    }

    /// <summary>The level files of a content folder, in level order (ordinal order of the names).</summary>
    public static string[] LevelFiles(string folder) =>
        Directory.GetFiles(Path.Combine(folder, LevelsFolder), "*.json").Order(StringComparer.Ordinal).ToArray();

    private static void CheckSkins(SkinCatalog skins, string label)
    {
        if (skins.Sets == null || skins.Sets.Length != SkinSets.Count)
            throw new ContentException($"{label}: field \"Sets\": expected {SkinSets.Count} skin sets, got {skins.Sets?.Length ?? 0}");
        for (var n = 0; n < skins.Sets.Length; n++)
        {
            var set = skins.Sets[n]
                ?? throw new ContentException($"{label}: field \"Sets[{n}]\": expected an object, got null");
            if (set.Field != SkinSets.Fields[n])
                throw new ContentException($"{label}: field \"Sets[{n}].Field\": skin set {n} is \"{SkinSets.Fields[n]}\", got \"{set.Field}\"");
            if (set.JointField != SkinSets.JointFields[n])
                throw new ContentException($"{label}: field \"Sets[{n}].JointField\": skin set {n} is \"{SkinSets.JointFields[n]}\", got \"{set.JointField}\"");
            if (set.Name.Length == 0)
                throw new ContentException($"{label}: field \"Sets[{n}].Name\": needs a display name");
            if (set.Looks == null || set.Looks.Length == 0)
                throw new ContentException($"{label}: field \"Sets[{n}].Looks\": needs at least one look");
            for (var k = 0; k < set.Looks.Length; k++)
            {
                if (set.Looks[k] == null)
                    throw new ContentException($"{label}: field \"Sets[{n}].Looks[{k}]\": expected an object, got null");
            }

            ArtBounds.CheckLooks(set, n, label);
        }
    }
}
