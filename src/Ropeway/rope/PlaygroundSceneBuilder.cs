/*
 * Assembles the playground scene in code. Build places the camera, lets one builder per page
 * create a root "station" object with that page's objects under it, then adds the canvas and
 * finally a PlaygroundControl holding references to what was built, which is why it comes last.
 * World objects are placed by world position even though they have a parent, while canvas children
 * use local positions. Some links are made by tag rather than by reference: ropescript looks up
 * "parent" and "Player" when it starts, and tests for "node" on a collision.
 */
using System.Numerics;
using Ropeway.Art;

namespace Ropeway.Rope;

/// <summary>
/// Builds the scene "Playground", where the node rope and the prototypes can be tried out. Three pages, side by side
/// in the world, one under the camera at a time:
/// <list type="bullet">
/// <item>rope: a node-rope head fixed under a beam, the holder (tagged "Player") that follows the finger anywhere,
/// loose crates on two shelves and a rock that the rope and the holder can knock into the head;</item>
/// <item>run: a side-view runner on platforms, with the rope-swing anchor above them;</item>
/// <item>path: a path of cubic segments to add to and reshape.</item>
/// </list>
/// </summary>
public static class PlaygroundSceneBuilder
{
    public const string SceneName = "Playground";

    /// <summary>Where the pages sit in the world (the camera centres on one).</summary>
    public static readonly Vector2 RopePage = Vector2.Zero;
    /// <summary>
    /// The pages lie 100 units apart and the widest piece, the rope page's lid, is 6.4 wide, so
    /// bodies on one page stay clear of the next. RunnerStart repeats this X and must move with it.
    /// </summary>
    public static readonly Vector2 RunPage = new(100f, 0f);
    public static readonly Vector2 PathPage = new(200f, 0f);

    /// <summary>
    /// The beam's underside is at 2.85 - 0.15 = 2.70 and the head's collider reaches 2.35 + 0.18 =
    /// 2.53, which leaves 0.17 between them. Contact matters here because ropescript restarts its
    /// growth on a collision with anything not tagged "node".
    /// </summary>
    public static readonly Vector2 HeadAt = new(0f, 2.35f);
    /// <summary>
    /// This is 0.75 below the head, more than NodeSpacing, so a first node grows without any drag.
    /// It appears at 2.35 - 0.45 = 1.90, and the remaining 0.30 is too short for a second until
    /// something moves.
    /// </summary>
    public static readonly Vector2 HolderStart = new(0f, 1.6f);

    /// <summary>Node spacing of the playground's rope.</summary>
    public const float NodeSpacing = 0.45f;

    public const float HolderDiameter = 0.5f;


    /// <summary>
    /// A world position, not an offset from RunPage. The floor's top is at -4.3 + 0.7 = -3.6, so
    /// the runner's centre starts 1.4 above it.
    /// </summary>
    public static readonly Vector2 RunnerStart = new(100f, -2.2f);

    private static readonly Color Rope = Color.FromHex("#7a4a22");

