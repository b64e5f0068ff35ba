namespace Ropeway.Engine.Ui;

/// <summary>
/// Marks a panel kept hidden or at another scale (0 while closed) that opens by growing to <see cref="Scale"/>: a
/// renderer may prepare what it shows at that scale ahead, so that its first opening shows its pictures at once.
/// Changes nothing of play.
/// </summary>
public sealed class OpensAtScale : Component
{
    public float Scale = 1f;
}
