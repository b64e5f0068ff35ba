using System.Numerics;
using Ropeway.Art;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Riders;

namespace Ropeway.Tests.Level;

/// <summary>
/// A game with a preference store in a temporary folder, and small hand-made levels and people templates, run
/// through the real levels scene builder. Clears the game's static registrations on both ends.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public LevelFixture(int seed = 7)
    {
        GameStatics.Reset();
        Folder = Path.Combine(Path.GetTempPath(), "ropeway-tests-" + Guid.NewGuid().ToString("N"));
        Game = new Game(seed) { Prefs = new PreferenceStore(Folder) };
    }

    public Game Game { get; }
    public string Folder { get; }
    public PreferenceStore Prefs => Game.Prefs!;
    public LoadGameLevels Loader { get; private set; } = null!;

    /// <summary>A crowd person template: tag "people", a follow behaviour, a sprite.</summary>
    public GameObject Person(string name = "person")
    {
        var go = Game.CreateTemplate(name);
        go.Tag = "people";
        go.AddComponent(new SpriteRenderer());
        go.AddComponent<follow>();
        return go;
    }

    /// <summary>
    /// A level template: root with landAll then gamemanager; the spawn marker at <paramref name="marker"/>, a target
    /// tagged "Player" with its hook and arrival point, the counter's place, and <paramref name="waitingPoints"/>
    /// waiting points when given.
    /// </summary>
    public GameObject Level(int spawn = 5, int quota = 3, Vector3? marker = null, Vector3[]? waitingPoints = null,
        GameObject[]? peoples = null, GameObject[]? extra = null, bool tutorialTouch = false, string name = "level")
    {
        var root = Game.CreateTemplate(name);
        var start = Game.CreateTemplate("startpos", root.Transform);
        start.Transform.LocalPosition = marker ?? new Vector3(-2f, -1f, 0f);
        var people = Game.CreateTemplate("people", root.Transform);
        var rope = Game.CreateTemplate("ropeparent", root.Transform);
        var target = Game.CreateTemplate("target", root.Transform);
        target.Tag = "Player";
        target.Transform.LocalPosition = new Vector3(1.5f, 1f, 0f);
        var finish = Game.CreateTemplate("finish", target.Transform);
        finish.Transform.LocalPosition = new Vector3(-0.6f, 0.35f, 0f);
        var hook = Game.CreateTemplate("hook", target.Transform);
        hook.Transform.LocalPosition = new Vector3(0.5f, 0.6f, 0f);
        Game.CreateTemplate("end", hook.Transform);
        var counter = Game.CreateTemplate("posTextPeople", root.Transform);
        counter.Transform.LocalPosition = new Vector3(140f, 230f, 0f);
        var tutorial = Game.CreateTemplate("tutorial", root.Transform);
        GameObject? points = null;
        if (waitingPoints != null)
        {
            points = Game.CreateTemplate("pointsJoint", root.Transform);
            for (var i = 0; i < waitingPoints.Length; i++)
            {
                var p = Game.CreateTemplate("point" + i, points.Transform);
                p.Transform.LocalPosition = waitingPoints[i];
                p.Transform.LocalRotation = 10f * i;
            }
        }

        root.AddComponent(new landAll
        {
            ropParentLand = rope,
            peopleLand = people,
            startPosLand = start,
            finishPosLand = finish,
            listPointPeopleJointLand = points,
        });
        root.AddComponent(new gamemanager
        {
            spawnpeople = spawn,
            peopletofinish = quota,
            peoples = peoples ?? [Person()],
            peoplesJoint = extra ?? [Person("extra")],
            isJointPeople = waitingPoints != null,
            tutorial = tutorial,
            isTutorialTouch = tutorialTouch,
        });
        root.AddComponent(new LevelStars { two = quota, three = Math.Max(quota, spawn) });
        return root;
    }

    /// <summary>Builds the levels scene with these levels, <paramref name="backgrounds"/> backgrounds and nine skin sets of one template each.</summary>
    public LoadGameLevels Scene(GameObject[] levels, int backgrounds = 4, GameObject[][]? people = null, GameObject[][]? extra = null)
    {
        people ??= [.. Enumerable.Range(0, SkinSets.Count).Select(n => new[] { Person("skin" + n) })];
        extra ??= [.. Enumerable.Range(0, SkinSets.Count).Select(n => new[] { Person("skinExtra" + n) })];
        var bgs = Enumerable.Range(0, backgrounds).Select(i => new Sprite("bg" + i, Vector2.One, [])).ToArray();
        var content = new GameContent(new SkinCatalog(), people, extra, bgs, levels, new SpriteLibrary());
        Loader = LevelsSceneBuilder.Build(Game, content);
        return Loader;
    }

    /// <summary>Scene built and run through the loader's and the level's first frames.</summary>
    public gamemanager Start(GameObject[] levels, int backgrounds = 4)
    {
        Scene(levels, backgrounds);
        Frames(2);
        return gamemanager.Instance!;
    }

    public void Frames(int n, float dt = Frame)
    {
        for (var i = 0; i < n; i++)
            Game.Tick(dt);
    }

    public GameObject[] Levels(int count, Func<int, GameObject>? make = null) =>
        [.. Enumerable.Range(0, count).Select(i => make?.Invoke(i) ?? Level(name: "level" + (i + 1)))];

    public int BackgroundShown => Array.IndexOf(Loader.sprBgGame, Loader.imageBG.Sprite);

    public void Dispose()
    {
        GameStatics.Reset();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
