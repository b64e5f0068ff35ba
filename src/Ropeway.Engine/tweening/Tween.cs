using System.Numerics;

namespace Ropeway.Engine.Tweening;

/// <summary>A running scale animation of one object.</summary>
public sealed class Tween
{
    internal Tween(GameObject target, Vector3 from, Vector3 to, float duration, Ease ease, TweenAxis axis)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Axis = axis;
    }

    public GameObject Target { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public TweenAxis Axis { get; }
    public float Elapsed { get; internal set; }
    public bool IsDone { get; internal set; }

    internal int Since;

    /// <summary>Runs once when the tween reaches its end (not when killed).</summary>
    public Action? OnComplete { get; set; }

    public void Kill() => IsDone = true;
}