    /// <param name="returnScene">Where Esc and the close button go.</param>
    public static PlaygroundControl Build(Game game, string returnScene)
    {
        // The view starts on the rope page, whose centre is the world origin; it does not follow
        // RopePage if that is moved.
        game.Camera.Position = new Vector3(0f, 0f, -10f);
        game.Camera.OrthographicSize = 5f;

        var rope = BuildRopePage(game);
        var (runStation, runner) = BuildRunPage(game);
        var (pathStation, pathOwner) = BuildPathPage(game);

        var canvas = game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The tab count comes from PageNames but the labels are listed by hand, so a fourth page
        // name without a fourth label would fail with an index out of range.
        var tabs = new UIButton[PlaygroundControl.PageNames.Length];
        string[] labels = ["ROPE", "RUN", "PATH"];
        for (var i = 0; i < tabs.Length; i++)
        {
            var name = PlaygroundControl.PageNames[i];
            // Upper-cases the first letter, so a page named "rope" gets the object "btnRope". The
            // name must have at least one character.
            var tab = game.CreateObject("btn" + char.ToUpperInvariant(name[0]) + name[1..], canvas.Transform);
            // The step of 124 is the tab width of 112 plus a gap of 12, giving x = -190, -66 and
            // 58 for three tabs.
            tab.Transform.LocalPosition = new Vector3(-190f + (i * 124f), 420f, 0f);
            tabs[i] = tab.AddComponent(new UIButton { Width = 112f, Height = 64f, Label = labels[i], FontSize = 26f, CornerRadius = 16f });
        }

        var closeObj = game.CreateObject("btnClose", canvas.Transform);
        closeObj.Transform.LocalPosition = new Vector3(218f, 420f, 0f);
        var close = closeObj.AddComponent(new UIButton { Width = 72f, Height = 64f, Label = "X", FontSize = 32f, CornerRadius = 16f, Color = Color.FromHex("#e2403a") });
        var hint = Text(game, canvas, "txtHint", new Vector2(0f, 352f), 21f, 520f);
        var status = Text(game, canvas, "txtStatus", new Vector2(0f, 316f), 24f, 520f);

        // Stations, hints and tab labels are parallel lists in the order rope, run, path; reorder
        // them together. The rope page's station is reached through the head's parent, because
        // BuildRopePage returns only the ropescript, so the head must stay a direct child of its
        // station.
        var control = game.CreateObject("playground").AddComponent(new PlaygroundControl
        {
            stations = [rope.GameObject.Transform.Parent!.GameObject, runStation, pathStation],
            hints = ["DRAG ANYWHERE: THE ROPE GROWS", "ARROWS OR A D TO RUN, SPACE OR W TO JUMP", "CLICK TO ADD A SEGMENT, DRAG A POINT"],
            hint = hint,
            status = status,
            tabs = tabs,
            close = close,
            rope = rope,
            runner = runner,
            pathOwner = pathOwner,
            returnScene = returnScene,
        });
        return control;
    }

