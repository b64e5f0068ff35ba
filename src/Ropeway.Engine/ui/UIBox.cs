namespace Ropeway.Engine.Ui;

/// <summary>A rounded panel (popups, bars, backgrounds of buttons).</summary>
public sealed class UIBox : Widget
{
    public Color Color = new(0.1f, 0.12f, 0.2f, 0.85f);
    public Color BorderColor = new(1f, 1f, 1f, 0.9f);
    public float BorderWidth = 3f;
    public float CornerRadius = 18f;
}
