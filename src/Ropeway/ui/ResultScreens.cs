using System.Numerics;
using Ropeway.Art;
using Ropeway.Level;

namespace Ropeway.Ui;

/// <summary>
/// Builds the result panels and the level-end buttons of the levels scene: the win card with its confetti, level
/// line, gem line, five-fold and next buttons; the lose card with its level line and retry button; and the
/// behaviour behind the buttons. Both cards start hidden.
/// </summary>
public static class ResultScreens
{
    private static readonly Color CardColor = new(0.1f, 0.12f, 0.24f, 1f);
    private static readonly Color Gold = Color.FromHex("#ffd34d");
    private static readonly Color NextGreen = Color.FromHex("#3cc45a");
    private static readonly Color RewardPurple = Color.FromHex("#9b5cf0");
    private static readonly Color RetryOrange = Color.FromHex("#f5a524");
    private static readonly Color LoseRed = Color.FromHex("#ff5a5a");

    /// <summary>
    /// Adds the panels under <paramref name="canvas"/> and the confetti to the world. The loader's gem balance
    /// for the win screen (when it has one) moves onto the win card.
    /// </summary>
    public static void Build(Game game, Transform canvas, LoadGameLevels? loader = null)
    {
        var events = game.CreateObject("eventBtnNextReloadLevel", canvas).AddComponent<eventBtnNextReloadLevel>();
        var win = BuildWin(game, canvas, events);
        BuildLose(game, canvas, events);
        if (loader?.txtGemWin != null)
            Balance(game, win.gameWinPanel, loader.txtGemWin);
    }

    // "TOTAL" and the balance, a line under the gems just won.
    private static void Balance(Game game, GameObject card, UIText balance)
    {
        var holder = balance.Transform.Parent?.GameObject ?? balance.GameObject;
        holder.Transform.SetParent(card.Transform, keepWorldPose: false);
        holder.Transform.LocalPosition = new Vector3(0f, -30f, 0f);
        holder.SetActive(true);
        balance.Transform.LocalPosition = new Vector3(112f, 0f, 0f);
        balance.Align = TextAlign.Left;
        balance.Width = 120f;
        balance.FontSize = 30f;
        var label = game.CreateObject("txtTotal", holder.Transform);
        label.Transform.LocalPosition = new Vector3(-50f, 0f, 0f);
        label.AddComponent(new UIText { Text = "TOTAL", FontSize = 26f, Width = 120f, Height = 36f, Color = new Color(0.8f, 0.84f, 0.95f), Align = TextAlign.Right });
        var gem = game.CreateObject("imgGemTotal", holder.Transform);
        gem.Transform.LocalPosition = new Vector3(32f, 0f, 0f);
        gem.AddComponent(new UIImage { Sprite = PropArt.Gem(0.4f), Width = 30f, Height = 30f, BlocksPointer = false });
    }

    private static panelWin BuildWin(Game game, Transform canvas, eventBtnNextReloadLevel events)
    {
        var (panel, root, level) = ResultCard<panelWin>(game, canvas, "gameWinPanel", 20f, 690f, Gold, 270f, ("txtComplete", "COMPLETE!", 218f, 40f));
        panel.txtLevel = level;
        panel.stars = Stars(game, root, 150f);
        panel.txtArrived = Text(game, root, "txtArrived", 0f, 88f, "ARRIVED 0 / 0", 28f, new Color(0.85f, 0.88f, 0.95f));
        var gem = game.CreateObject("imgGemWin", root.Transform);
        gem.Transform.LocalPosition = new Vector3(-60f, 30f, 0f);
        gem.AddComponent(new UIImage { Sprite = PropArt.Gem(0.4f), Width = 60f, Height = 60f, BlocksPointer = false });
        panel.txtGemWin = Text(game, root, "txtGemWin", 0f, 30f, "+0", 64f, Gold);
        panel.txtGemWin.Align = TextAlign.Left;
        panel.txtGemWin.Width = 160f;
        panel.txtGemWin.Transform.LocalPosition = new Vector3(100f, 30f, 0f);

        events.btnX2Gem = Button(game, root, "btnX2Gem", 0f, -112f, 320f, 80f, "GEMS x5", RewardPurple);
        events.btnX2Gem.Icon = VideoIcon();
        events.btnX2Gem.AddListener(events.eventX5Coint);
        var next = Button(game, root, "btnNextLevel", 0f, -214f, 320f, 96f, "NEXT", NextGreen);
        next.FontSize = 40f;
        next.AddListener(events.eventNextLevel);
        panel.btnNextLevel = next.GameObject;
        panel.btnPlayAgain = PlayAgain(game, root, events);

        panel.gameWinPanel = root;
        root.AddComponent(new OpensAtScale { Scale = 1f }); // shown at every win: its pictures made ahead
        panel.particleWin = Confetti(game);
        root.SetActive(false);
        return panel;
    }

    // The last level's way on: its own line and a replay of that level in the next button's place.
    private static GameObject PlayAgain(Game game, GameObject card, eventBtnNextReloadLevel events)
    {
        var holder = game.CreateObject("btnPlayAgain", card.Transform);
        Text(game, holder, "txtAllDone", 0f, -168f, "ALL LEVELS DONE!", 30f, Gold);
        var again = Button(game, holder, "btnReplay", 0f, -230f, 320f, 72f, "PLAY AGAIN", NextGreen);
        again.FontSize = 36f;
        again.AddListener(events.eventReloadLevel);
        holder.SetActive(false);
        return holder;
    }

