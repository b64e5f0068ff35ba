/*
 * Builds the skin popup as a tree of objects, then creates the eventSkins behaviour with
 * references into it, and last connects the buttons, whose listeners need that behaviour. Entry
 * makes one card of the grid, while Text and Button create placed widgets. Child order is part of
 * the contract: an entry's place in the list is its set number, and overlays come after what they
 * cover. The locks and button states set here are only the starting state; nothing in the builder
 * reads the player's profile.
 */
using System.Globalization;
using System.Numerics;
using Ropeway.Art;

namespace Ropeway.Ui;

/// <summary>
/// Adds the skin collection to the levels scene: the popup "popupSkins" (a dimmed backdrop that takes every touch)
/// with its panel "panelSkins" at child 0 holding the title, the close button "btnCloseSkins", the list "listSkins"
/// of nine entries "btnSkin0".."btnSkin8" (background image, button, the set's people, name, and the lock overlay
/// "lockSkin" as last child), the random-unlock button "btnUnlockSkins" (gem, price, and at child 2 the overlay
/// "unlockShort"), and the free-gems button "btnFreeGems"; the highlight template; the behaviour.
/// </summary>
public static class SkinsSceneBuilder
{
    public const int Entries = 9;
    /// <summary>
    /// The grid steps by 152 across and 176 down, which leaves 16 units between cards; change the
    /// steps in Build together with this size.
    /// </summary>
    public static readonly Vector2 EntrySize = new(136f, 160f);
    public static readonly Vector2 PanelAt = new(0f, 6f);

    private static readonly Color PanelColor = new(0.1f, 0.12f, 0.24f, 1f);
    private static readonly Color UnlockGreen = Color.FromHex("#3cc45a");
    private static readonly Color GiftPurple = Color.FromHex("#9b5cf0");
    private static readonly Color CloseRed = Color.FromHex("#ff5a5a");

