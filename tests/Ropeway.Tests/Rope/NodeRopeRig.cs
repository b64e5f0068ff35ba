using System.Numerics;
using Ropeway.Rope;

namespace Ropeway.Tests.Rope;

/// <summary>
/// A node-rope head at the origin, fixed, pointed at itself by a throwrope; the holder tagged "Player" 5 to the
/// right; nodes of spacing 2 that are held still (kinematic), as is the holder, so only the rope's own rules move
/// anything. Gravity is off.
/// </summary>
internal sealed class NodeRopeRig
{
    public const float Frame = 1f / 60f;

    public NodeRopeRig(Vector2? holderAt = null, bool aimed = true)
    {
        Game = new Game();
        Game.Physics.Gravity = Vector2.Zero;
        Parent = Game.CreateObject("nodes");
        Parent.Tag = "parent";

        Holder = Game.CreateObject("holder");
        Holder.Tag = "Player";
        Holder.Transform.Position = new Vector3(holderAt ?? new Vector2(5f, 0f), 0f);
        HolderBody = Holder.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });

        var node = Game.CreateTemplate("node");
        node.Tag = "node";
        node.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        node.AddComponent(new HingeJoint { ConnectedBody = HolderBody });
        node.AddComponent<node_script>();

        Head = Game.CreateObject("head");
        Head.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
        Head.AddComponent(new CircleCollider { Radius = 0.3f });
        Head.AddComponent(new HingeJoint());
        Line = Head.AddComponent(new LineRenderer());
        if (aimed)
            Head.AddComponent(new throwrope { cursor = Head });
        Rope = Head.AddComponent(new ropescript { nodeprefab = node, destiny = aimed ? Vector2.Zero : new Vector2(0f, 3f) });
    }

    public Game Game { get; }
    public GameObject Parent { get; }
    public GameObject Holder { get; }
    public Rigidbody HolderBody { get; }
    public GameObject Head { get; }
    public LineRenderer Line { get; }
    public ropescript Rope { get; }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Game.Tick(Frame);
    }

    public static Vector2 At(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);
}
