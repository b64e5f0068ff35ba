namespace Ropeway.Engine.Tweening;

/// <summary>Which scale components a tween drives.</summary>
public enum TweenAxis
{
    All,
    X,
    Y,
}
