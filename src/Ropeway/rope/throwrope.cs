using System.Numerics;

namespace Ropeway.Rope;

/// <summary>Tells a rope head where it should stand: every frame it writes the position of <see cref="cursor"/> into the head's destiny.</summary>
public sealed class throwrope : Behaviour
{
    /// <summary>An object that carries a <see cref="ropescript"/>.</summary>
    public GameObject cursor = null!;

    public GameObject? hook;

    private GameObject? currenthook;

    /// <summary>The cursor as of the last frame.</summary>
    public GameObject? CurrentHook => currenthook;

    protected internal override void Start()
    {
    }

    protected internal override void Update()
    {
        var p = cursor.Transform.Position;
        currenthook = cursor;
        var rope = cursor.GetComponent<ropescript>()
            ?? throw new InvalidOperationException($"throwrope on '{GameObject.Name}': cursor '{cursor.Name}' has no ropescript");
        rope.destiny = new Vector2(p.X, p.Y);
    }
}
