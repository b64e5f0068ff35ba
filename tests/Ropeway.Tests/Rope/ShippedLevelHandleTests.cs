/*
 * Plays the real levels through the pointer alone, from a booted game with its own temporary
 * profile. Press and Lift turn world points into touches and tick once each, so a drag is a chain
 * of short presses followed by a lift. The tests then look at the handle, the rope and the level's
 * gamemanager to see whether the hook caught the handle and whether people were released. The game
 * keeps its current objects in statics, which are reset before and after every test.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Rope;
using Ropeway.Ui;
using RopeComponent = Ropeway.Engine.Wrapping.Rope;

namespace Ropeway.Tests.Rope;

/// <summary>
/// Every shipped level played by hand: a finger drags the handle from the start platform around the obstacles to
/// the target and lifts it there, then holds. Routes are drawn for each level's layout.
/// </summary>
[Collection("Game")]
public sealed class ShippedLevelHandleTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The name is unique, and xUnit creates a new instance of the class for each test case, so no
    /// case sees the saved progress of another.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "ropeway-handle-" + Guid.NewGuid().ToString("N"));

    public ShippedLevelHandleTests() => GameStatics.Reset();

    public void Dispose()
    {
        // The folder is removed only if it exists, since a test that fails early may not have
        // created it.
        GameStatics.Reset();
        if (Directory.Exists(temp))
            Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// Each entry is a level number and a flat list of x, y pairs in world units. The start is left
    /// out because the test takes it from the handle. For level 1 the finger goes to (1.4, −1.2)
    /// and then to (1.6, 1.2), and the last pair is where it lifts, near the hook.
    /// </summary>
    public static TheoryData<int, float[]> Routes => new()
    {
        { 1, [1.4f, -1.2f, 1.6f, 1.2f] },
        { 2, [0.8f, -1.5f, 0.8f, 0.6f, -1.0f, 2.3f] },
        { 3, [0.9f, 1.6f, 0.9f, 0.35f, -0.8f, 0.3f, -1.1f, -1.2f, -1.4f, -2.3f] },
        { 4, [-0.3f, -1.5f, -0.2f, 0.8f, 1.2f, 2.3f] },
        { 5, [-0.5f, -2.3f, 0.5f, -2.3f, 1.5f, 0.8f] },
        { 6, [0.3f, 1.5f, 1.4f, 0.3f, 2.0f, -0.8f, 1.6f, -2.7f] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_handle_goes_round_the_obstacles_onto_the_hook_and_holding_sends_the_crowd(int level, float[] route)
    {
        var profile = Path.Combine(temp, "profile");
        // The level has to be stored before the boot, which reads it from the profile to choose
        // what to load.
        new PreferenceStore(profile).SetInt("levelNow", level);
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);

        var handleGo = game.Find("handle")!;
        var handle = handleGo.GetComponent<playerscript>()!;
        var hook = game.Find("hook")!;
        var rope = handle.rope.GetComponent<RopeComponent>()!;
        Assert.NotNull(game.Find("boxDrag"));
        var start = Flat(handleGo.Transform.Position);

        var points = new List<Vector2> { start };
        for (var i = 0; i < route.Length; i += 2)
            points.Add(new Vector2(route[i], route[i + 1]));
        var bends = 0;
        Press(game, start);
        for (var k = 1; k < points.Count; k++)
        {
            // Rounding up keeps each step at 0.06 units or less. The leg from (1.4, −1.2) to (1.6,
            // 1.2) is about 2.41 long and takes 41 steps, and the last one lands exactly on the
            // waypoint.
            var steps = (int)MathF.Ceiling(Vector2.Distance(points[k - 1], points[k]) / 0.06f);
            for (var s = 1; s <= steps; s++)
                Press(game, Vector2.Lerp(points[k - 1], points[k], s / (float)steps));
            // The largest count is kept, as the rope may unwrap again on a later leg. A straight
            // rope is one segment and so has no bends.
            bends = Math.Max(bends, rope.SegmentCount - 1);
        }

        // Holding still for 20 frames gives the handle time to catch up with the finger before the
        // target is checked.
        for (var i = 0; i < 20; i++)
            Press(game, points[^1]);
        Assert.True(handle.go, $"level {level}: the handle did not reach the target");
        Assert.True(bends >= 1, $"level {level}: the rope never wrapped an obstacle");

        Lift(game);
        Assert.True(handle.reached);
        // The positions are compared exactly: the lift must put the handle on the hook itself, not
        // merely leave it near where the finger was. The rope's last point has to follow it there.
        Assert.Equal(Flat(hook.Transform.Position), Flat(handleGo.Transform.Position));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), rope.Renderer.MaterialColor);
        Assert.Equal(Flat(hook.Transform.Position), rope.GetPoint(rope.PointCount - 1));
        Assert.False(LoadGameLevels.instanceLevels!.btnSkins.ActiveSelf);

        var gm = gamemanager.Instance!;
        // One second of holding, away from the handle, must release at least five people and lock
        // the level.
        for (var i = 0; i < 60; i++)
            Press(game, new Vector2(0f, -4.2f));
        Assert.True(gm.locked);
        Assert.InRange(gm.spawnedno, 5, gm.spawnpeople);
        // The crowd's path has to begin at the rope's fixed end.
        Assert.Equal(Flat(rope.Anchor!.Position), Flat(gm.wapoints[0]));
    }

    [Fact]
    public void A_touch_that_folds_the_open_settings_sends_nobody_and_the_next_touch_does()
    {
        var profile = Path.Combine(temp, "profile");
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);
        var handleGo = game.Find("handle")!;
        var handle = handleGo.GetComponent<playerscript>()!;
        var from = Flat(handleGo.Transform.Position);
        // A fresh profile starts on level 1, so this is the route of that level with the handle's
        // own position in front.
        Vector2[] route = [from, new(1.4f, -1.2f), new(1.6f, 1.2f)];
        for (var k = 1; k < route.Length; k++)
        {
            for (var s = 1; s <= 40; s++)
                Press(game, Vector2.Lerp(route[k - 1], route[k], s / 40f));
        }

        for (var i = 0; i < 20; i++)
            Press(game, route[^1]);
        Lift(game);
        Assert.True(handle.reached);

        var button = game.Find("btnSetting")!.GetComponent<Widget>()!;
        var at = game.Ui.CanvasToScreen(button.CanvasPosition);
        // The press and the release get a tick each, so the button sees a full click over two
        // frames.
        game.Input.SetPointer(true, at);
        game.Tick(Frame);
        game.Input.SetPointer(false, at);
        game.Tick(Frame);
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        for (var i = 0; i < 30; i++)
            game.Tick(Frame);

        // A tap on the playfield meant to fold the node away, held a little.
        var gm = gamemanager.Instance!;
        var playfield = new Vector2(0f, -4.2f);
        for (var i = 0; i < 12; i++)
            Press(game, playfield);
        Lift(game);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        Assert.Equal(0, gm.spawnedno);
        Assert.False(gm.locked);

        // The same hold of 12 frames that sent nobody while it folded the settings now releases
        // one or two people, so the first touch was used up by the folding and not simply too
        // short.
        for (var i = 0; i < 12; i++)
            Press(game, playfield);
        Assert.True(gm.locked);
        Assert.InRange(gm.spawnedno, 1, 2);
    }

    [Fact]
    public void The_handle_cannot_be_dropped_under_the_banner()
    {
        var game = GameBoot.Create(new BootOptions { ProfileFolder = Path.Combine(temp, "profile"), ContentFolder = RepoContent.Folder });
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);
        Assert.True(((HouseAdvertisingService)game.Ads).BannerShown);
        var handleGo = game.Find("handle")!;
        var from = Flat(handleGo.Transform.Position);
        // The finger aims well below where the handle may go, so the limit and not the finger
        // decides where it stops.
        var bottom = new Vector2(from.X, -6f);
        for (var s = 1; s <= 40; s++)
            Press(game, Vector2.Lerp(from, bottom, s / 40f));
        Lift(game);
        game.Tick(Frame);
        var radius = handleGo.GetComponent<CircleCollider>()!.Radius;
        var strip = HouseAdvertisingService.BannerHeight / game.Camera.PixelsPerUnit;
        // The lowest allowed centre is the bottom edge of the view, plus the banner's height
        // turned from pixels into world units, plus the handle's radius so that its rim clears the
        // strip.
        var lowest = game.Camera.Position.Y - (game.Camera.WorldHeight / 2f) + strip + radius;
        Assert.True(handleGo.Transform.Position.Y >= lowest - 1e-3f, $"handle at {handleGo.Transform.Position.Y}, the banner's strip ends at {lowest - radius}");
        // The upper bound stops the test from passing when the handle merely stayed near its
        // start.
        Assert.True(handleGo.Transform.Position.Y < lowest + 0.05f, "the handle went down as far as it may");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void Press(Game game, Vector2 world)
    {
        game.Input.SetPointer(true, game.Camera.WorldToScreen(world));
        game.Tick(Frame);
    }

    private static void Lift(Game game)
    {
        // The release reuses the pointer's last position, so lifting does not move the finger.
        game.Input.SetPointer(false, game.Input.PointerScreenPosition);
        game.Tick(Frame);
    }
}
