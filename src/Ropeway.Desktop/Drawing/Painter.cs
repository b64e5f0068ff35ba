using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Fills shapes as triangles in window pixels through raylib's batched immediate mode. Shapes given in local
/// units take a matrix from local units to window pixels, and curves get as many segments as their size on
/// screen needs, so a shape stays smooth at any window size. Winding does not matter (culling is off).
/// Colours go out premultiplied by their alpha, for the frame's premultiplied blending (see <see cref="SpriteAtlas"/>).
/// The window has no multisampling: with <see cref="Feather"/> on, filled outlines get a one-pixel band fading to
/// nothing outside their edge, which smooths them as well at a fraction of the cost.
/// </summary>
public sealed class Painter
{
    private static readonly ConditionalWeakTable<Vector2[], int[]> Triangulations = [];
    private Vector2[] outer = new Vector2[256];
    private Vector2[] inner = new Vector2[256];
    private Vector2[] fringe = new Vector2[256];
    private (float Sin, float Cos)[]?[] turnsBy = new (float, float)[]?[97];

    /// <summary>Smooth edges with a fading band (off while rasterising at a supersampled size).</summary>
    public bool Feather { get; set; } = true;

    /// <summary>Triangles sent this frame (the speed check reads it).</summary>
    public int TriangleCount { get; private set; }

    /// <summary>A painter that works out its shapes and sends nothing (its code run once ahead, off the frame's thread).</summary>
    public Painter(bool dry = false) => this.dry = dry;

    private readonly bool dry;

    public void BeginFrame()
    {
        TriangleCount = 0;
        if (!dry)
            Rlgl.DisableBackfaceCulling();
    }

    public static Raylib_cs.Color ToRaylib(GameColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>How many window pixels one local unit covers (the matrix's mean scale).</summary>
    public static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    private static int ArcSegments(float radiusPixels, float turn)
    {
        var full = Math.Clamp((int)(MathF.Sqrt(MathF.Max(radiusPixels, 0f)) * 5f), 10, 96);
        return Math.Max(2, (int)MathF.Ceiling(full * turn));
    }

    // ---- raw triangles ------------------------------------------------------------------------------------

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, GameColor color)
    {
        if (color.A <= 0f)
            return;
        BeginTriangles();
        SetColor(color);
        Vertex(a);
        Vertex(b);
        Vertex(c);
        EndTriangles();
        TriangleCount++;
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, GameColor color)
    {
        if (color.A <= 0f)
            return;
        if (Feather)
        {
            Span<Vector2> loop = [a, b, c, d];
            FeatherLoop(loop, color, 1f);
        }

        BeginTriangles();
        SetColor(color);
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(a);
        Vertex(c);
        Vertex(d);
        EndTriangles();
        TriangleCount += 2;
    }

    /// <summary>A screen-aligned rectangle, window pixels, top-left corner and size.</summary>
    public void Rect(float x, float y, float w, float h, GameColor color) =>
        Quad(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), color);

    /// <summary>A convex outline filled as a fan.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> pts, GameColor color)
    {
        if (pts.Length < 3 || color.A <= 0f)
            return;
        if (Feather)
            FeatherLoop(pts, color, 1f);
        BeginTriangles();
        SetColor(color);
        for (var i = 1; i < pts.Length - 1; i++)
        {
            Vertex(pts[0]);
            Vertex(pts[i]);
            Vertex(pts[i + 1]);
        }

        EndTriangles();
        TriangleCount += pts.Length - 2;
    }

    /// <summary>The band between two outlines with the same number of points (closed).</summary>
    private void FillBand(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, GameColor color)
    {
        if (a.Length < 2 || color.A <= 0f)
            return;
        if (Feather)
        {
            FeatherLoop(a, color, 1f);
            FeatherLoop(b, color, -1f);
        }

        BeginTriangles();
        SetColor(color);
        for (var i = 0; i < a.Length; i++)
        {
            var j = (i + 1) % a.Length;
            Vertex(a[i]);
            Vertex(a[j]);
            Vertex(b[j]);
            Vertex(a[i]);
            Vertex(b[j]);
            Vertex(b[i]);
        }

        EndTriangles();
        TriangleCount += a.Length * 2;
    }

    // ---- shapes in local units ----------------------------------------------------------------------------

    /// <summary>A filled ellipse with radii <paramref name="radii"/> around <paramref name="center"/>.</summary>
    public void Ellipse(in Matrix3x2 m, Vector2 center, Vector2 radii, GameColor color)
    {
        var n = EllipsePoints(m, center, radii, ref outer);
        FillConvex(outer.AsSpan(0, n), color);
    }

