using System.Numerics;

namespace Ropeway.Engine.Tweening;

/// <summary>
/// Scale tweens. A tween ends with its object; a new tween of the same object and axis replaces the old one.
/// Like timed sequences, a tween counts the frame times of the frames after the one it was started in, so a
/// 0.5 s tween started at 60 frames per second lands exactly 30 frames later; a zero-length tween lands at once
/// and completes in the same frame's pass.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> running = [];

    public int Count => running.Count;

    /// <summary>Scales uniformly (all axes) to <paramref name="target"/>.</summary>
    public Tween Scale(GameObject obj, float target, float duration, Ease ease = Ease.OutQuad) =>
        Start(obj, new Vector3(target, target, target), duration, ease, TweenAxis.All);

    public Tween ScaleX(GameObject obj, float target, float duration, Ease ease = Ease.OutQuad)
    {
        var s = obj.Transform.LocalScale;
        return Start(obj, s with { X = target }, duration, ease, TweenAxis.X);
    }

    public Tween ScaleY(GameObject obj, float target, float duration, Ease ease = Ease.OutQuad)
    {
        var s = obj.Transform.LocalScale;
        return Start(obj, s with { Y = target }, duration, ease, TweenAxis.Y);
    }

    private Tween Start(GameObject obj, Vector3 to, float duration, Ease ease, TweenAxis axis)
    {
        if (obj.IsTemplate)
            throw new InvalidOperationException($"template '{obj.Name}' cannot be tweened; tween its copy");
        foreach (var t in running)
        {
            if (t.Target == obj && (t.Axis == axis || axis == TweenAxis.All || t.Axis == TweenAxis.All))
                t.IsDone = true;
        }

        var tween = new Tween(obj, obj.Transform.LocalScale, to, duration, ease, axis) { Since = obj.Game.Time.FrameCount };
        // A zero-length tween lands at once; it completes in the pass, so an OnComplete set after this call runs.
        if (duration <= 0f)
            Apply(tween, 1f);
        running.Add(tween);
        return tween;
    }

    internal void Tick(float dt)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var t = running[i];
            if (t.IsDone)
                continue;
            if (t.Target.IsDestroyed)
            {
                t.IsDone = true;
                continue;
            }

            if (t.Since == t.Target.Game.Time.FrameCount && t.Duration > 0f)
                continue;
            t.Elapsed += dt;
            // Same float tolerance as timed sequences: 30 frames of 1/60 s finish a 0.5 s tween.
            var k = t.Elapsed >= t.Duration - 1e-5f ? 1f : t.Elapsed / t.Duration;
            Apply(t, EaseFunctions.Evaluate(t.Ease, k));
            if (k >= 1f)
            {
                t.IsDone = true;
                t.OnComplete?.Invoke();
            }
        }

        running.RemoveAll(static t => t.IsDone);
    }

    private static void Apply(Tween t, float e)
    {
        var cur = t.Target.Transform.LocalScale;
        var v = t.From + ((t.To - t.From) * e);
        t.Target.Transform.LocalScale = t.Axis switch
        {
            TweenAxis.X => cur with { X = v.X },
            TweenAxis.Y => cur with { Y = v.Y },
            _ => v,
        };
    }
}
