namespace Ropeway.Engine.Core;

/// <summary>
/// What this object will show next, so that a renderer can prepare its pictures while the present ones still show:
/// <see cref="Template"/> is to be copied under it (the next level), <see cref="Sprite"/> to be drawn at its place
/// and scale (the next background), <see cref="Copies"/> are templates copied into the world later, wherever (the
/// crowd of the next level). Changes nothing of play.
/// </summary>
public sealed class ShowsNext : Component
{
    public GameObject? Template;
    public Sprite? Sprite;
    public GameObject[]? Copies;
}
