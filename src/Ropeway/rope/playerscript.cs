using System.Numerics;
using Ropeway.Level;
using Ropeway.Ui;

namespace Ropeway.Rope;

/// <summary>
/// The rope handle. The player drags it by one finger from the start platform to the target, the rope following it;
/// lifted over the target it snaps onto the hook and turns the rope green. From then on every frame of a held finger
/// (not begun on the skip or settings button nor with the settings open, settings closed) runs the level's release
/// timer and locks the level, and while the level is locked the waypoint path is rebuilt from the rope every frame.
/// </summary>
public sealed class playerscript : Behaviour
{
    /// <summary>Velocity per unit of distance between the handle and the finger while dragging.</summary>
    public const float DragGain = 20f;

    /// <summary>The handle has been released on the target and is fixed; never set back.</summary>
    public bool reached;

    /// <summary>The handle currently overlaps the target.</summary>
    public bool go;

    // The handle's own collider, disabled once it is fixed.
    private CircleCollider box = null!;

    /// <summary>The point on the target onto which the handle snaps.</summary>
    public GameObject hook = null!;

    /// <summary>Shows "touching" while the handle overlaps the target.</summary>
    public Animator circle = null!;

    /// <summary>The rope; its mesh renderer turns green when the handle is fixed.</summary>
    public GameObject rope = null!;

    // Depth of the handle from the camera, for turning the finger into a world point.
    private float distanceCamera;

    private bool isBoxDrag;

    private Rigidbody rb = null!;

    // Colliders under the finger when a drag may start.
    private readonly List<Collider> underFinger = [];

    private static readonly Color Fixed = new(0f, 1f, 0f, 1f);

    // The people-on-rope count is logged every frame; its usual values are written once, not every frame.
    private static readonly string[] CountTexts = MakeCountTexts(256);
    private int bigCount;
    private string? bigCountText;

    /// <summary>A drag of the handle is in progress.</summary>
    public bool IsDragging => isBoxDrag;

    /// <summary>Depth of the finger's world point; the camera is orthographic, so it does not move the point.</summary>
    public float DistanceCamera => distanceCamera;

    protected internal override void Start()
    {
        box = GetComponent<CircleCollider>() ?? throw Missing("a CircleCollider");
        distanceCamera = Vector3.Distance(Transform.Position, Game.Camera.Position);
        rb = GetComponent<Rigidbody>() ?? throw Missing("a Rigidbody");
    }

