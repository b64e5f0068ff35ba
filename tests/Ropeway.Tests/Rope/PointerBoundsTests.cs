/*
 * Checks that pointer input far outside the screen, or not a number at all, cannot push the game
 * into a bad state. The first test feeds raw pointer positions straight to the input and reads
 * back what a tick leaves. The second drives a whole shipped game with small text scripts: it
 * drags the handle to an extreme point, lets go, then picks it up where it ended and brings it
 * back to the middle.
 */
using System.Globalization;
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Rope;

namespace Ropeway.Tests.Rope;

[Collection("Game")]
public sealed class PointerBoundsTests
{
    [Theory]
    [InlineData(3.4e38f, 3.4e38f, 540f, 960f)]
    [InlineData(-3.4e38f, 100f, 0f, 100f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 540f, 0f)]
    [InlineData(float.NaN, 2000f, 7f, 960f)]
    [InlineData(100f, 200f, 100f, 200f)]
    public void Pointer_positions_are_held_to_the_playfield(float x, float y, float ex, float ey)
    {
        var game = new Game();
        // A valid position is ticked in first so there is an earlier value to fall back on: the
        // NaN row expects x to stay 7 while its y of 2000 is cut to 960.
        game.Input.SetPointer(true, new Vector2(7f, 8f));
        game.Tick(1f / 60f);
        game.Input.SetPointer(true, new Vector2(x, y));
        game.Tick(1f / 60f);
        Assert.Equal(new Vector2(ex, ey), game.Input.PointerScreenPosition);
    }

    private static void Run(Game game, string script)
    {
        // BeforeFrame feeds the script's next input and returns false once the script is done, so
        // each tick must sit between it and AfterFrame.
        var player = new ScriptPlayer(InputScript.Parse(script, "far.txt"));
        while (player.BeforeFrame(game))
        {
            game.Tick(ShippedGame.Dt);
            player.AfterFrame();
        }
    }

    [Theory]
    [InlineData("3.4e38 3.4e38")]
    [InlineData("1e30 -1e30")]
    [InlineData("-3.4e38 0")]
    [InlineData("0 3.4e38")]
    public void A_far_point_leaves_the_handle_in_view_unfixed_and_it_can_be_picked_up_again(string far)
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        Run(game, $"wait 30\ndown @handle\nmove {far}\nwait 90\nup\nwait 10\n");

        var handle = game.Find("handle")!;
        var script = handle.GetComponent<playerscript>()!;
        var p = handle.Transform.Position;
        var cam = game.Camera;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"handle at {p}");
        Assert.InRange(p.X, cam.Position.X - (cam.WorldWidth / 2f), cam.Position.X + (cam.WorldWidth / 2f));
        Assert.InRange(p.Y, cam.Position.Y - (cam.WorldHeight / 2f), cam.Position.Y + (cam.WorldHeight / 2f));
        Assert.False(script.reached, "a far point does not fix the handle on the hook");
        Assert.NotNull(StateDump.Build(game).ToJsonString()); // a state with finite numbers can be written

        // Picked up where it was left and brought back to the middle.
        var wasDragged = false;
        // The invariant culture keeps a decimal point in the numbers whatever the machine's
        // locale, as the script is parsed from text.
        var player = new ScriptPlayer(InputScript.Parse(string.Create(CultureInfo.InvariantCulture, $"down {p.X} {p.Y}\nwait 2\nmove 0 0\nwait 60\nup\n"), "back.txt"));
        while (player.BeforeFrame(game))
        {
            game.Tick(ShippedGame.Dt);
            player.AfterFrame();
            // Gathered on every frame, because the script ends by lifting the finger and the last
            // frame alone would not show the drag.
            wasDragged |= script.IsDragging;
        }

        Assert.True(wasDragged, $"the handle left at the edge ({p}) is picked up again");
        var back = new Vector2(handle.Transform.Position.X, handle.Transform.Position.Y);
        Assert.True(Vector2.Distance(Vector2.Zero, back) < 0.5f, $"handle back at {back}");
    }
}
