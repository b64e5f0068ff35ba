/*
 * Checks which of three flags a localPositionBtn raises when a touch begins on the skip button,
 * the settings button or the settings background. Build sets up a bare game with one canvas, the
 * three widgets, a world collider for each and the guard that watches them. Tests then drive the
 * pointer through Screen, whose Touch, Lift and Tap each advance the game by whole frames, and
 * compare the resulting Flags. Positions are given in canvas units and turned into screen pixels
 * just before they reach the input.
 */
using System.Numerics;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class ButtonGuardTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Canvas units with the origin in the middle and y pointing up; Playfield is a spot that none
    /// of the three widgets covers.
    /// </summary>
    private static readonly Vector2 SkipAt = new(190f, -420f);
    private static readonly Vector2 SettingAt = new(-210f, 420f);
    private static readonly Vector2 BgAt = new(-150f, 250f);
    private static readonly Vector2 Playfield = new(0f, 0f);

    private sealed class Screen
    {
        public required Game Game;
        public required localPositionBtn Guard;
        public required GameObject Node;

        public void Touch(Vector2 canvas)
        {
            // The pointer goes down first and the frame runs after, so the flags are up to date on
            // return. A second Touch without a Lift between them is a drag within the same press,
            // not a new touch.
            Game.Input.SetPointer(true, Game.Ui.CanvasToScreen(canvas));
            Game.Tick(Frame);
        }

        public void Lift()
        {
            // Releases at the last pointer position, so lifting doesn't also move the pointer.
            Game.Input.SetPointer(false, Game.Input.PointerScreenPosition);
            Game.Tick(Frame);
        }

        public void Tap(Vector2 canvas)
        {
            Touch(canvas);
            Lift();
        }

        public (bool Skip, bool Setting, bool Bg) Flags => (Guard.isBtnSkip, Guard.isBtnSetting, Guard.isBgSetting);
    }

    private static Screen Build(float screenWidth = 540f, float screenHeight = 960f)
    {
        var game = new Game();
        game.Camera.ScreenWidth = screenWidth;
        game.Camera.ScreenHeight = screenHeight;
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var skip = Widget(game, "btnSkip", canvas.Transform, SkipAt, new Vector2(120f, 70f));
        var setting = Widget(game, "btnSetting", canvas.Transform, SettingAt, new Vector2(90f, 90f));
        var node = game.CreateObject("nodeSetting", canvas.Transform);
        node.Transform.LocalPosition = new Vector3(-150f, 330f, 0f);
        // The background hangs under the node, so its local place is BgAt minus the node's: (-150,
        // 250) - (-150, 330) = (0, -80).
        var bg = Widget(game, "bgSetting", node.Transform, BgAt - new Vector2(-150f, 330f), new Vector2(200f, 140f));
        // The collider object's name has to contain the widget's name, as in "btnSkipCollider",
        // because the guard tells widgets apart by the names of the colliders under the touch.
        foreach (var w in new[] { skip, setting, bg })
        {
            var hit = game.CreateObject(w.Name + "Collider");
            hit.AddComponent(new UiWorldCollider { widget = w });
        }

        var guard = game.CreateObject("localPositionBtn").AddComponent(new localPositionBtn
        {
            btnSkip = skip.GameObject,
            btnSetting = setting.GameObject,
            bgSetting = bg.GameObject,
        });
        return new Screen { Game = game, Guard = guard, Node = node };
    }

    private static Widget Widget(Game game, string name, Transform parent, Vector2 local, Vector2 size)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        return go.AddComponent(new UIButton { Width = size.X, Height = size.Y });
    }

    /// <summary>
    /// The edge cases follow from half the sizes set in Build. Skip is 120 wide, so 57 right of its
    /// centre is inside and 64 is outside; the settings button is 90 high, so 48 below is outside;
    /// the background is 200 by 140, so (-97, -67) is still inside its corner.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, bool> Touches => new()
    {
        { "skip centre", SkipAt.X, SkipAt.Y, true, false, false },
        { "skip near its right edge", SkipAt.X + 57f, SkipAt.Y, true, false, false },
        { "just right of skip", SkipAt.X + 64f, SkipAt.Y, false, false, false },
        { "settings button", SettingAt.X, SettingAt.Y, false, true, false },
        { "just under the settings button", SettingAt.X, SettingAt.Y - 48f, false, false, false },
        { "settings background", BgAt.X, BgAt.Y, false, false, true },
        { "background's bottom corner", BgAt.X - 97f, BgAt.Y - 67f, false, false, true },
        { "playfield", Playfield.X, Playfield.Y, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_sets_the_flag_of_the_widget_it_began_on(string where, float x, float y, bool skip, bool setting, bool bg)
    {
        var s = Build();
        s.Touch(new Vector2(x, y));
        Assert.True((skip, setting, bg) == s.Flags, where);
    }

    /// <summary>
    /// The sizes cover the 9:16 shape at two scales, a wider screen (600 by 960) and a narrower one
    /// (400 by 960).
    /// </summary>
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(720f, 1280f)]
    [InlineData(600f, 960f)]
    [InlineData(400f, 960f)]
    public void Widgets_are_found_under_the_pointer_whatever_the_screen_and_camera(float width, float height)
    {
        var s = Build(width, height);
        // The camera moves before each touch, so a collider left at its old world position would
        // be missed.
        s.Game.Camera.Position = new Vector3(1.3f, -0.7f, 0f);
        s.Touch(SkipAt);
        Assert.Equal((true, false, false), s.Flags);
        s.Lift();
        s.Game.Camera.Position = new Vector3(-0.4f, 0.25f, 0f);
        s.Touch(SettingAt);
        Assert.Equal((false, true, false), s.Flags);
    }

    [Fact]
    public void The_very_first_frame_sees_a_touch()
    {
        // Build runs no frame, so this touch arrives in the same tick in which the guard and the
        // colliders take their first step.
        var s = Build();
        s.Touch(SettingAt);
        Assert.True(s.Guard.isBtnSetting);
    }

    [Fact]
    public void Flags_hold_for_the_whole_press_and_after_it_until_the_next_touch_begins()
    {
        var s = Build();
        s.Touch(SkipAt);
        // Still the same press: dragging over the playfield and then the settings button must
        // neither clear the skip flag nor raise another.
        s.Touch(Playfield);
        s.Touch(SettingAt);
        Assert.Equal((true, false, false), s.Flags);
        s.Lift();
        s.Lift();
        Assert.Equal((true, false, false), s.Flags);
        s.Touch(Playfield);
        Assert.Equal((false, false, false), s.Flags);
    }

    [Fact]
    public void A_folded_node_has_no_background_to_touch_and_an_unfolded_one_has()
    {
        var s = Build();
        // Zero height folds the node while it stays active; the inactive case is tried separately
        // at the end.
        s.Node.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        s.Tap(BgAt);
        Assert.False(s.Guard.isBgSetting);
        s.Node.Transform.LocalScale = Vector3.One;
        s.Tap(BgAt);
        Assert.True(s.Guard.isBgSetting);
        s.Node.SetActive(false);
        s.Tap(BgAt);
        Assert.False(s.Guard.isBgSetting);
    }

    /// <summary>
    /// The match is by substring and case-sensitive: "old btnSkip 2" counts, "BtnSkip" doesn't, and
    /// a name holding two watched names raises both flags at once.
    /// </summary>
    [Theory]
    [InlineData("btnSkip", true, false, false)]
    [InlineData("old btnSkip 2", true, false, false)]
    [InlineData("btnSetting", false, true, false)]
    [InlineData("bgSetting+btnSkip", true, false, true)]
    [InlineData("BtnSkip", false, false, false)]
    [InlineData("btnSkp", false, false, false)]
    public void A_collider_whose_name_contains_a_watched_name_counts_as_that_widget(string name, bool skip, bool setting, bool bg)
    {
        var s = Build();
        var probe = s.Game.CreateObject(name);
        probe.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        probe.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.4f), IsTrigger = true });
        s.Game.Tick(Frame);

        // The world point goes to the screen and on to the canvas because Touch takes canvas units
        // and converts them back.
        s.Touch(s.Game.Ui.ScreenToCanvas(s.Game.Camera.WorldToScreen(new Vector2(0.5f, 0.5f))));

        Assert.Equal((skip, setting, bg), s.Flags);
    }

    [Fact]
    public void A_touch_over_no_collider_clears_every_flag()
    {
        var s = Build();
        var both = s.Game.CreateObject("btnSkip|btnSetting|bgSetting");
        both.AddComponent(new CircleCollider { Radius = 0.3f });
        s.Game.Tick(Frame);
        s.Touch(s.Game.Ui.ScreenToCanvas(s.Game.Camera.WorldToScreen(Vector2.Zero)));
        // All flags must be up first, or the clearing checked below would prove nothing.
        Assert.Equal((true, true, true), s.Flags);
        s.Lift();

        s.Touch(new Vector2(100f, -100f));

        Assert.Equal((false, false, false), s.Flags);
    }
}
