using System.Numerics;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Draws the world from its components in sorting order: sprite renderers, line renderers, mesh renderers
/// (the rope's band in its material colour) and live particles. Objects under a canvas belong to the user
/// interface and are left to <see cref="UiDrawer"/>. Animation parameters choose the look: a true boolean
/// parameter selects the sprite variant of that name, else a float parameter that is not 0 plays the sprite's cycle
/// of that name; without either "touching" brightens the sprite and "aniBoom" blows it up and fades it out.
/// Whatever lies under an opaque sprite that fills the whole playfield (a background) is not drawn.
/// What objects will show next (<see cref="ShowsNext"/>: the next level, the next background) is walked every
/// <see cref="AheadFrames"/> frames with the sprite painter preparing, so that the atlas makes those rasters in
/// quiet frames before they show.
/// </summary>
public sealed class WorldDrawer(SpritePainter sprites)
{
    public const float BoomSeconds = 0.6f;

    /// <summary>Every this many frames the pictures of what shows next are asked for ahead.</summary>
    public const int AheadFrames = 30;

    private readonly List<DrawItem> items = new(1024);
    private readonly List<Vector2> scratch = new(256);
    private readonly Dictionary<Sprite, SpriteCover> covers = [];
    private readonly List<ShowsNext> upcoming = [];
    private readonly List<(GameObject? Template, Sprite? Sprite, GameObject[]? Copies)> seen = [];
    private int framesToAhead;
    private Matrix3x2 worldToWindow;
    private float pixelsPerUnit;
    private int sequence;

    private Painter Painter => sprites.Painter;

    /// <summary>Things drawn in the last frame.</summary>
    public int ItemCount => items.Count;

    /// <summary>Sprite renderers among them.</summary>
    public int SpriteCount { get; private set; }

    /// <summary>Things left out of the last frame: wholly covered by an opaque sprite drawn over them.</summary>
    public int HiddenCount { get; private set; }

