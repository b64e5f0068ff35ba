/*
 * Runs scale tweens from one shared list. The public methods go through Start, which retires
 * conflicting tweens and appends the new one; Tick then advances each live tween, writes the eased
 * scale through Apply and drops finished ones at the end of the pass.
 */
using System.Numerics;

namespace Ropeway.Platform;

/// <summary>Scale tweens. A tween ends with its object; a new tween of the same object and axis replaces the old one.</summary>
public sealed class Tweener
{
    private readonly List<Tween> running = [];

    /// <summary>
    /// Counts replaced tweens too, until the next Tick removes them.
    /// </summary>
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
        foreach (var t in running)
        {
            // X and Y tweens run side by side, while All conflicts with both. The old tween is
            // only marked, so indices stay valid when an OnComplete calls this during Tick, and
            // its own OnComplete does not run.
            if (t.Target == obj && (t.Axis == axis || axis == TweenAxis.All || t.Axis == TweenAxis.All))
                t.IsDone = true;
        }

        var tween = new Tween(obj, obj.Transform.LocalScale, to, duration, ease, axis);
        // A zero-length tween lands at once but completes in the next pass, so an OnComplete set after this call runs.
        if (duration <= 0f)
            Apply(tween, 1f);
        running.Add(tween);
        return tween;
    }

    internal void Tick(float dt)
    {
        // The count is taken first, so a tween appended by an OnComplete waits for the next pass.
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

            t.Elapsed += dt;
            var k = t.Duration <= 0f ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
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
        // Starting from the current scale lets an X tween keep what a Y tween wrote, and the
        // reverse.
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