    private static void BuildLose(Game game, Transform canvas, eventBtnNextReloadLevel events)
    {
        var (panel, root, level) = ResultCard<panelLose>(game, canvas, "gamePanelLose", 30f, 520f, LoseRed, 200f, ("txtFailed", "FAILED", 140f, 44f));
        panel.txtLevel = level;
        panel.txtArrived = Text(game, root, "txtArrived", 0f, 82f, "ARRIVED 0 / 0", 34f, Gold);
        var causes = new UIText[4];
        for (var i = 0; i < causes.Length; i++)
        {
            causes[i] = Text(game, root, "txtCauses" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f, 36f - (i * 29f), "", 22f, new Color(0.85f, 0.88f, 0.95f));
            causes[i].Width = 440f;
        }

        panel.txtCauses = causes;
        var retry = Button(game, root, "btnRetry", 0f, -160f, 320f, 100f, "RETRY", RetryOrange);
        retry.FontSize = 40f;
        retry.AddListener(events.eventReloadLevel);
        panel.gamePanelLose = root;
        root.SetActive(false);
    }

    // Three stars in a row, the middle one raised, grey until won.
    private static StarsShow Stars(Game game, GameObject card, float y)
    {
        var row = game.CreateObject("stars", card.Transform);
        row.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var show = row.AddComponent<StarsShow>();
        var images = new UIImage[3];
        for (var k = 0; k < 3; k++)
        {
            var star = game.CreateObject("star" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.Transform);
            star.Transform.LocalPosition = new Vector3((k - 1) * 92f, k == 1 ? 12f : 0f, 0f);
            var size = k == 1 ? 92f : 76f;
            images[k] = star.AddComponent(new UIImage { Sprite = PlayersArt.Star(), Width = size, Height = size, Color = StarsShow.Empty, BlocksPointer = false });
        }

        show.stars = images;
        return show;
    }

    /// <summary>
    /// What both result panels start from: an object named after the panel's behaviour holding it, the card under it
    /// (hidden by the caller once filled), the level line near the card's top and the headline under that in the
    /// border's colour. Returns the behaviour, the card and the level line.
    /// </summary>
    private static (T Panel, GameObject Card, UIText Level) ResultCard<T>(Game game, Transform canvas, string cardName, float y, float height, Color border, float levelY, (string Name, string Text, float Y, float Size) headline)
        where T : Behaviour, new()
    {
        var owner = game.CreateObject(typeof(T).Name, canvas);
        var panel = owner.AddComponent<T>();
        var card = game.CreateObject(cardName, owner.Transform);
        Card(card, 0f, y, 460f, height, border);
        var level = Text(game, card, "txtLevel", 0f, levelY, "LEVEL 1", 50f, Color.White);
        Text(game, card, headline.Name, 0f, headline.Y, headline.Text, headline.Size, border);
        return (panel, card, level);
    }

    private static void Card(GameObject root, float x, float y, float w, float h, Color border)
    {
        root.Transform.LocalPosition = new Vector3(x, y, 0f);
        root.AddComponent(new UIBox { Width = w, Height = h, Color = CardColor, BorderColor = border, BorderWidth = 5f, CornerRadius = 28f });
    }

    private static UIText Text(Game game, GameObject parent, string name, float x, float y, string text, float size, Color color)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go.AddComponent(new UIText { Text = text, FontSize = size, Color = color, Width = 420f, Height = size * 1.4f });
    }

    private static UIButton Button(Game game, GameObject parent, string name, float x, float y, float w, float h, string label, Color color)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go.AddComponent(new UIButton { Label = label, Color = color, Width = w, Height = h, FontSize = 34f, CornerRadius = 24f });
    }

    // A world-space burst above the card with two side bursts as children: the card hides the middle, not the show.
    private static ParticleEffect Confetti(Game game)
    {
        Color[] colors = [Gold, Color.FromHex("#ff6b8b"), Color.FromHex("#4dd2ff"), Color.FromHex("#7cf07c"), Color.White];
        var top = game.CreateObject("particleWin");
        top.Transform.Position = new Vector3(0f, 4.1f, 0f);
        var fx = top.AddComponent(new ParticleEffect
        {
            BurstCount = 70,
            Lifetime = 1.8f,
            Speed = 3.2f,
            SpeedJitter = 0.45f,
            Size = 0.11f,
            Gravity = new Vector2(0f, -3.5f),
            Spread = 150f,
            Direction = 90f,
            Colors = colors,
            SortingOrder = 60,
        });
        for (var side = -1; side <= 1; side += 2)
        {
            var s = game.CreateObject(side < 0 ? "particleWinLeft" : "particleWinRight", top.Transform);
            s.Transform.LocalPosition = new Vector3(side * 2.3f, -1.6f, 0f);
            s.AddComponent(new ParticleEffect
            {
                BurstCount = 45,
                Lifetime = 1.6f,
                Speed = 4f,
                SpeedJitter = 0.35f,
                Size = 0.1f,
                Gravity = new Vector2(0f, -4f),
                Spread = 50f,
                Direction = side < 0 ? 70f : 110f,
                Colors = colors,
                SortingOrder = 60,
            });
        }

        top.AddComponent<ConfettiCalm>();
        return fx;
    }

    /// <summary>A play sign on a card: the mark of buttons that show a rewarded video.</summary>
    public static Sprite VideoIcon()
    {
        return new Sprite("video", Vector2.One,
        [
            new SpritePart(ShapeKind.RoundRect, Vector2.Zero, new Vector2(1f, 0.72f), Color.White) { Radius = 0.16f, Tinted = false },
            new SpritePart(ShapeKind.Triangle, new Vector2(0.05f, 0f), new Vector2(0.4f, 0.44f), RewardPurple)
            {
                Points = [new(-0.18f, -0.22f), new(0.22f, 0f), new(-0.18f, 0.22f)], Tinted = false,
            },
        ]);
    }
}
