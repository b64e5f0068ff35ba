/*
 * Sets up a complete playable scene for tests and gives them short ways to drive and read it. The
 * constructor clears the static state, fills a store in a temporary folder, builds the objects and
 * runs two frames, so a test begins with the first level already loaded. A test then lays a path,
 * sets Holder.Hold to release people and calls Tick or TickUntil. Level, Profile, Win, Lose and
 * Buttons read static instances, so only one world can be in use at a time, and Dispose clears
 * them again.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Riders;
using Ropeway.Ui;

namespace Ropeway.Tests.Level;

/// <summary>
/// A levels scene built by hand around the real behaviours: profile, sound registry, result panels and level-end
/// buttons, a loader with one or more small levels (crowd, finish marker, "end", optional waiting points). Levels
/// carry no rope; tests lay the waypoint path themselves.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    /// <summary>
    /// A fixed step of a sixtieth of a second, so 60 ticks make one second of game time whatever
    /// the speed of the machine.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The name holds a new GUID, so stores of different worlds never mix.
    /// </summary>
    private readonly string folder;

    public PlayWorld(LevelShape[]? levels = null, Action<PreferenceStore>? prefs = null, int seed = 7)
    {
        // Static instances outlive the test that made them, so they are cleared before anything
        // new registers.
        GameStatics.Reset();
        folder = Path.Combine(Path.GetTempPath(), "ropeway-play-" + Guid.NewGuid().ToString("N"));
        Game = new Game(seed);
        Game.Prefs = new PreferenceStore(folder);
        // The callback runs before any object exists, so the profile and the loader find the
        // values a test stores here.
        prefs?.Invoke(Game.Prefs);
        Shapes = levels ?? [new LevelShape()];

        // The profile comes before the loader because a level expects to find it at its creation.
        Game.CreateObject("getInfo").AddComponent<getInfo>();
        var sounds = Game.CreateObject("audiomanager");
        var registry = sounds.AddComponent<audiomanager>();
        registry.empty = SoundTemplate("empty");
        registry.coin = SoundTemplate("coin");

        var canvas = Game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        ResultScreens.Build(Game, canvas.Transform);

        var loaderObject = Game.CreateObject("LoadGameLevels");
        Loader = loaderObject.AddComponent<LoadGameLevels>();
        // Templates are numbered from one, so the first shape becomes "level1".
        Loader.gameLevels = [.. Shapes.Select((s, k) => LevelTemplate(s, k + 1))];
        // The loader's fields can be filled after the component is added because it loads in its
        // first frame, and none runs before the Tick at the end.
        Loader.posLevels = Game.CreateObject("posLevels");
        Loader.txtLevels = Text(canvas, "txtLevels");
        Loader.btnSkins = Game.CreateObject("btnSkins", canvas.Transform);
        Loader.txtPeople = Text(canvas, "txtPeople").GameObject;
        Loader.tutorial1 = Game.CreateObject("tutorial1");
        Loader.txtGemWin = Text(canvas, "txtGemWinBalance");
        Loader.txtGemAll = Text(canvas, "txtGemAll");
        Loader.imageBG = Game.CreateObject("bg").AddComponent(new SpriteRenderer());
        // With a single background, an advance wraps to the same picture.
        Loader.sprBgGame = [new Sprite("bg0", Vector2.One, [])];
        Loader.blood = Game.CreateTemplate("blood");
        Loader.blood.AddComponent(new ParticleEffect());
        Person = PersonTemplate();
        Joint = JointTemplate();
        Loader.skinsPeoples = [Person];
        Loader.skinsPeoplesJoint = [Joint];

        Holder = Game.CreateObject("holder").AddComponent<ReleaseHolder>();
        Tick(2); // the scene's first frames, then the level's own
    }

    public Game Game { get; }
    public LevelShape[] Shapes { get; }
    public LoadGameLevels Loader { get; }
    public GameObject Person { get; }
    public GameObject Joint { get; }
    public ReleaseHolder Holder { get; }

    /// <summary>
    /// Looked up at each use, because every load replaces the level copy; a test that keeps the
    /// value across a reload holds the old one.
    /// </summary>
    public gamemanager Level => gamemanager.Instance!;
    public getInfo Profile => getInfo.InstanceInfoPlayer!;
    public panelWin Win => panelWin.InstancePanelWin!;
    public panelLose Lose => panelLose.InstancePanelLose!;
    public eventBtnNextReloadLevel Buttons => eventBtnNextReloadLevel.instanceEventBtnNext!;
    public PreferenceStore Store => Game.Prefs!;
    /// <summary>
    /// The cast throws if a test has put another kind of service into the game.
    /// </summary>
    public NullAdvertisingService Ads => (NullAdvertisingService)Game.Ads;
    public string Counter => Loader.txtPeople.GetComponent<UIText>()!.Text;

    public void Tick(int frames = 1)
    {
        for (var k = 0; k < frames; k++)
            Game.Tick(Dt);
    }

    /// <summary>Ticks until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public void TickUntil(Func<bool> done, int limit = 3000)
    {
        // The condition is tested before each tick, so one that already holds costs no frame. The
        // default limit of 3000 frames is 50 seconds of game time.
        for (var k = 0; k < limit; k++)
        {
            if (done())
                return;
            Game.Tick(Dt);
        }

        Assert.Fail($"condition not met within {limit} frames");
    }

    /// <summary>A straight path from the crowd to the level's "end".</summary>
    public void LayPath(params Vector3[] points)
    {
        // The level's own list is emptied and refilled, so code that already holds the list sees
        // the new path. The points are taken in the order given.
        Level.wapoints.Clear();
        Level.wapoints.AddRange(points);
    }

    public void LayStraightPath()
    {
        // levelNow counts from one: level 2 of three shapes uses Shapes[1], and a number past the
        // end falls back to the first shape. For the default shape the path is (-1.5, 0.5), (0,
        // 1), (2, 0), so it rises in the middle.
        var s = Shapes[Level.levelNow - 1 < Shapes.Length ? Level.levelNow - 1 : 0];
        LayPath(s.Start + new Vector3(0.5f, 0.5f, 0f), (s.Start + s.End) / 2f + new Vector3(0f, 1f, 0f), s.End);
    }

    /// <summary>
    /// Riders are counted from zero in the level's peopleparent.
    /// </summary>
    public follow Rider(int k) => Level.peopleparent[k].GetComponent<follow>()!;

    public int LiveCount(string name)
    {
        var n = 0;
        foreach (var r in Game.Roots)
            n += Count(r, name);
        return n;
    }

    private static int Count(GameObject go, string name)
    {
        // A destroyed object does not count itself, but its children are still visited.
        var n = go.Name == name && !go.IsDestroyed ? 1 : 0;
        foreach (var c in go.Transform.Children)
            n += Count(c.GameObject, name);
        return n;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private UIText Text(GameObject canvas, string name) =>
        Game.CreateObject(name, canvas.Transform).AddComponent(new UIText());

    private GameObject SoundTemplate(string name)
    {
        var t = Game.CreateTemplate(name);
        // The clip is 64 silent samples, about 1.5 milliseconds at 44100 per second.
        t.AddComponent(new AudioSource { Clip = new AudioClip(name, new float[64], 44100) });
        return t;
    }

    private GameObject PersonTemplate()
    {
        var t = Game.CreateTemplate("person");
        t.Tag = "people";
        t.AddComponent(new SpriteRenderer { Sprite = new Sprite("person", new Vector2(0.2f, 0.4f), []) });
        t.AddComponent<Animator>();
        t.AddComponent<follow>();
        return t;
    }

    private GameObject JointTemplate()
    {
        var t = Game.CreateTemplate("extra");
        t.AddComponent(new SpriteRenderer { Sprite = new Sprite("extra", new Vector2(0.2f, 0.4f), []) });
        t.AddComponent<Animator>();
        // The corners lie 0.1 and 0.2 from the centre, matching the 0.2 by 0.4 given to the
        // sprite. As a trigger on a kinematic body, it reports contact without pushing or being
        // pushed.
        t.AddComponent(new PolygonCollider { IsTrigger = true, Points = [new(-0.1f, -0.2f), new(0.1f, -0.2f), new(0.1f, 0.2f), new(-0.1f, 0.2f)] });
        t.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        t.AddComponent<joinpeople>();
        return t;
    }

    /// <summary>
    /// Builds the tree a level is copied from. Most children are handed to landAll or gamemanager,
    /// but "end" and "posTextPeople" are assigned to no field here, so their names must stay as
    /// they are.
    /// </summary>
    private GameObject LevelTemplate(LevelShape s, int number)
    {
        var root = Game.CreateTemplate("level" + number);
        var land = root.AddComponent<landAll>();
        var gm = root.AddComponent<gamemanager>();
        GameObject Child(string name, Vector3 at)
        {
            // The place is set as a local position, so the whole level moves with its root.
            var c = Game.CreateTemplate(name, root.Transform);
            c.Transform.LocalPosition = at;
            return c;
        }

        land.peopleLand = Child("people", Vector3.Zero);
        land.startPosLand = Child("startpos", s.Start);
        land.finishPosLand = Child("lastpos", s.Finish);
        land.ropParentLand = Child("ropeparent", Vector3.Zero);
        Child("end", s.End);
        Child("posTextPeople", new Vector3(0f, 3f, 0f));
        var points = Child("listPointPeopleJont", Vector3.Zero);
        foreach (var p in s.JointPoints)
        {
            var point = Game.CreateTemplate("point", points.Transform);
            point.Transform.LocalPosition = p;
        }

        land.listPointPeopleJointLand = points;
        gm.spawnpeople = s.Crowd;
        gm.peopletofinish = s.Quota;
        gm.gemGiveWin = s.GemGiveWin;
        // Derived from the points, so the flag and the list cannot disagree.
        gm.isJointPeople = s.JointPoints.Length > 0;
        gm.tutorial = Child("tutorial", Vector3.Zero);
        // Without thresholds the component is left out altogether, instead of being added with
        // zeros.
        if (s.Stars is { } stars)
            root.AddComponent(new LevelStars { two = stars.Two, three = stars.Three });
        return root;
    }
}