    /// <summary>
    /// Builds the popup hidden under <paramref name="canvas"/>; entry n shows the people of <paramref name="people"/>[n].
    /// Call it after every other widget of the canvas, so that the popup draws over them. The free-gems button runs
    /// <paramref name="freeGems"/>.
    /// </summary>
    public static eventSkins Build(Game game, Transform canvas, GameObject[][] people, SkinCatalog? catalog = null, Action? freeGems = null)
    {
        var popup = game.CreateObject("popupSkins", canvas);
        popup.AddComponent(new UIBox { Width = 540f, Height = 960f, Color = new Color(0.02f, 0.03f, 0.08f, 0.6f), BorderWidth = 0f, CornerRadius = 0f });
        var panel = game.CreateObject("panelSkins", popup.Transform);
        panel.Transform.LocalPosition = new Vector3(PanelAt, 0f);
        // At scale zero the panel has no visible size even when the popup is active; the open size
        // is given to OpensAtScale just below.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.AddComponent(new OpensAtScale { Scale = eventSkins.OpenScale });
        panel.AddComponent(new UIBox { Width = 500f, Height = 780f, Color = PanelColor, BorderColor = SkinsArt.Gold, BorderWidth = 5f, CornerRadius = 30f });
        Text(game, panel.Transform, "txtSkinsTitle", new Vector2(0f, 340f), "SKINS", 52f, 300f, SkinsArt.Gold);
        var close = Button(game, panel.Transform, "btnCloseSkins", new Vector2(200f, 340f), new Vector2(72f, 72f), "X", CloseRed);
        close.FontSize = 36f;

        // Holds the entries and nothing else: Build finds their buttons by child index, and
        // ShellStateDump takes the child count as the number of sets.
        var list = game.CreateObject("listSkins", panel.Transform);
        // One pair of card sprites serves the whole list. Every entry starts with the unselected
        // one, and eventSkins receives both.
        var selected = SkinsArt.Selected();
        var unselected = SkinsArt.UnSelected();
        for (var i = 0; i < Entries; i++)
        {
            // Integer division gives the row and the remainder the column, centred on 0. Entry 5
            // is column 2, row 1, so it lands at (152, 0).
            var at = new Vector2((i % 3 - 1) * 152f, 176f - (i / 3 * 176f));
            // A set with no people array gets an empty one, so its card is still built, just
            // without figures.
            Entry(game, list.Transform, i, at, unselected, i < people.Length ? people[i] : [], SetName(catalog, i));
        }

        var unlock = game.CreateObject("btnUnlockSkins", panel.Transform);
        unlock.Transform.LocalPosition = new Vector3(-112f, -320f, 0f);
        // The label stays empty because the gem and the price are drawn by child objects.
        var unlockButton = unlock.AddComponent(new UIButton { Width = 228f, Height = 92f, Color = UnlockGreen, Label = "", CornerRadius = 22f });
        var gem = game.CreateObject("imgGemUnlock", unlock.Transform);
        gem.Transform.LocalPosition = new Vector3(-74f, 4f, 0f);
        gem.AddComponent(new UIImage { Sprite = PropArt.Gem(0.4f), Width = 40f, Height = 40f, BlocksPointer = false });
        var price = game.CreateObject("txtUnlockPrice", unlock.Transform);
        price.Transform.LocalPosition = new Vector3(22f, 4f, 0f);
        price.AddComponent(new UIText { Text = "UNLOCK " + eventSkins.UnlockPrice.ToString(CultureInfo.InvariantCulture), FontSize = 26f, Width = 160f, Height = 40f });
        // Must be the third child created, after the gem and the price: eventSkins is given only
        // the button object, not this overlay. It does not block the pointer, so touches still
        // reach the button under it.
        var shortOf = game.CreateObject("unlockShort", unlock.Transform);
        shortOf.AddComponent(new UIBox { Width = 228f, Height = 92f, Color = new Color(0.05f, 0.06f, 0.12f, 0.55f), BorderWidth = 0f, CornerRadius = 22f, BlocksPointer = false });

        // The amount in the label is plain text, while the gift itself is whatever freeGems does,
        // so change the two together.
        var gift = Button(game, panel.Transform, "btnFreeGems", new Vector2(124f, -320f), new Vector2(204f, 92f), "FREE +50", GiftPurple);
        gift.FontSize = 26f;
        gift.Icon = ResultScreens.VideoIcon();

        var highlight = game.CreateTemplate("hightlightSkin");
        // Both sides use the entry's width, which keeps the glow square: 136 * 1.5 = 204, so it
        // shows past the 136 by 160 card on all sides.
        highlight.AddComponent(new UIImage { Sprite = SkinsArt.Highlight(), Width = EntrySize.X * 1.5f, Height = EntrySize.X * 1.5f, BlocksPointer = false });

        var skins = game.CreateObject("eventSkins").AddComponent(new eventSkins
        {
            popupSkins = popup,
            listSkins = list,
            sprSelected = selected,
            sprUnSelect = unselected,
            hightlightSkin = highlight,
            btnUnlockSkins = unlock,
        });

        close.AddListener(skins.closePopupSkin);
        // Without an action the button is still shown, but a press has no listener to run.
        if (freeGems != null)
            gift.AddListener(freeGems);
        unlockButton.AddListener(skins.eventRandomSelectOpenSkins);
        for (var i = 0; i < Entries; i++)
        {
            // The listener needs its own copy. A for loop has a single i, which is 9 by the time
            // anyone presses, so every entry would select set 9.
            var n = i;
            list.Transform.GetChild(i).GetComponent<UIButton>()!.AddListener(() => skins.selectSkins(n));
        }

        popup.SetActive(false);
        return skins;
    }

