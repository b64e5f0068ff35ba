using System.Numerics;

namespace Ropeway.Rope;

/// <summary>
/// A bare finger drag: while the finger is down anywhere the body's velocity chases the finger's world point; the
/// frame the finger lifts the body stops. No guards.
/// </summary>
public sealed class testingDrag : Behaviour
{
    /// <summary>Velocity per unit of distance between the body and the finger.</summary>
    public const float DragGain = 10f;

    private float distanceCamera;
    private Rigidbody rb = null!;

    /// <summary>Depth of the finger's world point; the camera is orthographic, so it does not move the point.</summary>
    public float DistanceCamera => distanceCamera;

    protected internal override void Start()
    {
        distanceCamera = Vector3.Distance(Transform.Position, Game.Camera.Position);
        rb = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"testingDrag on '{GameObject.Name}' needs a Rigidbody on the same object");
    }

    protected internal override void Update() => dragGamePlay();

    public void dragGamePlay()
    {
        if (Input.PointerHeld)
        {
            Log.Write("Drag");
            var w = Game.Camera.ScreenToWorld(Input.PointerScreenPosition);
            var p = Transform.Position;
            rb.Velocity = new Vector2(w.X - p.X, w.Y - p.Y) * DragGain;
        }

        if (Input.PointerReleased)
            rb.Velocity = Vector2.Zero;
    }
}
