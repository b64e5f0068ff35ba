using System.Numerics;

namespace Ropeway.Rope;

/// <summary>
/// Edits a <see cref="pathcreator"/>'s path in the playground: a press on a point grabs it and the point follows the
/// finger until the lift; a press on empty ground (not on a button) adds a segment ending there. Draws the path as a
/// smooth cubic chain, each anchor as a square and each control point as a ring joined to its anchor.
/// </summary>
public sealed class PathEditor : Behaviour
{
    /// <summary>How close to a point (world units) a press must be to grab it.</summary>
    public const float PickRadius = 0.3f;

    public const int SamplesPerSegment = 24;

    public pathcreator creator = null!;

    /// <summary>The curve's line.</summary>
    public LineRenderer curve = null!;

    /// <summary>Parent of one marker per point, in point order.</summary>
    public GameObject markers = null!;

    public Sprite anchorSprite = null!;
    public Sprite controlSprite = null!;
    public Color handleColor = Color.FromHex("#3d7bd9");

    private int dragging = -1;

    /// <summary>The point following the finger, or -1.</summary>
    public int Dragging => dragging;

    protected internal override void Start()
    {
        if (creator.Path == null)
            creator.createpath();
        Redraw();
    }

    protected internal override void Update()
    {
        var path = creator.Path;
        var w = Game.Camera.ScreenToWorld(Input.PointerScreenPosition);
        if (Input.PointerPressed && !Game.Ui.PointerOverUi)
        {
            dragging = Nearest(path, w);
            if (dragging < 0)
            {
                path.addsegment(w);
                Redraw();
            }
        }

        if (dragging >= 0 && Input.PointerHeld && path[dragging] != w)
        {
            path.movepoint(dragging, w);
            Redraw();
        }

        if (Input.PointerReleased)
            dragging = -1;
    }

    /// <summary>Brings the curve and the markers up to date with the path.</summary>
    public void Redraw()
    {
        var path = creator.Path;
        var segments = path.numsegment;
        curve.SetPositionCount((segments * SamplesPerSegment) + 1);
        var k = 0;
        for (var s = 0; s < segments; s++)
        {
            var p0 = path[3 * s];
            var p1 = path[(3 * s) + 1];
            var p2 = path[(3 * s) + 2];
            var p3 = path[(3 * s) + 3];
            for (var j = s == 0 ? 0 : 1; j <= SamplesPerSegment; j++)
                curve.Points[k++] = new Vector3(Bezier(p0, p1, p2, p3, j / (float)SamplesPerSegment), 0f);
        }

        var t = markers.Transform;
        for (var i = 0; i < path.numpoints; i++)
        {
            var marker = i < t.ChildCount ? t.GetChild(i).GameObject : MakeMarker(i);
            marker.Transform.Position = new Vector3(path[i], 0f);
            if (i % 3 != 0)
            {
                var anchor = path[i % 3 == 1 ? i - 1 : i + 1];
                var line = marker.GetComponent<LineRenderer>()!;
                line.Points[0] = new Vector3(anchor, 0f);
                line.Points[1] = new Vector3(path[i], 0f);
            }
        }
    }

    /// <summary>The cubic curve through p0 and p3 pulled toward p1 and p2, at <paramref name="t"/> from 0 to 1.</summary>
    public static Vector2 Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    private static int Nearest(path path, Vector2 w)
    {
        var best = -1;
        var bestSq = PickRadius * PickRadius;
        for (var i = 0; i < path.numpoints; i++)
        {
            var d = Vector2.DistanceSquared(path[i], w);
            if (d <= bestSq)
            {
                best = i;
                bestSq = d;
            }
        }

        return best;
    }

    private GameObject MakeMarker(int i)
    {
        var anchor = i % 3 == 0;
        var marker = Game.CreateObject(anchor ? "pathAnchor" : "pathControl", markers.Transform);
        marker.AddComponent(new SpriteRenderer { Sprite = anchor ? anchorSprite : controlSprite, SortingOrder = anchor ? 6 : 5 });
        if (!anchor)
            marker.AddComponent(new LineRenderer { Points = [Vector3.Zero, Vector3.Zero], Width = 0.025f, Color = handleColor, SortingOrder = 3 });
        return marker;
    }
}