    /// <summary>An elliptic ring <paramref name="thickness"/> thick, its outer edge at <paramref name="radii"/>.</summary>
    public void Ring(in Matrix3x2 m, Vector2 center, Vector2 radii, float thickness, GameColor color)
    {
        var t = MathF.Min(thickness, MathF.Min(radii.X, radii.Y));
        var n = EllipsePoints(m, center, radii, ref outer);
        var innerRadii = new Vector2(radii.X - t, radii.Y - t);
        EnsureCapacity(ref inner, n);
        var segments = n;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            inner[i] = Vector2.Transform(center + new Vector2(c * innerRadii.X, s * innerRadii.Y), m);
        }

        FillBand(outer.AsSpan(0, n), inner.AsSpan(0, n), color);
    }

    private static int EllipsePoints(in Matrix3x2 m, Vector2 center, Vector2 radii, ref Vector2[] into)
    {
        var n = ArcSegments(MathF.Max(radii.X, radii.Y) * PixelScale(m), 1f);
        EnsureCapacity(ref into, n);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            var (s, c) = MathF.SinCos(a);
            into[i] = Vector2.Transform(center + new Vector2(c * radii.X, s * radii.Y), m);
        }

        return n;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, corners rounded by <paramref name="radius"/>.</summary>
    public void RoundRect(in Matrix3x2 m, Vector2 center, Vector2 size, float radius, GameColor color)
    {
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        if (r * PixelScale(m) < 0.5f)
        {
            FillLocalRect(m, center, half, color);
            return;
        }

        var n = RoundRectPoints(m, center, half, r, ArcSegments(r * PixelScale(m), 0.25f), ref outer);
        FillConvex(outer.AsSpan(0, n), color);
    }

    /// <summary>The border of a rounded rectangle, <paramref name="width"/> thick, inside its edge.</summary>
    public void RoundRectOutline(in Matrix3x2 m, Vector2 center, Vector2 size, float radius, float width, GameColor color)
    {
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2f;
        var w = Math.Clamp(width, 0f, MathF.Min(half.X, half.Y));
        if (w <= 0f)
            return;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var k = ArcSegments(r * PixelScale(m), 0.25f);
        var n = RoundRectPoints(m, center, half, r, k, ref outer);
        RoundRectPoints(m, center, half - new Vector2(w), MathF.Max(0f, r - w), k, ref inner);
        FillBand(outer.AsSpan(0, n), inner.AsSpan(0, n), color);
    }

    private static int RoundRectPoints(in Matrix3x2 m, Vector2 center, Vector2 half, float r, int perCorner, ref Vector2[] into)
    {
        var n = 4 * (perCorner + 1);
        EnsureCapacity(ref into, n);
        var idx = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var cx = corner is 0 or 3 ? half.X - r : -half.X + r;
            var cy = corner is 0 or 1 ? half.Y - r : -half.Y + r;
            var start = corner * MathF.PI / 2f;
            for (var i = 0; i <= perCorner; i++)
            {
                var a = start + (i * (MathF.PI / 2f) / perCorner);
                var (s, c) = MathF.SinCos(a);
                into[idx++] = Vector2.Transform(center + new Vector2(cx + (c * r), cy + (s * r)), m);
            }
        }

        return n;
    }

    private void FillLocalRect(in Matrix3x2 m, Vector2 center, Vector2 half, GameColor color) =>
        Quad(
            Vector2.Transform(center + new Vector2(-half.X, -half.Y), m),
            Vector2.Transform(center + new Vector2(half.X, -half.Y), m),
            Vector2.Transform(center + new Vector2(half.X, half.Y), m),
            Vector2.Transform(center + new Vector2(-half.X, half.Y), m),
            color);

    /// <summary>A plain rectangle of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void LocalRect(in Matrix3x2 m, Vector2 center, Vector2 size, GameColor color) => FillLocalRect(m, center, size / 2f, color);

    /// <summary>A polygon of local points (convex or not; simple), offset by <paramref name="center"/>.</summary>
    public void Polygon(in Matrix3x2 m, Vector2 center, Vector2[] points, GameColor color)
    {
        if (points.Length < 3 || color.A <= 0f)
            return;
        EnsureCapacity(ref outer, points.Length);
        for (var i = 0; i < points.Length; i++)
            outer[i] = Vector2.Transform(center + points[i], m);
        var tris = Triangulations.GetValue(points, static p => EarClipping.Triangulate(p));
        if (Feather)
            FeatherLoop(outer.AsSpan(0, points.Length), color, 1f);
        BeginTriangles();
        SetColor(color);
        foreach (var i in tris)
            Vertex(outer[i]);
        EndTriangles();
        TriangleCount += tris.Length / 3;
    }

    /// <summary>A polyline through local points, <paramref name="width"/> local units wide, with round joins and ends.</summary>
    public void Polyline(in Matrix3x2 m, ReadOnlySpan<Vector2> localPoints, float width, GameColor color)
    {
        EnsureCapacity(ref inner, localPoints.Length);
        for (var i = 0; i < localPoints.Length; i++)
            inner[i] = Vector2.Transform(localPoints[i], m);
        ThickPolyline(inner.AsSpan(0, localPoints.Length), width * PixelScale(m), color, round: true);
    }

    /// <summary>A polyline in window pixels, <paramref name="widthPixels"/> wide; round joins and ends when asked.</summary>
    public void ThickPolyline(ReadOnlySpan<Vector2> pts, float widthPixels, GameColor color, bool round)
    {
        if (pts.Length == 0 || color.A <= 0f || widthPixels <= 0f)
            return;
        var hw = MathF.Max(widthPixels, 1f) / 2f;
        // Under five pixels wide a round end is a pixel or two: square ends, smoothed by the band like any edge,
        // look the same at a tenth of the triangles (a dashed line has two ends a dash).
        var thin = round && hw < 2.5f && pts.Length > 1;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-4f)
                continue;
            if (thin)
            {
                var along = d * (hw / len);
                if (i == 0)
                    a -= along;
                if (i + 2 == pts.Length)
                    b += along;
            }

            var nrm = new Vector2(-d.Y, d.X) * (hw / len);
            Quad(a + nrm, b + nrm, b - nrm, a - nrm, color);
        }

        if ((!round || thin) && pts.Length > 1)
            return;
        for (var i = 0; i < pts.Length; i++)
            Disc(pts[i], hw, color);
    }

    /// <summary>A circle in window pixels.</summary>
    public void Disc(Vector2 centerPixels, float radiusPixels, GameColor color)
    {
        var n = ArcSegments(radiusPixels, 1f);
        EnsureCapacity(ref outer, n);
        var turns = Turns(n);
        for (var i = 0; i < n; i++)
        {
            var (s, c) = turns[i];
            outer[i] = centerPixels + new Vector2(c * radiusPixels, s * radiusPixels);
        }

        FillConvexAsQuads(outer.AsSpan(0, n), color);
    }

    // The sines and cosines of a circle's points, by point count: the same calls as on the spot, made once.
    private (float Sin, float Cos)[] Turns(int n)
    {
        if (turnsBy.Length <= n)
            Array.Resize(ref turnsBy, n + 1);
        if (turnsBy[n] is { } made)
            return made;
        made = new (float, float)[n];
        for (var i = 0; i < n; i++)
            made[i] = MathF.SinCos(i * MathF.Tau / n);
        return turnsBy[n] = made;
    }

    /// <summary>
    /// <see cref="FillConvex"/>'s triangles, in its order and with its colours, sent as quads: raylib splits a quad
    /// (a, b, c, d) into (a, b, c) and (a, c, d), which is a pair of the feather's triangles, and a pair of the fan's
    /// (an odd last one with its end point twice: nothing to fill). Two thirds of the vertices and half the colour
    /// calls for the same picture to the pixel: a burst's particles (the win's confetti) are hundreds of small
    /// discs. A recorded frame gets the triangles themselves, so that its replay draws them as FillConvex would.
    /// </summary>
    private void FillConvexAsQuads(ReadOnlySpan<Vector2> pts, GameColor color)
    {
        var n = pts.Length;
        if (n < 3 || color.A <= 0f)
            return;
        var feathered = Feather && Fringe(pts, 1f);
        if (dry)
            return;
        var capture = FrameCapture.Active;

        // Quads go on in the batch's open quads, which a sprite may have left on its atlas page: untextured ones
        // draw with raylib's white texture, as its own shapes do.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        if (feathered)
        {
            var edge = ToPremultiplied(color with { A = color.A * 0.5f });
            var clear = ToPremultiplied(GameColor.Clear);
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
                Rlgl.Vertex2f(pts[i].X, pts[i].Y);
                Rlgl.Vertex2f(pts[j].X, pts[j].Y);
                Rlgl.Color4ub(clear.R, clear.G, clear.B, clear.A);
                Rlgl.Vertex2f(fringe[j].X, fringe[j].Y);
                Rlgl.Vertex2f(fringe[i].X, fringe[i].Y);
                if (capture != null)
                {
                    capture.Color(edge.R, edge.G, edge.B, edge.A);
                    capture.Vertex(pts[i].X, pts[i].Y);
                    capture.Vertex(pts[j].X, pts[j].Y);
                    capture.Color(clear.R, clear.G, clear.B, clear.A);
                    capture.Vertex(fringe[j].X, fringe[j].Y);
                    capture.Color(edge.R, edge.G, edge.B, edge.A);
                    capture.Vertex(pts[i].X, pts[i].Y);
                    capture.Color(clear.R, clear.G, clear.B, clear.A);
                    capture.Vertex(fringe[j].X, fringe[j].Y);
                    capture.Vertex(fringe[i].X, fringe[i].Y);
                }
            }

            TriangleCount += 2 * n;
        }

        var fill = ToPremultiplied(color);
        Rlgl.Color4ub(fill.R, fill.G, fill.B, fill.A);
        capture?.Color(fill.R, fill.G, fill.B, fill.A);
        for (var i = 1; i < n - 1; i += 2)
        {
            var last = pts[Math.Min(i + 2, n - 1)];
            Rlgl.Vertex2f(pts[0].X, pts[0].Y);
            Rlgl.Vertex2f(pts[i].X, pts[i].Y);
            Rlgl.Vertex2f(pts[i + 1].X, pts[i + 1].Y);
            Rlgl.Vertex2f(last.X, last.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        if (capture != null)
        {
            for (var i = 1; i < n - 1; i++)
            {
                capture.Vertex(pts[0].X, pts[0].Y);
                capture.Vertex(pts[i].X, pts[i].Y);
                capture.Vertex(pts[i + 1].X, pts[i + 1].Y);
            }
        }

        TriangleCount += n - 2;
    }

    /// <summary>
    /// A one-pixel band along a closed outline (window pixels), from half the colour at the edge to nothing,
    /// outside the shape (<paramref name="side"/> 1) or inside a hole's edge (-1).
    /// </summary>
    private void FeatherLoop(ReadOnlySpan<Vector2> loop, GameColor color, float side)
    {
        if (!Fringe(loop, side))
            return;
        var n = loop.Length;
        var edge = color with { A = color.A * 0.5f };
        BeginTriangles();
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            SetColor(edge);
            Vertex(loop[i]);
            Vertex(loop[j]);
            SetColor(GameColor.Clear);
            Vertex(fringe[j]);
            SetColor(edge);
            Vertex(loop[i]);
            SetColor(GameColor.Clear);
            Vertex(fringe[j]);
            Vertex(fringe[i]);
        }

        EndTriangles();
        TriangleCount += 2 * n;
    }

    // The outer edge of the feather band of a closed outline into `fringe`; false for an outline too thin to have one.
    private bool Fringe(ReadOnlySpan<Vector2> loop, float side)
    {
        var n = loop.Length;
        if (n < 3)
            return false;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % n];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        if (MathF.Abs(area) < 1e-3f)
            return false;
        var sign = area > 0f ? side : -side;
        EnsureCapacity(ref fringe, n);
        for (var i = 0; i < n; i++)
        {
            var prev = loop[(i + n - 1) % n];
            var cur = loop[i];
            var next = loop[(i + 1) % n];
            var n1 = EdgeNormal(prev, cur, sign);
            var n2 = EdgeNormal(cur, next, sign);
            var bis = n1 + n2;
            var len = bis.Length();
            if (len < 1e-4f)
            {
                fringe[i] = cur + n2;
                continue;
            }

            bis /= len;
            fringe[i] = cur + (bis / MathF.Max(Vector2.Dot(bis, n2 == Vector2.Zero ? n1 : n2), 0.5f));
        }

        return true;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        var len = d.Length();
        return len < 1e-5f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (sign / len);
    }

    private static void EnsureCapacity(ref Vector2[] buffer, int n)
    {
        if (buffer.Length < n)
            Array.Resize(ref buffer, Math.Max(n, buffer.Length * 2));
    }

    private void BeginTriangles()
    {
        if (!dry)
            Rlgl.Begin(DrawMode.Triangles);
    }

    private void EndTriangles()
    {
        if (!dry)
            Rlgl.End();
    }

    private void SetColor(GameColor c)
    {
        var (r, g, b, a) = (ToByte(c.R * c.A), ToByte(c.G * c.A), ToByte(c.B * c.A), ToByte(c.A));
        if (dry)
            return;
        Rlgl.Color4ub(r, g, b, a);
        FrameCapture.Active?.Color(r, g, b, a);
    }

    /// <summary>A colour premultiplied by its alpha, for raylib calls drawn under the frame's premultiplied blending.</summary>
    public static Raylib_cs.Color ToPremultiplied(GameColor c) => new(ToByte(c.R * c.A), ToByte(c.G * c.A), ToByte(c.B * c.A), ToByte(c.A));

    private void Vertex(Vector2 p)
    {
        if (dry)
            return;
        Rlgl.Vertex2f(p.X, p.Y);
        FrameCapture.Active?.Vertex(p.X, p.Y);
    }
}