    private static ropescript BuildRopePage(Game game)
    {
        var station = Station(game, "ropeStation", RopePage);
        var t = station.Transform;
        Solid(game, t, "beam", new Vector2(0f, 2.85f), new Vector2(3.2f, 0.3f), PropArt.Beam(new Vector2(3.2f, 0.3f)));
        Solid(game, t, "ground", new Vector2(0f, -4.55f), new Vector2(5.8f, 0.9f), PropArt.Platform(new Vector2(5.8f, 0.9f)));
        Solid(game, t, "shelfLeft", new Vector2(-1.85f, 1.99f), new Vector2(1.4f, 0.22f), PropArt.Platform(new Vector2(1.4f, 0.22f)));
        Solid(game, t, "shelfRight", new Vector2(1.85f, 1.99f), new Vector2(1.4f, 0.22f), PropArt.Platform(new Vector2(1.4f, 0.22f)));
        // Walls and a lid keep what the holder knocks about on the page.
        Solid(game, t, "wallLeft", new Vector2(-2.93f, 0f), new Vector2(0.3f, 10f), null);
        Solid(game, t, "wallRight", new Vector2(2.93f, 0f), new Vector2(0.3f, 10f), null);
        // The lid's underside is at 5.15 - 0.15 = 5.0, exactly where the 10-high walls end, and
        // its 6.4 width covers their outer faces at 3.08 on either side, so the corners are
        // closed.
        Solid(game, t, "lid", new Vector2(0f, 5.15f), new Vector2(6.4f, 0.3f), null);
        // A zero size makes Solid skip the box collider, so the circle added next is the rock's
        // only shape.
        var rock = Solid(game, t, "rock", new Vector2(-1.2f, -1.2f), Vector2.Zero, PropArt.Rock(1f));
        rock.AddComponent(new CircleCollider { Radius = 0.5f });
        // The crate's bottom starts at 2.37 - 0.25 = 2.12, just above the shelf's top at 1.99 +
        // 0.11 = 2.10, so it settles instead of starting inside the shelf.
        Crate(game, t, "crateLeft", new Vector2(-1.6f, 2.37f));
        Crate(game, t, "crateRight", new Vector2(1.6f, 2.37f));
        Crate(game, t, "crateLow", new Vector2(1.4f, -3.8f));

        var nodes = game.CreateObject("nodes", t);
        // ropescript finds this object by its tag and puts new nodes under it; without an active
        // object so tagged, its Start throws.
        nodes.Tag = "parent";

        var holder = game.CreateObject("holder", t);
        holder.Tag = "Player";
        holder.Transform.Position = new Vector3(HolderStart, 0f);
        // Kinematic: it goes where the finger sends it, and the chain grows behind it rather than holding it back.
        var holderBody = holder.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        holder.AddComponent(new CircleCollider { Radius = HolderDiameter / 2f });
        holder.AddComponent(new SpriteRenderer { Sprite = PlaygroundArt.Holder(HolderDiameter), SortingOrder = 8 });
        holder.AddComponent<testingDrag>();

        // A new node hangs on the holder until the next frame links it on; pinned to the world it would stick in the air.
        var node = game.CreateTemplate("node");
        // Keeps the rope's own nodes from resetting it: ropescript ignores collisions with this
        // tag, while another tag would send the growth back to the head.
        node.Tag = "node";
        node.AddComponent(new Rigidbody { Mass = 0.05f, LinearDamping = 0.2f, AngularDamping = 0.5f });
        node.AddComponent(new CircleCollider { Radius = 0.07f });
        node.AddComponent(new HingeJoint { ConnectedBody = holderBody });
        node.AddComponent(new SpriteRenderer { Sprite = PlaygroundArt.Node(0.16f), SortingOrder = 6 });
        node.AddComponent<node_script>();

        var head = game.CreateObject("ropeHead", t);
        head.Transform.Position = new Vector3(HeadAt, 0f);
        head.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
        head.AddComponent(new CircleCollider { Radius = 0.18f });
        // Left unconnected because ropescript treats the head as the last node at first and ties
        // this hinge to the holder, then to the first node once one grows.
        head.AddComponent(new HingeJoint());
        head.AddComponent(new LineRenderer { Width = 0.07f, Color = Rope, SortingOrder = 5 });
        head.AddComponent(new SpriteRenderer { Sprite = PlaygroundArt.RopeHead(), SortingOrder = 7 });
        // The cursor is the head itself, so its own position is written back as the destiny and
        // the head counts as standing in place, which ropescript requires before it grows a node.
        head.AddComponent(new throwrope { cursor = head });
        // Presetting destiny to HeadAt lets the growth test pass on the first frame, whichever of
        // the two scripts updates first.
        return head.AddComponent(new ropescript { nodeprefab = node, distance = NodeSpacing, destiny = HeadAt });
    }

    private static (GameObject Station, PlayerMovement Runner) BuildRunPage(Game game)
    {
        var station = Station(game, "runStation", RunPage);
        var t = station.Transform;
        // Added to each position below because Solid sets world positions; parenting to the
        // station does not shift them.
        var o = RunPage;
        Solid(game, t, "floor", o + new Vector2(0f, -4.3f), new Vector2(5.8f, 1.4f), PropArt.Platform(new Vector2(5.8f, 1.4f)));
        // The tops rise from -3.6 (floor) to -2.15 here and -0.25 on the high ledge, steps of 1.45
        // and 1.90. Weigh changes to them against the runner's jumpSpeed.
        Solid(game, t, "ledgeLow", o + new Vector2(1.6f, -2.3f), new Vector2(1.8f, 0.3f), PropArt.Platform(new Vector2(1.8f, 0.3f)));
        Solid(game, t, "ledgeHigh", o + new Vector2(-1.6f, -0.4f), new Vector2(1.8f, 0.3f), PropArt.Platform(new Vector2(1.8f, 0.3f)));
        Solid(game, t, "wallLeft", o + new Vector2(-2.93f, 0f), new Vector2(0.3f, 10f), null);
        Solid(game, t, "wallRight", o + new Vector2(2.93f, 0f), new Vector2(0.3f, 10f), null);

        var anchor = game.CreateObject("ropeHingeAnchor", t);
        anchor.Transform.Position = new Vector3(o + new Vector2(0.6f, 2.4f), 0f);
        var anchorBody = anchor.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
        anchor.AddComponent(new SpriteRenderer { Sprite = PlaygroundArt.SwingAnchor(), SortingOrder = 4 });

        var runner = game.CreateObject("runner", t);
        runner.Transform.Position = new Vector3(RunnerStart, 0f);
        runner.AddComponent(new Rigidbody { FreezeRotation = true, Mass = 1f });
        runner.AddComponent(new BoxCollider { Size = PlaygroundArt.RunnerSize });
        runner.AddComponent(new SpriteRenderer { Sprite = PlaygroundArt.Runner(), SortingOrder = 8 });
        runner.AddComponent<Animator>();
        // With only the maximum distance enforced, the joint acts like a slack rope: the runner
        // may come nearer to the anchor but not go beyond the length.
        var swing = runner.AddComponent(new DistanceJoint { ConnectedBody = anchorBody, MaxDistanceOnly = true });
        var movement = runner.AddComponent(new PlayerMovement { speed = 1.5f, jumpSpeed = 6.5f });
        runner.AddComponent(new NewBehaviourScript { ropeHingeAnchor = anchor, ropeJoint = swing, playerMovement = movement });
        return (station, movement);
    }

