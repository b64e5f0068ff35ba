namespace Ropeway.Ui;

/// <summary>
/// The plate behind the arrivals counter, so that it reads over any background, hazard or crowd: it stands where
/// the counter stands, shows while it shows, and fits its text (a generous measure of the bundled font's digits).
/// Drawn before the counter, so beneath it.
/// </summary>
public sealed class CounterPlate : Behaviour
{
    /// <summary>Room round the text, canvas units.</summary>
    public const float Padding = 6f;

    public UIText counter = null!;
    public UIBox plate = null!;

    // After every Update and timed sequence, so a counter moved or hidden this frame has its plate with it.
    protected internal override void LateUpdate() => Follow();

    private void Follow()
    {
        var shown = counter.GameObject.ActiveSelf && counter.Text.Length > 0;
        plate.Enabled = shown;
        if (!shown)
            return;
        Transform.Position = counter.Transform.Position;
        var em = 0f;
        foreach (var ch in counter.Text)
            em += ch switch { ' ' => 0.3f, '/' => 0.4f, _ => 0.6f };
        plate.Width = (em * counter.FontSize) + (2f * Padding);
        plate.Height = counter.FontSize + (2f * Padding);
    }
}
