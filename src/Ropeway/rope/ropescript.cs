using System.Numerics;

namespace Ropeway.Rope;

/// <summary>
/// The head of a rope built from physics nodes. While the head stands on <see cref="destiny"/> the last node's hinge
/// holds the holder (the object tagged "Player"), and whenever the holder is farther than <see cref="distance"/> from
/// the last node one more node grows toward it, at most one a frame. The chain is drawn as a line through the nodes
/// and the holder. A collision with anything that is not a node starts the growth from the head again.
/// </summary>
public sealed class ropescript : Behaviour
{
    // Unity's vector equality: closer than 1e-5.
    private const float SameSpotSquared = 1e-10f;

    /// <summary>Where the head must stand for the chain to grow; written every frame by <see cref="throwrope"/>.</summary>
    public Vector2 destiny;

    /// <summary>The head's position, refreshed every frame.</summary>
    public Vector2 currentpos;

    /// <summary>Node spacing: the holder must be farther than this from the last node for a node to grow.</summary>
    public float distance = 2f;

    public float speed = 1f;

    /// <summary>Template of one node: a rigid body and a hinge joint.</summary>
    public GameObject nodeprefab = null!;

    /// <summary>The holder at the far end of the chain.</summary>
    public GameObject player = null!;

    /// <summary>The last node of the chain, whose hinge holds the holder or the next node.</summary>
    public GameObject lastnod = null!;

    /// <summary>Draws the chain.</summary>
    public LineRenderer lr = null!;

    /// <summary>New nodes become its children.</summary>
    public GameObject nodespos = null!;

    /// <summary>Set once a node has been made.</summary>
    public bool done;

    private int vertexcount = 2;

    /// <summary>The head, then every node made, in order.</summary>
    public List<GameObject> nodes = [];

    /// <summary>Vertices the line is drawn with: one more than <see cref="nodes"/> has entries.</summary>
    public int VertexCount => vertexcount;

    protected internal override void Start()
    {
        nodespos = Game.FindWithTag("parent") ?? throw Missing("an active object tagged \"parent\"");
        lr = GetComponent<LineRenderer>() ?? throw Missing("a LineRenderer on the head");
        player = Game.FindWithTag("Player") ?? throw Missing("an active object tagged \"Player\"");
        lastnod = GameObject;
        nodes.Add(GameObject);
    }

    protected internal override void Update()
    {
        var p = Transform.Position;
        currentpos = new Vector2(p.X, p.Y);
        if (Vector2.DistanceSquared(currentpos, destiny) < SameSpotSquared)
        {
            HingeOf(lastnod).ConnectedBody = BodyOf(player);
            if (Vector2.Distance(Flat(player), Flat(lastnod)) > distance)
                createnod();
        }

        renderline();
    }

    /// <summary>Appends one node, <see cref="distance"/> from the last node toward the holder, and hinges it on.</summary>
    public void createnod()
    {
        var from = Flat(lastnod);
        var toward = Flat(player) - from;
        var length = toward.Length();
        var d = length > 1e-5f ? toward / length : Vector2.Zero;
        var at = from + (d * distance);
        var node = Instantiate(nodeprefab, new Vector3(at, 0f), 0f, nodespos.Transform);
        HingeOf(lastnod).ConnectedBody = BodyOf(node);
        lastnod = node;
        nodes.Add(node);
        vertexcount++;
        done = true;
    }

    /// <summary>Writes the nodes and then the holder into the line.</summary>
    public void renderline()
    {
        lr.SetPositionCount(vertexcount);
        for (var i = 0; i < nodes.Count; i++)
            lr.SetPosition(i, nodes[i].Transform.Position);
        lr.SetPosition(nodes.Count, player.Transform.Position);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "node")
        {
            Log.Write("worked!!");
            lastnod = GameObject;
        }
    }

    private static Vector2 Flat(GameObject go)
    {
        var p = go.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private HingeJoint HingeOf(GameObject go) =>
        go.GetComponent<HingeJoint>() ?? throw new InvalidOperationException($"ropescript on '{GameObject.Name}': node '{go.Name}' has no HingeJoint");

    private Rigidbody BodyOf(GameObject go) =>
        go.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"ropescript on '{GameObject.Name}': '{go.Name}' has no Rigidbody");

    private InvalidOperationException Missing(string what) =>
        new($"ropescript on '{GameObject.Name}' needs {what}");
}
