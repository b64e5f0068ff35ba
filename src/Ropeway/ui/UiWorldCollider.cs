using System.Numerics;

namespace Ropeway.Ui;

/// <summary>
/// Keeps a box collider in the physics world over a user-interface widget: at the world point under the widget's
/// centre and at the widget's size, enabled only while the widget is shown and has an area. Widgets live in canvas
/// units and do not move with the camera, so the box is placed through the screen: canvas to screen, then screen to
/// world with the main camera, the same way the pointer goes to the world. A point query at the pointer's world point
/// then finds the box exactly when the pointer is over the widget.
/// </summary>
/// <remarks>
/// Runs in its first frame and in every frame; create it before the behaviours that query at the pointer, so that
/// they see this frame's placement. The box is a trigger: it takes part in no collision.
/// </remarks>
public sealed class UiWorldCollider : Behaviour
{
    /// <summary>The widget the box stands for.</summary>
    public Widget widget = null!;

    private BoxCollider box = null!;
    private Vector2 lastCentre = new(float.NaN);
    private Vector2 lastSize = new(float.NaN);
    private bool lastEnabled;

    /// <summary>Smallest side, world units, below which the widget counts as folded away.</summary>
    public const float MinSide = 1e-3f;

    protected internal override void Awake()
    {
        box = GetComponent<BoxCollider>() ?? GameObject.AddComponent(new BoxCollider());
        box.IsTrigger = true;
        box.Layer = PhysicsLayer.UI;
    }

    protected internal override void Start() => Sync();

    protected internal override void Update() => Sync();

    /// <summary>World centre of a canvas point through the screen and the main camera.</summary>
    public static Vector2 CanvasToWorld(Game game, Vector2 canvasPoint) =>
        game.Camera.ScreenToWorld(game.Ui.CanvasToScreen(canvasPoint));

    /// <summary>World size of a canvas size (the playfield's height in canvas units is the camera's view height).</summary>
    public static Vector2 CanvasSizeToWorld(Game game, Vector2 canvasSize) =>
        canvasSize * (game.Camera.WorldHeight / Camera.ReferenceHeight);

    private void Sync()
    {
        var centre = CanvasToWorld(Game, widget.CanvasPosition);
        var size = CanvasSizeToWorld(Game, widget.CanvasSize);
        var enabled = widget.IsVisible && size.X > MinSide && size.Y > MinSide;
        if (centre == lastCentre && size == lastSize && enabled == lastEnabled)
            return;
        lastCentre = centre;
        lastSize = size;
        lastEnabled = enabled;
        Transform.Position = new Vector3(centre, 0f);
        Transform.Rotation = 0f;
        if (enabled)
            box.Size = size;
        box.Enabled = enabled;
        Physics.SyncTransforms();
    }
}
