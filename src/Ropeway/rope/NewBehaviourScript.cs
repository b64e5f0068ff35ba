using System.Numerics;

namespace Ropeway.Rope;

/// <summary>
/// The set-up of a rope-swing aiming control on a character: the swing's joint starts switched off, and the
/// character's position is kept up to date. Nothing aims or fires the rope yet.
/// </summary>
public sealed class NewBehaviourScript : Behaviour
{
    public GameObject? crosshair;
    public SpriteRenderer? crosshairSprite;
    public PlayerMovement? playerMovement;

    // Declared for the swing to come; nothing attaches the rope yet.
#pragma warning disable CS0649
    private bool ropeAttached;
#pragma warning restore CS0649

    /// <summary>The anchor the swing's rope hangs from.</summary>
    public GameObject ropeHingeAnchor = null!;

    /// <summary>The joint that holds the character on the rope.</summary>
    public DistanceJoint ropeJoint = null!;

    private Vector2 playerPosition;
    private Rigidbody? ropeHingeAnchorRb;
    private SpriteRenderer? ropeHingeAnchorSprite;

    public bool RopeAttached => ropeAttached;
    public Vector2 PlayerPosition => playerPosition;
    public Rigidbody? RopeHingeAnchorRb => ropeHingeAnchorRb;
    public SpriteRenderer? RopeHingeAnchorSprite => ropeHingeAnchorSprite;

    protected internal override void Awake()
    {
        ropeJoint.Enabled = false;
        var p = Transform.Position;
        playerPosition = new Vector2(p.X, p.Y);
        ropeHingeAnchorRb = ropeHingeAnchor.GetComponent<Rigidbody>();
        ropeHingeAnchorSprite = ropeHingeAnchor.GetComponent<SpriteRenderer>();
    }

    protected internal override void Update()
    {
        var p = Transform.Position;
        playerPosition = new Vector2(p.X, p.Y);
    }
}
