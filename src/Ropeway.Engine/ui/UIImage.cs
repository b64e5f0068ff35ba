namespace Ropeway.Engine.Ui;

/// <summary>An image; the fill amount crops it from the left (a progress bar) and stays within 0 to 1.</summary>
public sealed class UIImage : Widget
{
    private float fillAmount = 1f;

    public Sprite? Sprite;
    public Color Color = Color.White;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
