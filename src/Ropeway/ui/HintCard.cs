using System.Numerics;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The teaching card: when a level starts that holds a hazard kind the player has not been taught (played in order,
/// the first level of that kind), or that carries its own <see cref="LevelHint"/>, a card names it and says how to
/// beat it, one card at a time. A tap anywhere, Enter or Esc dismisses it; once
/// dismissed it is stored as seen and never shown again. The card does not pause the level and the tap that
/// dismisses it still reaches the level (a press on the handle both dismisses it and starts the drag).
/// </summary>
public sealed class HintCard : Behaviour
{
    /// <summary>Characters a line of the card holds; a longer hint is broken into two lines at a space.</summary>
    public const int LineLength = 44;

    /// <summary>Font size of the card's lines; a line longer than <see cref="LineLength"/> is set smaller to fit.</summary>
    public const float LineFont = 22f;

    public GameObject card = null!;
    public UIText title = null!;
    public UIText line1 = null!;
    public UIText line2 = null!;

    /// <summary>The registered card of the levels scene.</summary>
    public static HintCard? Instance;

    private readonly Queue<HintCardText> queue = new();
    private gamemanager? level;
    private float lastSubmit;

    /// <summary>The card on screen, or null.</summary>
    public HintCardText? Showing { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected internal override void Update()
    {
        var gm = gamemanager.Instance;
        if (gm != level)
        {
            level = gm;
            if (gm != null && !gm.IsDestroyed)
                LevelStarted();
        }

        var submit = Input.GetAxis("Submit");
        var pressedKey = submit > 0.5f && lastSubmit <= 0.5f;
        lastSubmit = submit;
        // Under an advert the pointer is the advert's.
        if (Showing != null && (Input.PointerPressed || (pressedKey && !Input.Captured)))
            Dismiss();
    }

    /// <summary>Stores the card on screen as seen and shows the next one, if any.</summary>
    public void Dismiss()
    {
        if (Showing == null)
            return;
        if (Game.Prefs is { } store)
        {
            // The card and every kind it teaches, in one write.
            var card = Showing;
            store.Group(() =>
            {
                PlayerSettings.MarkHintSeen(store, card.Key);
                foreach (var kind in card.Covers)
                    PlayerSettings.MarkHintSeen(store, kind);
            });
        }

        Game.Log.Write("hint seen: " + Showing.Key);
        ShowNext();
    }

    private void LevelStarted()
    {
        queue.Clear();
        var loader = LoadGameLevels.instanceLevels;
        var store = Game.Prefs;
        if (loader != null && store != null)
        {
            foreach (var c in LevelHints.CardsToShow(loader.gameLevels, loader.level, k => PlayerSettings.HintSeen(store, k)))
                queue.Enqueue(c);
        }

        ShowNext();
    }

    private void ShowNext()
    {
        if (!queue.TryDequeue(out var next))
        {
            Showing = null;
            card.SetActive(false);
            return;
        }

        Showing = next;
        title.Text = next.Title;
        var (a, b) = Wrap(next.Line);
        line1.Text = a;
        line2.Text = b;
        var longest = Math.Max(a.Length, b.Length);
        line1.FontSize = line2.FontSize = longest > LineLength ? LineFont * LineLength / longest : LineFont;
        // One line sits in the middle of the two lines' room.
        line1.Transform.LocalPosition = line1.Transform.LocalPosition with { Y = b.Length == 0 ? -12f : 2f };
        // Clear of the handle, where the player's finger goes first.
        var handle = level != null && !level.IsDestroyed ? level.GameObject.GetComponentInChildren<Rope.playerscript>() : null;
        var low = handle == null || handle.Transform.Position.Y > 0f;
        card.Transform.LocalPosition = card.Transform.LocalPosition with { Y = low ? LowY : HighY };
        card.SetActive(true);
    }

    /// <summary>Canvas heights of the card: low when the handle starts in the upper half, else high.</summary>
    public const float LowY = -236f;

    public const float HighY = 250f;

    /// <summary>The line as it fits the card: whole, or in two at the space nearest its middle.</summary>
    public static (string First, string Second) Wrap(string line)
    {
        if (line.Length <= LineLength)
            return (line, "");
        var best = -1;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == ' ' && (best < 0 || Math.Abs(i - (line.Length / 2)) < Math.Abs(best - (line.Length / 2))))
                best = i;
        }

        return best < 0 ? (line, "") : (line[..best], line[(best + 1)..]);
    }

    /// <summary>Adds the card (hidden) and its behaviour to the levels scene's canvas.</summary>
    public static HintCard Build(Game game, GameObject canvas)
    {
        var go = game.CreateObject("hintCard", canvas.Transform);
        go.Transform.LocalPosition = new Vector3(0f, LowY, 0f);
        go.AddComponent(new UIBox
        {
            Width = 500f,
            Height = 150f,
            CornerRadius = 22f,
            Color = new Color(0.07f, 0.09f, 0.2f, 0.95f),
            BorderColor = Color.FromHex("#ffd84d"),
            BorderWidth = 4f,
            BlocksPointer = false,
        });
        var title = Text(game, go, "txtHintTitle", 46f, 26f, Color.FromHex("#ffd84d"));
        var l1 = Text(game, go, "txtHintLine1", 2f, 22f, Color.White);
        var l2 = Text(game, go, "txtHintLine2", -28f, 22f, Color.White);
        Text(game, go, "txtHintTap", -58f, 15f, new Color(1f, 1f, 1f, 0.75f)).Text = "TAP TO GO ON";
        go.SetActive(false);
        return game.CreateObject("hints").AddComponent(new HintCard { card = go, title = title, line1 = l1, line2 = l2 });
    }

    private static UIText Text(Game game, GameObject parent, string name, float y, float size, Color color)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return go.AddComponent(new UIText { FontSize = size, Width = 480f, Height = size * 1.4f, Color = color });
    }
}
