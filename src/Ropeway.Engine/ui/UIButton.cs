namespace Ropeway.Engine.Ui;

/// <summary>
/// A clickable widget. A click is a press and a lift both over the button while it is interactable.
/// The host draws it darker while pressed and greyed while not interactable. A template copy keeps its
/// handlers, rebound to the copy's own behaviours.
/// </summary>
public sealed class UIButton : Widget
{
    private readonly List<Action> onClick = [];

    public bool Interactable = true;
    public Color Color = new(0.98f, 0.67f, 0.15f);
    public Sprite? Icon;
    public string Label = "";
    public float FontSize = 30f;
    public float CornerRadius = 20f;

    /// <summary>Pressed and the pointer is still over it.</summary>
    public bool IsPressed { get; internal set; }

    public int ClickCount { get; private set; }

    public void AddListener(Action handler) => onClick.Add(handler);

    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>Runs the click handlers as a click would (when interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsVisible)
            return;
        ClickCount++;
        // Handlers added by a handler wait for the next click; removed ones stop at once.
        var n = onClick.Count;
        for (var i = 0; i < n && i < onClick.Count; i++)
            onClick[i]();
    }
}
