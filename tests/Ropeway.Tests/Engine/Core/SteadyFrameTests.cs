/*
 * Holds the engine core to two promises: a running frame allocates no memory, and a component
 * belongs to one live object. The allocation test fills a game with UI, moving probes, coroutines,
 * timers and a tween, runs it warm, and then measures more frames of the same kind. The ownership
 * test checks that refusals name the objects involved.
 */
using System.Collections;
using System.Numerics;

namespace Ropeway.Tests.Engine.Core;

public class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_the_core_allocates_nothing()
    {
        var game = new Game();
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = game.CreateObject("button", canvas.Transform).AddComponent(new UIButton { Width = 100, Height = 100 });
        button.AddListener(() => { });
        game.CreateObject("text", canvas.Transform).AddComponent(new UIText { Text = "0 / 10" });
        var parent = game.CreateObject("level");
        for (var i = 0; i < 200; i++)
        {
            var go = game.CreateObject("person", parent.Transform);
            go.Transform.LocalPosition = new Vector3(i * 0.1f, 0, 0);
            // A static lambda cannot capture, so the delegate itself brings no closure into the
            // measurement.
            var p = go.AddComponent(new Probe { OnUpdateHook = static b => b.Transform.Position += new Vector3(0.001f, 0, 0) });
            // Every twentieth of the 200 probes, ten in all, also runs a coroutine and a repeating
            // call.
            if (i % 20 == 0)
            {
                p.StartCoroutine(EveryFrame());
                p.InvokeRepeating(static () => { }, 0.05f, 0.05f);
            }
        }

        var tweened = game.CreateObject("popup");
        game.Tweens.Scale(tweened, 1000f, 1000f);
        game.Log.Write("warm");
        // These frames let one-time allocations, such as growing lists, happen before measuring.
        // The pointer is down for five frames and up for five, which makes 12 presses in 120
        // frames.
        for (var i = 0; i < 120; i++)
        {
            game.Input.SetPointer(i % 10 < 5, new Vector2(270, 480));
            game.Tick(1f / 60f);
        }

        Assert.Equal(0, SteadyAllocation.Fewest(_ =>
        {
            for (var i = 0; i < 120; i++)
            {
                game.Input.SetPointer(i % 10 < 5, new Vector2(270, 480));
                game.Tick(1f / 60f);
                game.Log.Write(game.Input.PointerHeld);
            }
        }));
        // Shows that the button really was being clicked, so the zero was not measured on idle
        // input.
        Assert.True(button.ClickCount > 10);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public void A_component_goes_on_one_object_only_and_never_on_a_destroyed_one()
    {
        var game = new Game();
        var a = game.CreateObject("a");
        var b = game.CreateObject("b");
        var sprite = a.AddComponent(new SpriteRenderer());
        var e = Assert.Throws<InvalidOperationException>(() => b.AddComponent(sprite));
        Assert.Contains("'a'", e.Message);
        Assert.Contains("'b'", e.Message);
        game.Destroy(b);
        // Destruction takes effect during the tick, so b counts as destroyed only after it.
        game.Tick(1f / 60f);
        Assert.Contains("'b'", Assert.Throws<InvalidOperationException>(() => b.AddComponent(new SpriteRenderer())).Message);
    }
}
