/*
 * Drives a Game frame by frame to check how a button turns pointer states into clicks, which
 * widget receives the pointer, and how screen, canvas and world points convert. The pointer tests
 * share one pattern: set the pointer state, tick once so the UI sees it, then read the button or
 * the recorded clicks. ButtonScene builds a new game per call, so no clicks carry over between
 * tests, and Press supplies a complete click in two frames.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Ui;

public class UiTests
{
    private const float Frame = 1f / 60f;

    // Screen centre is canvas (0, 0); the button is 100 x 60 there.
    private static readonly Vector2 Over = new(270, 480);
    /// <summary>
    /// Lies 220 pixels from Over in y, far beyond the button's half height of 30.
    /// </summary>
    private static readonly Vector2 Off = new(270, 700);

    /// <summary>
    /// The NaN row needs handling of its own: Math.Clamp returns NaN for NaN, while 0 is expected
    /// here.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1f, 1f)]
    [InlineData(1.0066667f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_0_and_1(float set, float expected)
    {
        var image = new UIImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The listener adds one entry per callback, so the list's count is the number of clicks
    /// delivered.
    /// </summary>
    private static (Game Game, UIButton Button, List<int> Clicks) ButtonScene()
    {
        var game = new Game();
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var obj = game.CreateObject("btnNext", canvas.Transform);
        var button = obj.AddComponent(new UIButton { Width = 100, Height = 60 });
        var clicks = new List<int>();
        button.AddListener(() => clicks.Add(game.Time.FrameCount));
        return (game, button, clicks);
    }

    // One entry per frame: 'o' held over the button, 'x' held off it, '.' lifted.
    [Theory]
    [InlineData("oo.", 1)]
    [InlineData("o.", 1)]
    [InlineData("xo.", 0)] // pressed elsewhere, lifted over it
    [InlineData("ox.", 0)] // pressed on it, lifted elsewhere
    [InlineData("oxo.", 1)] // dragged off and back before lifting
    [InlineData("o.o.", 2)]
    [InlineData("...", 0)]
    public void A_click_is_a_press_and_a_lift_both_over_the_button(string frames, int expectedClicks)
    {
        var (game, _, clicks) = ButtonScene();
        // Gives "..." a position to report, since no earlier frame has set one.
        var at = Over;
        foreach (var f in frames)
        {
            at = f == 'x' ? Off : f == 'o' ? Over : at; // a lift happens where the finger last was
            // The state is set before the tick, one tick per character, so no press or lift is
            // skipped. In "xo." the pointer goes down at Off, slides to Over and lifts there,
            // giving 0 clicks because the press began elsewhere.
            game.Input.SetPointer(f != '.', at);
            game.Tick(Frame);
        }

        Assert.Equal(expectedClicks, clicks.Count);
    }

    [Fact]
    public void The_pressed_look_shows_only_while_held_over_the_button()
    {
        var (game, button, _) = ButtonScene();
        var looks = new List<bool>();
        foreach (var f in "oox.")
        {
            // Unlike the click test, a lift after 'x' is reported at Over, so the last false comes
            // from the pointer being up, not from its position.
            game.Input.SetPointer(f != '.', f == 'x' ? Off : Over);
            game.Tick(Frame);
            looks.Add(button.IsPressed);
        }

        Assert.Equal([true, true, false, false], looks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_is_hidden_is_not_clicked()
    {
        var (game, button, clicks) = ButtonScene();
        button.Interactable = false;
        Press(game);
        Assert.False(button.IsPressed);

        button.Interactable = true;
        game.Input.SetPointer(true, Over);
        game.Tick(Frame);
        button.Interactable = false; // turned off while held
        game.Input.SetPointer(false, Over);
        game.Tick(Frame);

        button.Interactable = true;
        // Hides the whole object first, then only switches off the component; either must stop a
        // click.
        button.GameObject.SetActive(false);
        Press(game);
        button.GameObject.SetActive(true);
        button.Enabled = false;
        Press(game);
        // Covers all four attempts above, including the press that began while the button was
        // still interactable.
        Assert.Empty(clicks);

        button.Enabled = true;
        // Shows that the blocked attempts left nothing behind: one ordinary press gives exactly
        // one click.
        Press(game);
        Assert.Single(clicks);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void The_topmost_widget_takes_the_pointer()
    {
        var (game, _, clicks) = ButtonScene();
        var top = game.CreateObject("popup");
        top.AddComponent(new Canvas { SortingOrder = 5 });
        var panel = game.CreateObject("panel", top.Transform);
        // The panel covers the button and has no listener, so it blocks the press merely by lying
        // on the higher canvas.
        panel.AddComponent(new UIBox { Width = 540, Height = 960 });
        Press(game);
        Assert.Empty(clicks);
        Assert.True(game.Ui.PointerOverUi);

        // Only the panel goes; the popup canvas stays active and must not hold the pointer by
        // itself.
        panel.SetActive(false);
        Press(game);
        Assert.Single(clicks);
    }

    /// <summary>
    /// On the 1080 x 1920 screen the corner is 540 x 960 pixels from the centre, which halves to
    /// (270, 480) canvas units. Each row is checked in both directions.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 270f, 480f, 0f, 0f)]
    [InlineData(540f, 960f, 0f, 0f, -270f, -480f)]
    [InlineData(1080f, 1920f, 1080f, 1920f, 270f, 480f)]
    public void Canvas_units_are_reference_pixels_from_the_centre_with_y_up(float w, float h, float sx, float sy, float cx, float cy)
    {
        var game = new Game();
        game.Camera.ScreenWidth = w;
        game.Camera.ScreenHeight = h;
        Assert.Equal(new Vector2(cx, cy), game.Ui.ScreenToCanvas(new Vector2(sx, sy)));
        Assert.Equal(new Vector2(sx, sy), game.Ui.CanvasToScreen(new Vector2(cx, cy)));
    }

    [Fact]
    public void A_world_point_maps_to_the_canvas_point_over_it()
    {
        var game = new Game();
        // The camera stands off the origin so that its position matters: x is (2 - 1) * 96 = 96,
        // where ignoring the camera would give 192.
        game.Camera.Position = new Vector3(1, 0, -10);
        // 96 reference pixels per world unit; the camera centre is the canvas centre.
        Assert.Equal(new Vector2(96, 192), game.Ui.WorldToCanvas(new Vector3(2, 2, 0)));
        Assert.Equal(new Vector2(2, 2), game.Ui.CanvasToWorld(new Vector2(96, 192)));
    }

    /// <summary>
    /// Down and up take a frame each, because the button has to see the press before the lift.
    /// </summary>
    private static void Press(Game game)
    {
        game.Input.SetPointer(true, Over);
        game.Tick(Frame);
        game.Input.SetPointer(false, Over);
        game.Tick(Frame);
    }
}
