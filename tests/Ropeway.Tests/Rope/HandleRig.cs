using System.Numerics;
using Ropeway.Level;
using Ropeway.Rope;
using Ropeway.Ui;

namespace Ropeway.Tests.Rope;

/// <summary>
/// A handle in a small level: a target tagged "Player" with its hook, a still rope of three segments under the
/// rope parent, a crowd of plain people, the button guard with a skip and a settings spot in the world, and the
/// loader's skins button; optionally a round obstacle, made before the handle. The level state is disabled so that its own level start stays out of the way; the handle
/// calls its operations as in play.
/// </summary>
internal sealed class HandleRig
{
    public const float Frame = 1f / 60f;

    public static readonly Vector2 HandleStart = new(-2f, -1f);
    public static readonly Vector2 TargetAt = new(1.5f, 1.5f);
    public static readonly Vector2 HookAt = new(1.8f, 1.9f);
    public static readonly Vector2 SkipSpot = new(1.8f, -4f);
    public static readonly Vector2 SettingSpot = new(-1.9f, 4.3f);
    public static readonly Vector2 Empty = new(0f, -3f);

    /// <summary>Larger than the handle's grab circle, so a handle at its centre is all inside it.</summary>
    public const float RockRadius = 0.8f;

    public HandleRig(int levelNow = 1, int crowd = 30, Vector2? rockAt = null)
    {
        eventBtnSetting.isOpenNodeSetting = false;
        eventSkins.instanceEvenSkins = null;
        Game = new Game();
        Game.Camera.Position = new Vector3(0f, 0f, -10f);

        var skip = Spot("btnSkip", SkipSpot);
        var setting = Spot("btnSetting", SettingSpot);
        Guard = Game.CreateObject("localPositionBtn").AddComponent(new localPositionBtn
        {
            btnSkip = skip,
            btnSetting = setting,
            bgSetting = Game.CreateObject("bgSetting"),
        });

        BtnSkins = Game.CreateObject("btnSkins");
        var loader = Game.CreateObject("levels").AddComponent(new LoadGameLevels { btnSkins = BtnSkins, Enabled = false });
        LoadGameLevels.instanceLevels = loader;

        var level = Game.CreateObject("level");
        var ropeparent = Game.CreateObject("ropeparent", level.Transform);
        for (var i = 0; i < 3; i++)
        {
            var seg = Game.CreateObject("segment", ropeparent.Transform).AddComponent<RopeSegment>();
            seg.SetBand(new Vector3(i, 0f, 0f), new Vector3(i + 1, 0.5f, 0f));
        }

        Tutorial = Game.CreateObject("tutorial", level.Transform);
        Gm = level.AddComponent(new gamemanager { ropeparent = ropeparent, tutorial = Tutorial, levelNow = levelNow, Enabled = false });
        for (var i = 0; i < crowd; i++)
            Gm.peopleparent.Add(Game.CreateObject("person", level.Transform));

        var target = Game.CreateObject("target", level.Transform);
        target.Tag = "Player";
        target.Transform.Position = new Vector3(TargetAt, 0f);
        target.AddComponent(new BoxCollider { Size = new Vector2(1.4f, 1f), IsTrigger = true });
        Hook = Game.CreateObject("hook", target.Transform);
        Hook.Transform.Position = new Vector3(HookAt, 0f);

        if (rockAt is { } at)
        {
            var rock = Game.CreateObject("rock", level.Transform);
            rock.Tag = "obstacles";
            rock.Transform.Position = new Vector3(at, 0f);
            rock.AddComponent(new CircleCollider { Radius = RockRadius });
        }

        RopeObject = Game.CreateObject("rope", level.Transform);
        Mesh = RopeObject.AddComponent(new MeshRenderer { MaterialColor = Color.FromHex("#8a5a2b") });

        HandleObject = Game.CreateObject("handle", level.Transform);
        HandleObject.Tag = "boxDrag";
        HandleObject.Transform.Position = new Vector3(HandleStart, 0f);
        Box = HandleObject.AddComponent(new CircleCollider { Radius = 0.25f, IsTrigger = true });
        Body = HandleObject.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, FreezeRotation = true });
        var circleGo = Game.CreateObject("circle", HandleObject.Transform);
        Circle = circleGo.AddComponent<Animator>();
        Handle = HandleObject.AddComponent(new playerscript { hook = Hook, circle = Circle, rope = RopeObject });

        var grab = Game.CreateObject("boxDrag", HandleObject.Transform);
        grab.Tag = "boxDrag";
        grab.AddComponent(new CircleCollider { Radius = 0.6f, IsTrigger = true });
        grab.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });

        Game.Tick(Frame);
    }

    public Game Game { get; }
    public localPositionBtn Guard { get; }
    public GameObject BtnSkins { get; }
    public gamemanager Gm { get; }
    public GameObject Tutorial { get; }
    public GameObject Hook { get; }
    public GameObject RopeObject { get; }
    public MeshRenderer Mesh { get; }
    public GameObject HandleObject { get; }
    public CircleCollider Box { get; }
    public Rigidbody Body { get; }
    public Animator Circle { get; }
    public playerscript Handle { get; }

    public Vector2 Position => new(HandleObject.Transform.Position.X, HandleObject.Transform.Position.Y);

    public Vector2 Screen(Vector2 world) => Game.Camera.WorldToScreen(world);

    /// <summary>Finger held at a world point for some frames.</summary>
    public void Hold(Vector2 world, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Input.SetPointer(true, Screen(world));
            Game.Tick(Frame);
        }
    }

    public void Lift(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Input.SetPointer(false, Game.Input.PointerScreenPosition);
            Game.Tick(Frame);
        }
    }

    public void Idle(int frames) => Lift(frames);

    /// <summary>Presses on the handle and moves the finger in steps to <paramref name="to"/>, then holds there.</summary>
    public void DragTo(Vector2 to, int steps = 20, int settle = 40)
    {
        var from = Position;
        for (var i = 0; i <= steps; i++)
            Hold(Vector2.Lerp(from, to, i / (float)steps));
        Hold(to, settle);
    }

    public int Count(string line) => Game.Log.Count(line);

    private GameObject Spot(string name, Vector2 at)
    {
        var hit = Game.CreateObject(name + "Collider");
        hit.Transform.Position = new Vector3(at, 0f);
        hit.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.6f), IsTrigger = true });
        return Game.CreateObject(name);
    }
}