    private static (GameObject Station, pathcreator Owner) BuildPathPage(Game game)
    {
        var station = Station(game, "pathStation", PathPage);
        var owner = game.CreateObject("pathCreator", station.Transform);
        // Must be set before createpath, which reads this position as the path's centre.
        owner.Transform.Position = new Vector3(PathPage + new Vector2(0f, 0.5f), 0f);
        var creator = owner.AddComponent<pathcreator>();
        // Path is null until this call. Centred on (200, 0.5), the first segment runs from (199,
        // 0.5) to (201, 0.5) with control points (199.5, 1) and (200.5, 0).
        creator.createpath();
        var curve = owner.AddComponent(new LineRenderer { Width = 0.06f, Color = Color.FromHex("#1f1a24"), SortingOrder = 4 });
        var markers = game.CreateObject("pathPoints", owner.Transform);
        owner.AddComponent(new PathEditor
        {
            creator = creator,
            curve = curve,
            markers = markers,
            anchorSprite = PlaygroundArt.PathAnchor(),
            controlSprite = PlaygroundArt.PathControl(),
        });
        return (station, creator);
    }

    private static GameObject Station(Game game, string name, Vector2 at)
    {
        var station = game.CreateObject(name);
        station.Transform.Position = new Vector3(at, 0f);
        return station;
    }

    // A static block: a box collider of `size` (none when zero) and its sprite.
    private static GameObject Solid(Game game, Transform parent, string name, Vector2 at, Vector2 size, Sprite? sprite)
    {
        var go = game.CreateObject(name, parent);
        go.Tag = "obstacles";
        go.Transform.Position = new Vector3(at, 0f);
        // Only an exact zero in both dimensions skips the collider.
        if (size != Vector2.Zero)
            go.AddComponent(new BoxCollider { Size = size });
        // With no sprite the block still collides but is not drawn, as for the side walls and the
        // lid.
        if (sprite != null)
            go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = 2 });
        return go;
    }

    /// <summary>
    /// Unlike Solid, this adds a Rigidbody, so the crate can be pushed and can fall. It carries the
    /// same "obstacles" tag.
    /// </summary>
    private static void Crate(Game game, Transform parent, string name, Vector2 at)
    {
        var size = new Vector2(0.5f, 0.5f);
        var go = game.CreateObject(name, parent);
        go.Tag = "obstacles";
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent(new Rigidbody { Mass = 0.6f });
        go.AddComponent(new BoxCollider { Size = size });
        go.AddComponent(new SpriteRenderer { Sprite = PropArt.Crate(size), SortingOrder = 3 });
    }

    /// <summary>
    /// Positions are local to the canvas. The height follows the font size, so 24 gives a box 36
    /// high, which matches the 36 between the status and hint lines.
    /// </summary>
    private static UIText Text(Game game, GameObject parent, string name, Vector2 at, float size, float width)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIText { FontSize = size, Width = width, Height = size * 1.5f, Color = Color.White });
    }
}
