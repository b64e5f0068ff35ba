/*
 * Plays the playground scene as a user would, through its rope, runner and path pages, by setting
 * pointer or axis input and ticking frames. Results are read from the state dump where it reports
 * them and from live objects otherwise. Input takes effect only at the next Tick, so a press and
 * its release each need a frame of their own. A fresh game with its own profile folder is booted
 * for every test, and the shared statics are reset before and after.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Boot;
using Ropeway.Rope;

namespace Ropeway.Tests.Rope;

/// <summary>The game booted into the playground, headless, as `--scene Playground` starts it.</summary>
[Collection("Game")]
public sealed class PlaygroundTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A new name for each test instance, so no test sees a profile written by another and Dispose
    /// can delete the whole folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ropeway-playground-" + Guid.NewGuid().ToString("N"));
    private readonly Game game;

    public PlaygroundTests()
    {
        // Must come before the boot: statics left by an earlier test in the same process would
        // otherwise shape the new game.
        GameStatics.Reset();
        game = GameBoot.Create(new BootOptions { ProfileFolder = folder, ContentFolder = RepoContent.Folder, Scene = PlaygroundSceneBuilder.SceneName });
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Looked up afresh on each use. Single also checks that exactly one control exists, so this
    /// throws once the playground has been left.
    /// </summary>
    private PlaygroundControl Control
    {
        get
        {
            var found = new List<PlaygroundControl>();
            game.FindBehaviours(found);
            return found.Single();
        }
    }

    private void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            game.Tick(Frame);
    }

    /// <summary>
    /// Converts through the camera as it stands now, so call it after Show, which moves the camera
    /// to another page.
    /// </summary>
    private void Pointer(bool down, Vector2 world) => game.Input.SetPointer(down, game.Camera.WorldToScreen(world));

    private JsonObject Section() => StateDump.Build(game)["playground"]!.AsObject();

    [Fact]
    public void Dragging_the_holder_away_grows_the_chain_and_the_state_tells_it()
    {
        Tick(10);
        Assert.Equal(PlaygroundSceneBuilder.SceneName, game.Scenes.ActiveScene);
        var start = Section();
        Assert.Equal("rope", (string?)start["page"]);
        // The head counts as a node, so this is one grown node, and the line has one vertex more
        // for the holder.
        Assert.Equal(2, (int)start["nodes"]!);
        Assert.Equal(3, (int)start["vertices"]!);
        Assert.Equal(4, (int)start["pathPoints"]!);

        var target = new Vector2(1.5f, -3f);
        for (var i = 0; i < 90; i++)
        {
            Pointer(true, target);
            Tick();
        }

        Pointer(false, target);
        // Time for the chain to finish growing and for the holder to come to rest after the
        // release.
        Tick(60);
        var s = Section();
        var holder = new Vector2((float)s["holder"]!["x"]!, (float)s["holder"]!["y"]!);
        Assert.Equal(target.X, holder.X, 1);
        Assert.Equal(target.Y, holder.Y, 1);
        var reach = Vector2.Distance(holder, PlaygroundSceneBuilder.HeadAt);
        var nodes = (int)s["nodes"]!;
        Assert.Equal(nodes + 1, (int)s["vertices"]!);
        // The chain has caught up: enough nodes at the spacing to span head to holder.
        Assert.InRange(nodes - 1, (int)(reach / PlaygroundSceneBuilder.NodeSpacing) - 1, (int)(reach / PlaygroundSceneBuilder.NodeSpacing) + 2);
    }

    [Fact]
    public void The_runner_stands_on_the_floor_runs_and_jumps_on_its_page()
    {
        Control.Show(1);
        // One second for the runner to settle on the floor; its resting height is the reference
        // for the jump below.
        Tick(60);
        var rest = Section()["character"]!;
        Assert.True((bool)rest["groundCheck"]!);
        Assert.Equal(0f, (float)rest["vy"]!, 2);

        game.Input.SetAxis("Horizontal", 1f);
        Tick(30);
        var running = Section()["character"]!;
        Assert.True((float)running["vx"]! > 1f);
        game.Input.SetAxis("Jump", 1f);
        // Few enough frames that the runner is still rising, which the upward velocity below
        // depends on.
        Tick(3);
        game.Input.SetAxis("Jump", 0f);
        var air = Section()["character"]!;
        Assert.False((bool)air["groundCheck"]!);
        Assert.True((float)air["vy"]! > 1f);
        Assert.True((float)air["y"]! > (float)rest["y"]!);
    }

    [Fact]
    public void Pages_switch_the_others_off_so_a_finger_on_one_page_leaves_the_holder_alone()
    {
        Tick(5);
        var holder = game.Find("holder")!;
        var before = holder.Transform.Position;
        Control.Show(2);
        Assert.Equal([false, false, true], Control.stations.Select(st => st.ActiveSelf));
        Assert.Equal(["ropeStation", "runStation", "pathStation"], Control.stations.Select(st => st.Name));
        Assert.Equal(PlaygroundSceneBuilder.PathPage.X, game.Camera.Position.X);

        // This press lands on the visible page. The holder's station is switched off, so its
        // position must stay exactly equal, not just close.
        Pointer(true, PlaygroundSceneBuilder.PathPage + new Vector2(1.5f, -2f));
        Tick(20);
        Pointer(false, PlaygroundSceneBuilder.PathPage + new Vector2(1.5f, -2f));
        Tick();
        Assert.Equal(before, holder.Transform.Position);
        Assert.Equal("path", (string?)Section()["page"]);
    }

    [Fact]
    public void A_press_on_empty_ground_adds_a_segment_there_and_a_press_on_a_point_drags_it()
    {
        Control.Show(2);
        Tick();
        var path = Control.pathOwner.Path;
        var end = PlaygroundSceneBuilder.PathPage + new Vector2(2f, 2f);
        Pointer(true, end);
        Tick();
        Pointer(false, end);
        Tick();
        Assert.Equal(7, path.numpoints);
        Assert.Equal(end, path[6]);

        // Grab the first control point and drag it; nothing is added and only that point moves.
        var grab = path[1];
        // ToList copies the points now; a lazy query would be read after the drag and compare the
        // path with itself.
        var others = Enumerable.Range(0, path.numpoints).Where(i => i != 1).Select(i => path[i]).ToList();
        // Slightly off the point's centre, which still counts as a grab. The 0.1 is not kept as an
        // offset: the point ends on the finger itself.
        Pointer(true, grab + new Vector2(0.1f, 0f));
        Tick();
        var to = grab + new Vector2(-1f, 1.5f);
        Pointer(true, to);
        Tick();
        Pointer(false, to);
        Tick();
        Assert.Equal(7, path.numpoints);
        Assert.Equal(to.X, path[1].X, 3);
        Assert.Equal(to.Y, path[1].Y, 3);
        Assert.Equal(others, Enumerable.Range(0, path.numpoints).Where(i => i != 1).Select(i => path[i]).ToList());

        // The curve and the markers show the path: one marker per point, the line through both anchors' ends.
        var markers = game.Find("pathPoints")!.Transform;
        Assert.Equal(path.numpoints, markers.ChildCount);
        var curve = Control.pathOwner.GetComponent<LineRenderer>()!;
        // Segments share their end samples, so only one extra vertex is needed to close the line,
        // whatever the number of segments.
        Assert.Equal((path.numsegment * PathEditor.SamplesPerSegment) + 1, curve.PositionCount);
        Assert.Equal(new Vector3(path[0], 0f), curve.Points[0]);
        Assert.Equal(new Vector3(end, 0f), curve.Points[^1]);
    }

    [Fact]
    public void A_press_on_a_tab_adds_no_segment()
    {
        Control.Show(2);
        Tick();
        var tab = game.Ui.FindWidget("btnRope")!;
        var screen = game.Ui.CanvasToScreen(tab.CanvasPosition);
        game.Input.SetPointer(true, screen);
        Tick();
        game.Input.SetPointer(false, screen);
        Tick();
        // Still the four points of a new path, although the press fell on the path page. The page
        // check below proves that the tab did receive it.
        Assert.Equal(4, Control.pathOwner.Path.numpoints);
        Assert.Equal("rope", (string?)Section()["page"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_or_the_close_button_goes_back_to_the_game(bool esc)
    {
        Tick(3);
        if (esc)
        {
            game.Input.SetAxis("Cancel", 1f);
        }
        else
        {
            var close = (UIButton)game.Ui.FindWidget("btnClose")!;
            close.Click();
        }

        Tick();
        // Released after one frame, so that the cancel does not stay pressed in the scene it leads
        // to.
        game.Input.SetAxis("Cancel", 0f);
        Tick(3);
        Assert.Equal(GameBoot.LevelsScene, game.Scenes.ActiveScene);
        // Indexed directly instead of through Section, which would throw on the missing entry.
        Assert.Null(StateDump.Build(game)["playground"]);
        Assert.NotNull(game.Find("handle"));
    }
}