    /// <summary>Draws a template tree (the editor's level, which never runs) through <paramref name="toWindow"/>.</summary>
    public void DrawTree(GameObject root, in Matrix3x2 toWindow, float unitPixels)
    {
        worldToWindow = toWindow;
        pixelsPerUnit = unitPixels;
        items.Clear();
        upcoming.Clear();
        sequence = 0;
        Collect(root);
        items.Sort(DrawItem.Compare);
        SpriteCount = 0;
        HiddenCount = 0;
        foreach (var item in items)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    SpriteCount++;
                    DrawSprite((SpriteRenderer)item.Component!, 0d);
                    break;
                case DrawKind.Line:
                    DrawLine((LineRenderer)item.Component!);
                    break;
                case DrawKind.Mesh:
                    DrawMesh((MeshRenderer)item.Component!);
                    break;
            }
        }
    }

    public void Draw(Game game, in Letterbox box)
    {
        var cam = game.Camera;
        pixelsPerUnit = cam.PixelsPerUnit;
        var cx = cam.Position.X;
        var cy = cam.Position.Y;
        worldToWindow = new Matrix3x2(
            pixelsPerUnit, 0f,
            0f, -pixelsPerUnit,
            box.OffsetX + (box.ViewWidth / 2f) - (cx * pixelsPerUnit),
            box.OffsetY + (box.ViewHeight / 2f) + (cy * pixelsPerUnit));

        items.Clear();
        upcoming.Clear();
        sequence = 0;
        var roots = game.Roots;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i]);
        var live = game.Particles.Live;
        for (var i = 0; i < live.Length; i++)
            items.Add(new DrawItem { Order = live[i].SortingOrder, Sequence = sequence++, Kind = DrawKind.Particle, ParticleIndex = i });
        items.Sort(DrawItem.Compare);
        SpriteCount = 0;
        var first = TopCover(box);
        HiddenCount = first;

        var now = game.Time.TimeSinceStart;
        for (var n = first; n < items.Count; n++)
        {
            var item = items[n];
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    SpriteCount++;
                    DrawSprite((SpriteRenderer)item.Component!, now);
                    break;
                case DrawKind.Line:
                    DrawLine((LineRenderer)item.Component!);
                    break;
                case DrawKind.Mesh:
                    DrawMesh((MeshRenderer)item.Component!);
                    break;
                case DrawKind.Particle:
                    DrawParticle(live[item.ParticleIndex]);
                    break;
            }
        }

        // A new hint (a level just loaded names the next one) is looked at once the level's own start is over
        // (its first frames make its own rasters), then every AheadFrames.
        var changed = seen.Count != upcoming.Count;
        for (var i = 0; i < upcoming.Count && !changed; i++)
            changed = seen[i].Template != upcoming[i].Template || seen[i].Sprite != upcoming[i].Sprite || seen[i].Copies != upcoming[i].Copies;
        if (changed)
        {
            seen.Clear();
            foreach (var next in upcoming)
                seen.Add((next.Template, next.Sprite, next.Copies));
            framesToAhead = AheadFrames;
        }

        if (--framesToAhead <= 0 && upcoming.Count > 0)
        {
            framesToAhead = AheadFrames;
            PrepareUpcoming();
        }
    }

    private void PrepareUpcoming()
    {
        sprites.Preparing = true;
        try
        {
            foreach (var next in upcoming)
            {
                if (next.Template is { IsDestroyed: false } template)
                    PrepareTree(template);
                if (next.Sprite is { } sprite)
                    sprites.Draw(sprite, next.Transform.PlaneMatrix * worldToWindow, GameColor.White);
                foreach (var copy in next.Copies ?? [])
                {
                    if (!copy.IsDestroyed)
                        PrepareTree(copy);
                }
            }
        }
        finally
        {
            sprites.Preparing = false;
        }
    }

    // A template's sprites as they will be drawn once it is copied into the world: scale and turn are what make a
    // raster, and a copy keeps them (its place comes from its new parent, which does not matter to a raster).
    private void PrepareTree(GameObject go)
    {
        if (!go.ActiveSelf)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas)
                return;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is SpriteRenderer { Enabled: true, Sprite: not null } sr)
                sprites.Draw(sr.Sprite, Matrix3x2.CreateScale(sr.FlipX ? -1f : 1f, sr.FlipY ? -1f : 1f) * sr.Transform.PlaneMatrix * worldToWindow, sr.Color);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            PrepareTree(children[i].GameObject);
    }

    // The last item that hides the whole playfield under opaque pixels; drawing starts there.
    private int TopCover(in Letterbox box)
    {
        var min = new Vector2(box.OffsetX, box.OffsetY);
        var max = min + new Vector2(box.ViewWidth, box.ViewHeight);
        var top = 0;
        for (var n = 0; n < items.Count; n++)
        {
            if (items[n].Kind != DrawKind.Sprite)
                continue;
            var sr = (SpriteRenderer)items[n].Component!;
            var sprite = sr.Sprite!;
            if (!covers.TryGetValue(sprite, out var cover))
            {
                if (covers.Count >= 4096)
                    covers.Clear(); // sprites made anew must not pile up here
                cover = SpriteCover.Of(sprite);
                covers[sprite] = cover;
            }

            // An animated sprite may swap its look or fade: it hides nothing for certain.
            if (!cover.Any || sr.Color.A < 1f || sr.GetComponent<Animator>() is { Enabled: true })
                continue;
            var m = Matrix3x2.CreateScale(sr.FlipX ? -1f : 1f, sr.FlipY ? -1f : 1f) * sr.Transform.PlaneMatrix * worldToWindow;
            if (cover.Covers(m, min, max))
                top = n;
        }

        return top;
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas)
                return;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } sr:
                    items.Add(new DrawItem { Order = sr.SortingOrder, Sequence = sequence++, Kind = DrawKind.Sprite, Component = sr });
                    break;
                case LineRenderer { Enabled: true } lr when lr.Points.Count >= 2:
                    items.Add(new DrawItem { Order = lr.SortingOrder, Sequence = sequence++, Kind = DrawKind.Line, Component = lr });
                    break;
                case MeshRenderer { Enabled: true } mr when mr.Path.Count >= 1:
                    items.Add(new DrawItem { Order = mr.SortingOrder, Sequence = sequence++, Kind = DrawKind.Mesh, Component = mr });
                    break;
                case ShowsNext next when next.Template != null || next.Sprite != null || next.Copies != null:
                    upcoming.Add(next);
                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].GameObject);
    }

    private void DrawSprite(SpriteRenderer sr, double now)
    {
        var sprite = sr.Sprite!;
        var tint = sr.Color;
        var boomScale = 1f;
        var anim = sr.GetComponent<Animator>();
        if (anim != null && anim.Enabled)
        {
            var chosen = false;
            foreach (var (name, variant) in sprite.Variants)
            {
                if (anim.GetBool(name))
                {
                    sprite = variant;
                    chosen = true;
                    break;
                }
            }

            if (!chosen)
            {
                foreach (var (name, _) in sprite.Cycles)
                {
                    if (sprite.CycleFrame(name, anim.GetFloat(name), now) is { } frame)
                    {
                        sprite = frame;
                        chosen = true;
                        break;
                    }
                }
            }

            if (!chosen && anim.GetBool("touching"))
                tint = GameColor.Lerp(tint, GameColor.White with { A = tint.A }, 0.45f);
            if (!chosen && anim.GetBool("aniBoom"))
            {
                var k = (float)((now - anim.LastChangeTime) / BoomSeconds);
                if (k >= 1f)
                    return; // blown up and gone
                boomScale = 1f + (0.9f * k);
                tint = GameColor.Lerp(tint, new GameColor(1f, 0.55f, 0.1f, tint.A), MathF.Min(1f, k * 2f)) with { A = tint.A * (1f - k) };
            }
        }

        // The plane matrix carries position, rotation, scale and mirroring by turns about x or y.
        var m = Matrix3x2.CreateScale(boomScale * (sr.FlipX ? -1f : 1f), boomScale * (sr.FlipY ? -1f : 1f))
            * sr.Transform.PlaneMatrix
            * worldToWindow;
        sprites.Draw(sprite, m, tint);
    }

    private void DrawLine(LineRenderer lr)
    {
        scratch.Clear();
        var t = lr.Transform;
        foreach (var pt in lr.Points)
        {
            var w = lr.UseWorldSpace ? pt : t.TransformPoint(pt);
            scratch.Add(Vector2.Transform(new Vector2(w.X, w.Y), worldToWindow));
        }

        var pts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch);
        if (lr.GlowWidth > 0f)
            Painter.ThickPolyline(pts, lr.GlowWidth * pixelsPerUnit, lr.GlowColor, round: true);
        if (lr.DashLength > 0f)
            DrawDashes(pts, lr.DashLength * pixelsPerUnit, lr.Width * pixelsPerUnit, lr.Color);
        else if (lr.ZigzagPeriod > 0f)
            DrawZigzagged(pts, lr.Width * pixelsPerUnit, lr.ZigzagPeriod * pixelsPerUnit, lr.Color);
        else
            Painter.ThickPolyline(pts, lr.Width * pixelsPerUnit, lr.Color, round: true);
    }

    private static readonly GameColor ZigzagEdge = new(0.06f, 0.05f, 0.09f, 0.92f);
    private static readonly GameColor ZigzagInk = new(1f, 1f, 1f, 0.95f);

    // A band with a dark edge and a light zigzag inside: told from a plain line (a rope, a girder) by its pattern.
    private void DrawZigzagged(ReadOnlySpan<Vector2> pts, float width, float period, GameColor color)
    {
        var band = MathF.Max(width * 1.6f, 4f);
        Painter.ThickPolyline(pts, band + MathF.Max(3f, width * 0.7f), ZigzagEdge, round: true);
        Painter.ThickPolyline(pts, band, color, round: true);
        var amp = band * 0.3f;
        var stroke = MathF.Max(1.5f, band * 0.22f);
        var half = MathF.Max(period / 2f, 3f);
        Span<Vector2> zig = stackalloc Vector2[66];
        for (var k = 1; k < pts.Length; k++)
        {
            var a = pts[k - 1];
            var b = pts[k];
            var len = Vector2.Distance(a, b);
            if (!(len > 1f))
                continue;
            var dir = (b - a) / len;
            var side = new Vector2(-dir.Y, dir.X) * amp;
            // Drawn in pieces of at most 64 turns, without allocating.
            var turns = (int)MathF.Ceiling(len / half);
            for (var from = 0; from < turns; from += 64)
            {
                var n = Math.Min(64, turns - from);
                for (var i = 0; i <= n; i++)
                {
                    var j = from + i;
                    var at = MathF.Min(len, j * half);
                    zig[i] = a + (dir * at) + ((j & 1) == 0 ? side : -side);
                }

                Painter.ThickPolyline(zig[..(n + 1)], stroke, ZigzagInk, round: false);
            }
        }
    }

    // Dashes and gaps of one length along the polyline, carried over its corners.
    private void DrawDashes(ReadOnlySpan<Vector2> pts, float dash, float width, GameColor color)
    {
        Span<Vector2> piece = stackalloc Vector2[2];
        dash = MathF.Max(dash, 2f);
        var phase = 0f;
        for (var k = 1; k < pts.Length; k++)
        {
            var a = pts[k - 1];
            var b = pts[k];
            var len = Vector2.Distance(a, b);
            if (!(len > 0f))
                continue;
            var dir = (b - a) / len;
            var at = 0f;
            while (at < len)
            {
                var inDash = phase % (2f * dash) < dash;
                var step = MathF.Min(len - at, MathF.Max(0.5f, dash - (phase % dash)));
                if (inDash)
                {
                    piece[0] = a + (dir * at);
                    piece[1] = a + (dir * (at + step));
                    Painter.ThickPolyline(piece, width, color, round: true);
                }

                at += step;
                phase += step;
            }
        }
    }

    private void DrawMesh(MeshRenderer mr)
    {
        scratch.Clear();
        foreach (var pt in mr.Path)
            scratch.Add(Vector2.Transform(pt, worldToWindow));
        Painter.ThickPolyline(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), mr.Thickness * pixelsPerUnit, mr.MaterialColor, round: true);
    }

    private void DrawParticle(in Particle p)
    {
        var life = p.Lifetime <= 0f ? 1f : Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        var color = p.Color with { A = p.Color.A * (1f - (life * life)) };
        Painter.Disc(Vector2.Transform(p.Position, worldToWindow), MathF.Max(0.5f, p.Size * pixelsPerUnit / 2f), color);
    }
}