    protected internal override void Update()
    {
        var gm = gamemanager.Instance!;
        if (reached && Input.PointerHeld && !eventBtnSetting.isOpenNodeSetting && !isBoxDrag && !TouchIsGuarded())
        {
            gm.timer();
            gm.locked = true;
        }

        if (gm.locked)
            gm.calculate();
        mousecntrl();
        dragGamePlay();
        KeepInView();
        var n = gm.indexPeopleOnRope;
        if ((uint)n < (uint)CountTexts.Length)
        {
            Log.Write(CountTexts[n]);
        }
        else
        {
            // A crowd past the table: the text is made when the count changes, not every frame.
            if (n != bigCount || bigCountText is null)
            {
                bigCount = n;
                bigCountText = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            Log.Write(bigCountText);
        }
    }

    /// <summary>Finger lift: over the target it fixes the handle on the hook.</summary>
    public void mousecntrl()
    {
        if (!Input.PointerReleased || !go)
            return;
        LoadGameLevels.instanceLevels!.btnSkins.SetActive(false);
        Transform.Position = hook.Transform.Position;
        rope.GetComponent<MeshRenderer>()!.MaterialColor = Fixed;
        reached = true;
        box.Enabled = false;
        var gm = gamemanager.Instance!;
        if (gm.levelNow <= 1)
            gm.hideTutorial();
    }

    /// <summary>Dragging: a press on a "boxDrag" collider starts it, the handle's velocity chases the finger, a lift ends it.</summary>
    public void dragGamePlay()
    {
        if (!IsSkinPopupActive() && Input.PointerHeld)
        {
            if (!isBoxDrag)
            {
                var gm = gamemanager.Instance!;
                if (gm.indexPeopleOnRope <= 0 && !reached)
                {
                    var p = Game.Camera.ScreenToWorld(Input.PointerScreenPosition);
                    if (GrabsHandle(p))
                    {
                        isBoxDrag = true;
                        gm.locked = false;
                    }
                }
            }

            if (isBoxDrag)
            {
                Log.Write("Drag");
                var w = InView(Game.Camera.ScreenToWorld(Input.PointerScreenPosition));
                var pos = Transform.Position;
                rb.Velocity = new Vector2(w.X - pos.X, w.Y - pos.Y) * DragGain;
            }
        }

        // A lift ends the drag, also one made while a menu or an advert had the pointer (that lift never reaches the
        // level): else the handle would fly on with its last velocity once the level runs again.
        if (Input.PointerReleased || (isBoxDrag && !Input.PointerHeldRaw))
        {
            rb.Velocity = Vector2.Zero;
            isBoxDrag = false;
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player")
        {
            Log.Write("Player Reached..!!");
            go = true;
            circle.SetBool("touching", true);
        }

        if (other.GameObject.Tag == "obstacles")
            Log.Write("touched..");
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == "obstacles")
            Log.Write("touched..");
        if (other.GameObject.Tag == "Player")
        {
            circle.SetBool("touching", false);
            go = false;
        }
    }

    // A handle left at an edge of the playfield must stay where a finger can pick it up again: its whole circle is
    // kept in view while it is loose (once fixed it sits on the hook).
    private void KeepInView()
    {
        if (reached)
            return;
        var pos = Transform.Position;
        var p = new Vector2(pos.X, pos.Y);
        var inside = InView(p);
        if (inside != p)
            Transform.Position = new Vector3(inside, pos.Z);
    }

    private Vector2 InView(Vector2 p)
    {
        var cam = Game.Camera;
        var scale = Transform.LossyScale;
        var r = box.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var hx = MathF.Max((cam.WorldWidth / 2f) - r, 0f);
        var hy = MathF.Max((cam.WorldHeight / 2f) - r, 0f);
        // The banner's strip along the bottom is not the handle's: a handle dropped there would sit under the advert.
        var bottom = cam.Position.Y - hy;
        if (Game.Ads is HouseAdvertisingService { BannerShown: true })
            bottom = MathF.Min(cam.Position.Y + hy, bottom + (HouseAdvertisingService.BannerHeight * cam.WorldHeight / Camera.ReferenceHeight));
        return new Vector2(Math.Clamp(p.X, cam.Position.X - hx, cam.Position.X + hx), Math.Clamp(p.Y, bottom, cam.Position.Y + hy));
    }

    // The handle passes through obstacles and may be left inside one; the obstacle must not hide it from the
    // finger, so every collider at the point counts, not only the first one the physics finds.
    private bool GrabsHandle(Vector2 point)
    {
        Physics.OverlapPointAll(point, underFinger, layerMask: PhysicsLayers.Everything);
        var found = false;
        foreach (var c in underFinger)
        {
            if (c.GameObject.Tag == "boxDrag")
            {
                found = true;
                break;
            }
        }

        underFinger.Clear();
        return found;
    }

    // The touch began on the skip or settings button, or with the settings node open: the touch that folds the node
    // away is meant for the node, not for the people.
    private static bool TouchIsGuarded()
    {
        var guard = localPositionBtn.Instance
            ?? throw new InvalidOperationException("playerscript: the levels scene has no localPositionBtn (button guard)");
        return guard.isBtnSkip || guard.isBtnSetting || guard.isOpenSetting;
    }

    private static bool IsSkinPopupActive()
    {
        var popup = eventSkins.instanceEvenSkins?.popupSkins;
        return popup != null && popup.ActiveInHierarchy;
    }

    private static string[] MakeCountTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private InvalidOperationException Missing(string what) =>
        new($"playerscript on '{GameObject.Name}' needs {what} on the same object");
}
