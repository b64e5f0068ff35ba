using System.Numerics;

namespace Ropeway.Rope;

/// <summary>
/// A side-view character: runs with the "Horizontal" axis and jumps with the "Jump" axis while it stands on
/// something. The running force steers the x velocity toward the axis times 2 × <see cref="speed"/>; in the air
/// there is no running force and no jump. The sprite faces the run direction and "Speed" follows the axis.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    // The ground test: a short ray just below the sprite's bottom edge.
    private const float RayGap = 0.04f;
    private const float RayLength = 0.025f;

    public float speed = 1f;
    public float jumpSpeed = 3f;

    /// <summary>The character stands on something; refreshed every frame.</summary>
    public bool groundCheck;

    private SpriteRenderer playerSprite = null!;
    private Rigidbody rBody = null!;
    private Animator animator = null!;
    private float jumpInput;
    private float horizontalInput;

    public bool isSwinging;
    public bool isJumping;

    public float JumpInput => jumpInput;
    public float HorizontalInput => horizontalInput;

    protected internal override void Awake()
    {
        playerSprite = GetComponent<SpriteRenderer>() ?? throw Missing("a SpriteRenderer");
        rBody = GetComponent<Rigidbody>() ?? throw Missing("a Rigidbody");
        animator = GetComponent<Animator>() ?? throw Missing("an Animator");
    }

    protected internal override void Update()
    {
        jumpInput = Input.GetAxis("Jump");
        horizontalInput = Input.GetAxis("Horizontal");
        var (min, max) = playerSprite.Bounds;
        var halfHeight = (max.Y - min.Y) / 2f;
        var p = Transform.Position;
        var from = new Vector2(p.X, p.Y - halfHeight - RayGap);
        groundCheck = Physics.Raycast(from, -Vector2.UnitY, RayLength).Collider != null;
    }

    protected internal override void FixedUpdate()
    {
        if (horizontalInput != 0f)
        {
            animator.SetFloat("Speed", MathF.Abs(horizontalInput));
            playerSprite.FlipX = horizontalInput < 0f;
            if (groundCheck)
            {
                var f = 2f * speed;
                rBody.AddForce(new Vector2(f * ((horizontalInput * f) - rBody.Velocity.X), 0f));
            }
        }
        else
        {
            animator.SetFloat("Speed", 0f);
        }

        if (groundCheck && jumpInput > 0f)
            rBody.Velocity = new Vector2(rBody.Velocity.X, jumpSpeed);
    }

    private InvalidOperationException Missing(string what) =>
        new($"PlayerMovement on '{GameObject.Name}' needs {what} on the same object");
}
