namespace Ropeway.Engine.Tweening;

/// <summary>Easing curves of the tweening library.</summary>
public enum Ease
{
    /// <summary>The default: quadratic ease-out.</summary>
    OutQuad,
    Linear,
    OutBack,
    InBack,
}
