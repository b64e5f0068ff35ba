using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>The loading screen in front of a levels scene that only records when it is built.</summary>
[Collection("Game")]
public sealed class LoadingTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Game game = new();
    private readonly NullAdvertisingService ads = new();
    /// <summary>
    /// -1 means not built yet; the loops below use it as their stop sign.
    /// </summary>
    private int levelsBuiltAt = -1;

    public LoadingTests()
    {
        GameStatics.Reset();
        game.Ads = ads;
        game.Scenes.Register(loadingGame.SceneLevels, g =>
        {
            levelsBuiltAt = g.Time.FrameCount;
            g.CreateObject("levelsMarker");
        });
        // Bar is filled only when the scene is loaded, so tests must load it before they touch
        // Bar.
        game.Scenes.Register(LoadingSceneBuilder.SceneName, g => Bar = LoadingSceneBuilder.Build(g, null));
    }

    private loadingGame Bar { get; set; } = null!;

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void At_60_fps_the_bar_fills_by_a_150th_a_frame_and_the_levels_scene_comes_the_frame_after_the_release()
    {
        game.Scenes.Load(LoadingSceneBuilder.SceneName);
        var fills = new List<float>();
        var texts = new List<string>();
        int? fullAt = null;
        int? releasedAt = null;
        // The limit of 400 frames makes a bar that never fills fail the test instead of hanging
        // it.
        for (var frame = 1; frame <= 400 && levelsBuiltAt < 0; frame++)
        {
            game.Tick(Dt);
            // In this tick the loading scene was replaced, so Bar must no longer be read.
            if (levelsBuiltAt >= 0)
                break;
            Assert.Equal(LoadingSceneBuilder.SceneName, game.Scenes.ActiveScene);
            fills.Add(Bar.imageLoading.FillAmount);
            texts.Add(Bar.txtDetailLoading.Text);
            if (fullAt == null && Bar.imageLoading.FillAmount >= 1f)
                fullAt = frame;
            if (releasedAt == null && Bar.Loading!.AllowSceneActivation)
                releasedAt = frame;
        }

        // Full in about 2.5 s (float sums land a frame either side of 150), released one frame later, shown the next.
        Assert.InRange(fullAt!.Value, 149, 151);
        // For example, full in frame 150, released in 151 and the levels scene built in 152.
        Assert.Equal(fullAt + 1, releasedAt);
        Assert.Equal(releasedAt + 1, levelsBuiltAt);
        Assert.Equal(loadingGame.SceneLevels, game.Scenes.ActiveScene);
        // fills[i] belongs to frame i + 1. The loop stops before the step that completes the bar,
        // as that one may be shorter than a 150th.
        for (var i = 1; i < fullAt.Value - 1; i++)
            Assert.Equal(1f / 150f, fills[i] - fills[i - 1], 5);
        // The percent is cut off, not rounded: after one frame the fill is 0.67 %, shown as 0.
        Assert.Equal("0 %", texts[0]);
        Assert.Equal("100 %", texts[fullAt.Value - 1]);
        Assert.All(texts, t => Assert.EndsWith(" %", t, StringComparison.Ordinal));
        var numbers = texts.Select(t => int.Parse(t[..^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.Order(), numbers);
        // Each step is less than one percent, so the text passes through each whole number from 0
        // to 100 without a gap.
        Assert.Equal(Enumerable.Range(0, 101), numbers.Distinct());
        // One line of the fill a frame while it fills, nothing once full.
        Assert.Equal(fullAt, game.Log.Tail().Count(l => float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _)));
    }

    /// <summary>
    /// The values fit a bar from -200 to 200. From 0.5 the fill becomes 0.50667, so the marker
    /// stands at -200 + 400 * 0.50667 = 2.6667, and 50.67 % is shown as 50.
    /// </summary>
    [Theory]
    [InlineData(0f, -197.3333f, "0 %")]
    [InlineData(0.5f, 2.6667f, "50 %")]
    [InlineData(0.99f, 198.6667f, "99 %")]
    public void The_marker_travels_with_the_fill_and_the_text_shows_the_whole_percent(float authored, float markerX, string text)
    {
        game.Scenes.Load(LoadingSceneBuilder.SceneName);
        Bar.imageLoading.FillAmount = authored;
        game.Tick(Dt);
        // One step: the fill grew by a 150th; the marker stands at the bar's left end plus the bar's width times the fill.
        Assert.Equal(authored + (1f / 150f), Bar.imageLoading.FillAmount, 5);
        Assert.Equal(markerX, Bar.detailLoading.Transform.LocalPosition.X, 3);
        Assert.Equal(LoadingSceneBuilder.BarY, Bar.detailLoading.Transform.LocalPosition.Y);
        Assert.Equal(text, Bar.txtDetailLoading.Text);
    }

    [Fact]
    public void A_bar_authored_full_releases_in_its_first_step_logging_nothing_and_leaving_marker_and_text()
    {
        game.Scenes.Load(LoadingSceneBuilder.SceneName);
        Bar.imageLoading.FillAmount = 1f;
        // Taken after the fill is set but before the tick, so a step that still moved the marker
        // or rewrote the text would be noticed.
        var marker = Bar.detailLoading.Transform.LocalPosition;
        var text = Bar.txtDetailLoading.Text;
        game.Tick(Dt);
        Assert.True(Bar.Loading!.AllowSceneActivation);
        Assert.Equal(marker, Bar.detailLoading.Transform.LocalPosition);
        Assert.Equal(text, Bar.txtDetailLoading.Text);
        Assert.DoesNotContain(game.Log.Tail(), l => float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _));
        game.Tick(Dt);
        // Released in the first frame, the scene follows in the second.
        Assert.Equal(2, levelsBuiltAt);
    }

    [Fact]
    public void The_background_survives_the_switch_the_adverts_start_and_the_rest_of_the_loading_screen_goes()
    {
        game.Scenes.Load(LoadingSceneBuilder.SceneName);
        var bg = menubg.instance!;
        // 160 frames leave some room beyond the 152 or so that the bar and the release need.
        for (var i = 0; i < 160 && levelsBuiltAt < 0; i++)
            game.Tick(Dt);
        Assert.True(levelsBuiltAt > 0);
        Assert.False(bg.IsDestroyed);
        Assert.Same(bg, menubg.instance);
        // Being a root object means that it no longer hangs under anything of the loading screen.
        Assert.Contains(bg.GameObject, game.Roots);
        Assert.Null(game.Find("barLoading"));
        Assert.Null(game.Find("loadingGame"));
        Assert.NotNull(game.Find("levelsMarker"));
        Assert.Equal((1, 1), (ads.NetworkStarts, ads.Initialized));
    }

    [Fact]
    public void The_start_up_raises_a_level_state_at_0_to_1_and_does_nothing_without_one()
    {
        // A level state that registered with level 0 (it is not run itself here).
        var level = new gamemanager { levelNow = 0 };
        // The level state is set by hand and belongs to no game object, so nothing but the
        // start-up script can change its level.
        gamemanager.Instance = level;
        game.CreateObject("menuscript").AddComponent<menuscript>();
        game.Tick(Dt);
        Assert.Equal(1, level.levelNow);

        gamemanager.Instance = null;
        game.CreateObject("menuscript2").AddComponent<menuscript>();
        game.Tick(Dt); // no level state: nothing to raise, nothing thrown
    }

    [Fact]
    public void The_shipped_game_opens_on_the_loading_screen_and_keeps_its_background_behind_the_levels_scene()
    {
        using var shipped = new ShippedGame();
        // The reset comes before the boot, so an instance found below must stem from this game.
        GameStatics.Reset();
        var g = GameBoot.Create(new BootOptions { ProfileFolder = shipped.ProfileFolder, ContentFolder = RepoContent.Folder, LoadingScreen = true });
        Assert.Equal(GameBoot.LoadingScene, g.Scenes.ActiveScene);
        // The level loader must not exist while the loading screen is still up.
        Assert.Null(LoadGameLevels.instanceLevels);
        for (var i = 0; i < 160 && g.Scenes.ActiveScene != GameBoot.LevelsScene; i++)
            g.Tick(Dt);
        Assert.Equal(GameBoot.LevelsScene, g.Scenes.ActiveScene);
        // The levels scene gets two frames to start before its level state is read.
        g.Tick(Dt);
        g.Tick(Dt);
        Assert.NotNull(gamemanager.Instance);
        var bg = menubg.instance!.GetComponent<SpriteRenderer>()!;
        Assert.False(bg.IsDestroyed);
        Assert.True(bg.SortingOrder < LoadGameLevels.instanceLevels!.imageBG.SortingOrder, "the loading background is drawn behind the level's");
        Assert.True(((HouseAdvertisingService)g.Ads).Initialized);
    }
}