    /// <summary>
    /// Creates the people, then the name, then the lock, so the lock's dark box lies over the whole
    /// card.
    /// </summary>
    private static void Entry(Game game, Transform list, int n, Vector2 at, Sprite background, GameObject[] people, string name)
    {
        var entry = game.CreateObject("btnSkin" + n.ToString(CultureInfo.InvariantCulture), list);
        entry.Transform.LocalPosition = new Vector3(at, 0f);
        entry.AddComponent(new UIImage { Sprite = background, Width = EntrySize.X, Height = EntrySize.Y, BlocksPointer = false });
        // An invisible button over the card: set 0 is available from the start, every other set once unlocked.
        entry.AddComponent(new UIButton { Width = EntrySize.X, Height = EntrySize.Y, Color = new Color(1f, 1f, 1f, 0f), Interactable = n == 0 });

        // At most three people fit on a card; any further ones are left out.
        var shown = Math.Min(3, people.Length);
        for (var k = 0; k < shown; k++)
        {
            // A person without a renderer or sprite is skipped, but the place stays empty because
            // the spacing counts it.
            var sprite = people[k].GetComponent<SpriteRenderer>()?.Sprite;
            if (sprite == null)
                continue;
            var h = 92f;
            // Keeps the sprite's proportions at a fixed height: one half as wide as tall becomes
            // 46 by 92. The lower limit avoids dividing by zero for a sprite of no height.
            var w = h * sprite.Size.X / MathF.Max(sprite.Size.Y, 1e-4f);
            var go = game.CreateObject("person" + k.ToString(CultureInfo.InvariantCulture), entry.Transform);
            // Centres the row: three people stand at x -38, 0 and 38, two at -19 and 19. Every
            // second one stands 6 units lower.
            go.Transform.LocalPosition = new Vector3((k - ((shown - 1) / 2f)) * 38f, 14f - (k % 2 * 6f), 0f);
            go.AddComponent(new UIImage { Sprite = sprite, Width = w, Height = h, BlocksPointer = false });
        }

        // 18 keeps the longest name ("OVERALL GANG") inside its card.
        Text(game, entry.Transform, "txtSkinName", new Vector2(0f, -58f), name, 18f, EntrySize.X - 8f, Color.White);

        var lockGo = game.CreateObject("lockSkin", entry.Transform);
        // The overlay only darkens the card and lets touches through; what stops a press on a
        // locked set is the button's Interactable flag.
        lockGo.AddComponent(new UIBox { Width = EntrySize.X, Height = EntrySize.Y, Color = new Color(0.03f, 0.04f, 0.1f, 0.62f), BorderWidth = 0f, CornerRadius = 16f, BlocksPointer = false });
        var padlock = game.CreateObject("imgLock", lockGo.Transform);
        padlock.Transform.LocalPosition = new Vector3(0f, 8f, 0f);
        padlock.AddComponent(new UIImage { Sprite = SkinsArt.Padlock(), Width = 60f, Height = 60f, BlocksPointer = false });
        // Set 0 is authored unlocked.
        lockGo.SetActive(n != 0);
    }

    /// <summary>
    /// Falls back to a number counted from 1 when there is no catalog, the catalog is shorter than
    /// the list, or the name is empty; entry 0 then reads "SET 1".
    /// </summary>
    private static string SetName(SkinCatalog? catalog, int n)
    {
        var name = catalog != null && n < catalog.Sets.Length ? catalog.Sets[n].Name : "";
        return name.Length > 0 ? name.ToUpperInvariant() : "SET " + (n + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static UIText Text(Game game, Transform parent, string name, Vector2 at, string text, float size, float width, Color color)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIText { Text = text, FontSize = size, Width = width, Height = size * 1.4f, Color = color });
    }

    /// <summary>
    /// The font size of 30 is a starting value; Build lowers or raises it for buttons whose label
    /// needs another size.
    /// </summary>
    private static UIButton Button(Game game, Transform parent, string name, Vector2 at, Vector2 size, string label, Color color)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIButton { Width = size.X, Height = size.Y, Label = label, Color = color, FontSize = 30f, CornerRadius = 20f });
    }
}
