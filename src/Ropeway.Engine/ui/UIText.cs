namespace Ropeway.Engine.Ui;

/// <summary>A line of text in the user interface, centred in its box.</summary>
public sealed class UIText : Widget
{
    public string text = "";
    public float FontSize = 32f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Outline = true;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public UIText() => BlocksPointer = false;
}
