/*
 * Plays short input scripts against an in-memory Game and checks the pointer states and button
 * clicks that come out. Each test starts from the constructor's scene: a canvas with one button,
 * and a plain object called handle. Play parses the text, then repeats BeforeFrame, Tick and
 * AfterFrame until the player has no frame left, recording the input of each. The tests judge that
 * list, the button's ClickCount, or the ScriptException that cuts the loop short.
 */
using System.Numerics;

namespace Ropeway.Tests.Desktop.Input;

public class ScriptPlayerTests
{
    private readonly Game game = new();
    private readonly UIButton button;
    private readonly GameObject handle;

    public ScriptPlayerTests()
    {
        // A window twice the reference size: scripts must not depend on the window.
        game.Camera.ScreenWidth = 1080f;
        game.Camera.ScreenHeight = 1920f;
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var b = game.CreateObject("btnNext", canvas.Transform);
        b.Transform.LocalPosition = new Vector3(120f, -300f, 0f);
        button = b.AddComponent(new UIButton { Width = 200f, Height = 80f });
        handle = game.CreateObject("handle");
        handle.Transform.Position = new Vector3(1.5f, -2f, 0f);
    }

    private List<(bool Held, bool Pressed, bool Released, Vector2 World)> Play(string text)
    {
        var player = new ScriptPlayer(InputScript.Parse(text, "t.txt"));
        var frames = new List<(bool, bool, bool, Vector2)>();
        // BeforeFrame goes ahead of Tick because it sets the input that the tick acts on; it
        // returns false once the script has run out.
        while (player.BeforeFrame(game))
        {
            game.Tick(1f / 60f);
            player.AfterFrame();
            var input = game.Input;
            // Turning the screen position back into world units lets the tests compare it with the
            // script's own numbers, whatever the window size.
            frames.Add((input.PointerHeld, input.PointerPressed, input.PointerReleased, game.Camera.ScreenToWorld(input.PointerScreenPosition)));
        }

        Assert.True(player.Finished);
        return frames;
    }

    [Fact]
    public void Down_move_up_put_the_pointer_on_world_points_one_frame_each()
    {
        // Down, move and up take one frame each and the wait takes three, six in all: index 0
        // presses, 1 moves, 2 to 4 hold, 5 releases where the move left the pointer.
        var frames = Play("down 1 2\nmove @handle\nwait 3\nup\n");
        Assert.Equal(6, frames.Count);
        Assert.True(frames[0].Pressed);
        AssertNear(new Vector2(1f, 2f), frames[0].World);
        Assert.True(frames[1].Held && !frames[1].Pressed);
        AssertNear(new Vector2(1.5f, -2f), frames[1].World);
        Assert.All(frames.GetRange(2, 3), f => Assert.True(f.Held && !f.Pressed && !f.Released));
        Assert.True(frames[5].Released && !frames[5].Held);
        AssertNear(new Vector2(1.5f, -2f), frames[5].World);
    }

    [Fact]
    public void Move_without_a_press_hovers()
    {
        var frames = Play("move 0 0\nwait 1\n");
        Assert.All(frames, f => Assert.False(f.Held || f.Pressed));
    }

    [Fact]
    public void Click_presses_the_button_through_the_hit_test_in_two_frames()
    {
        var frames = Play("click btnNext\n");
        Assert.Equal(2, frames.Count);
        Assert.True(frames[0].Pressed);
        Assert.True(frames[1].Released);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Click_on_a_covered_button_hits_what_covers_it()
    {
        // The cover has the full reference size (half of 1080 by 1920) and joins the same canvas
        // after the button, so the hit test meets it first.
        var cover = game.CreateObject("cover", game.Find("canvas")!.Transform);
        cover.AddComponent(new UIBox { Width = 540f, Height = 960f });
        Play("click btnNext\n");
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void Click_on_a_button_that_is_not_interactable_does_nothing()
    {
        button.Interactable = false;
        Play("click btnNext\n");
        Assert.Equal(0, button.ClickCount);
    }

    [Theory]
    [InlineData("wait 1\ndown @nobody\n", 2, "no active scene object named 'nobody'")]
    [InlineData("wait 2\n\nclick btnMissing\n", 3, "no active user-interface object named 'btnMissing'")]
    [InlineData("click handle\n", 1, "no active user-interface object named 'handle'")]
    public void A_missing_target_stops_the_script_at_its_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => Play(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_inactive_object_is_not_a_target()
    {
        handle.SetActive(false);
        Assert.Throws<ScriptException>(() => Play("down @handle\n"));
    }

    /// <summary>
    /// The tolerance absorbs the float rounding of going from world to screen and back.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
