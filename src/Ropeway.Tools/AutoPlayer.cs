using System.Globalization;
using System.Numerics;
using Ropeway.Level;
using Ropeway.Ui;

namespace Ropeway.Tools;

/// <summary>
/// A built-in player. Before every frame it sets the pointer as a person's finger would: it presses on the rope
/// handle, drags it along the level's solution path at a human speed, lifts it over the hook, holds until the whole
/// crowd has been released (lifting the finger while the next person would run into a hazard the solution watches),
/// and then clicks next on the win panel, or retry on the lose panel (a few times per level). It stops after the
/// last level, or when a level cannot be won. An advert on screen is closed first. It plays with a person's limits: a steady drag speed, and a reaction
/// time between seeing something (the level, the snap, a panel) and acting on it; it never times anything to a frame.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Drag speed of the finger, world units per second.</summary>
    public const float DragSpeed = 4.5f;

    /// <summary>Retries of a lost level before the player gives up.</summary>
    public const int MaxRetries = 3;

    /// <summary>Shortest time between seeing something and acting on it, seconds.</summary>
    public const float ReactionTime = 0.25f;

    /// <summary>How much longer a reaction may take, seconds: each one is drawn afresh, so no step lands on a set frame.</summary>
    public const float ReactionSpread = 0.15f;

    /// <summary>Shortest reaction of the casual player, seconds.</summary>
    public const float CasualReactionTime = 0.4f;

    /// <summary>How much longer the casual player's reaction may take, seconds.</summary>
    public const float CasualReactionSpread = 0.2f;

    /// <summary>Largest misjudgement of a hazard's timing by the casual player, seconds (either way).</summary>
    public const float CasualMisjudgement = 0.3f;

    /// <summary>Share of the casual player's decisions taken on a misjudged timing.</summary>
    public const float CasualMisjudgeShare = 0.35f;

    /// <summary>Seconds a level may take from the hold to its result.</summary>
    public const float ResultTimeout = 60f;

    /// <summary>Longest pause for a hazard, seconds; then the player holds whatever comes.</summary>
    public const float MaxPause = 8f;

    /// <summary>Seconds of game time a level may take, from its start to its result, before the player gives up.</summary>
    public const float DefaultLevelTimeLimit = 180f;

    /// <summary>Seconds of game time a whole run may take before the player gives up.</summary>
    public const float DefaultRunTimeLimit = 3f * 3600f;

    private const float SnapDistance = 0.02f;
    private readonly HazardForecast forecast = new();
    private float paused;
    private float sinceFlip;
    private readonly Game game;
    private readonly List<Vector2> route = [];
    private Stage stage = Stage.WaitLevel;
    private gamemanager? level;
    private gamemanager? finishedLevel;
    private float stageTime;
    private float along;
    private int dragAttempts;
    private int retries;
    private bool down;
    private Vector2 pointerWorld;
    private Vector2? pointerScreen;
    private bool advertPressed;
    private float levelClock;
    private float runClock;
    private GameObject? pendingClick;
    private int startedLevel = int.MinValue;
    private double startedAt;
    private int levelLosses;

    private readonly Random hand;
    private float reaction = ReactionTime;

    /// <summary>A player for <paramref name="game"/>; <paramref name="seed"/> draws its reaction times.</summary>
    public AutoPlayer(Game game, int seed = 0)
    {
        this.game = game;
        hand = new Random(seed);
    }

    /// <summary>Game time a level may take (from the end of the one before); past it the player gives up.</summary>
    public float LevelTimeLimit { get; init; } = DefaultLevelTimeLimit;

    /// <summary>Game time the whole run may take; past it the player gives up.</summary>
    public float RunTimeLimit { get; init; } = DefaultRunTimeLimit;

    /// <summary>How well it plays; the skilled player by default.</summary>
    public PlayerSkill Skill { get; init; } = PlayerSkill.Skilled;

    /// <summary>Retries of a lost level before the player gives up.</summary>
    public int Retries { get; init; } = MaxRetries;

    /// <summary>
    /// The way it takes where a level has two (0: the solution's path, 1: its second one); null: the way the
    /// solution gives its skill.
    /// </summary>
    public int? Way { get; init; }

    /// <summary>The way it took on the current level (0 or 1).</summary>
    public int WayTaken { get; private set; }

    private enum Stage
    {
        WaitLevel,
        Press,
        Drag,
        Settle,
        Lift,
        Hold,
        WaitResult,
        Read,
        ClickDown,
        ClickUp,
        Done,
    }

    /// <summary>Levels won so far, in order of play (level numbers).</summary>
    public List<int> Won { get; } = [];

    /// <summary>Losses, as level numbers (one entry per lost attempt).</summary>
    public List<int> Lost { get; } = [];

    /// <summary>Each level's result, in order of play.</summary>
    public List<LevelResult> Results { get; } = [];

    /// <summary>Stop after the first level's result instead of going on to the next level.</summary>
    public bool OneLevel { get; init; }

    public bool Finished => stage == Stage.Done;

    /// <summary>Why the player stopped early (a level it could not win), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Sets the pointer for the frame about to run.</summary>
    public void BeforeFrame()
    {
        if (CloseAdvert())
            return;
        var dt = game.Time.DeltaTime > 0f ? game.Time.DeltaTime : 1f / 60f;
        stageTime += dt;
        if (stage != Stage.Done)
        {
            // A level it cannot win (a crowd that never leaves, a level that never loads) must not hold it forever.
            levelClock += dt;
            runClock += dt;
            if (levelClock > LevelTimeLimit)
                Stop($"level {LevelNumber()}: gave up after {Seconds(LevelTimeLimit)} s of game time on it");
            else if (runClock > RunTimeLimit)
                Stop($"level {LevelNumber()}: gave up, the run took more than {Seconds(RunTimeLimit)} s of game time");
        }

        switch (stage)
        {
            case Stage.WaitLevel:
                WaitLevel();
                break;
            case Stage.Press:
                Press();
                break;
            case Stage.Drag:
                Drag(dt);
                break;
            case Stage.Settle:
                Settle();
                break;
            case Stage.Lift:
                Lift();
                break;
            case Stage.Hold:
                Hold();
                break;
            case Stage.WaitResult:
                WaitResult();
                break;
            case Stage.Read:
                down = false;
                if (stageTime >= reaction && pendingClick != null)
                    Click(pendingClick);
                break;
            case Stage.ClickDown:
                down = true;
                To(Stage.ClickUp);
                break;
            case Stage.ClickUp:
                down = false;
                To(Stage.WaitLevel);
                break;
            case Stage.Done:
                down = false;
                break;
        }

        // The player watches the hazards from the start of the level, to learn where the movers turn.
        if (level != null && !level.IsDestroyed && stage is >= Stage.Press and <= Stage.Hold && Solution() is { } watched)
            forecast.Observe(level, watched.WatchOf(WayTaken), dt);

        var screen = pointerScreen ?? game.Camera.WorldToScreen(pointerWorld);
        game.Input.SetPointer(down, screen);
    }

    // An advert on screen comes first: its close button is clicked as soon as it can be (a video is not watched
    // out). The stage waits meanwhile.
    private bool CloseAdvert()
    {
        if (game.Ui.FindWidget(HouseAdvertisingService.CloseButtonName) is not UIButton close || !close.IsVisible)
        {
            advertPressed = false;
            return false;
        }

        var at = game.Ui.CanvasToScreen(close.CanvasPosition);
        var press = close.Interactable && !advertPressed;
        advertPressed = press;
        game.Input.SetPointer(press, at);
        return true;
    }

    private void To(Stage next)
    {
        stage = next;
        stageTime = 0f;
        NextReaction();
    }

    // Each reaction is drawn afresh; the casual player's are slower, and now and then it misjudges the hazards'
    // timing for the decision that follows.
    private void NextReaction()
    {
        if (Skill == PlayerSkill.Casual)
        {
            reaction = CasualReactionTime + ((float)hand.NextDouble() * CasualReactionSpread);
            forecast.Skew = hand.NextDouble() < CasualMisjudgeShare ? ((float)hand.NextDouble() * 2f - 1f) * CasualMisjudgement : 0f;
            return;
        }

        reaction = ReactionTime + ((float)hand.NextDouble() * ReactionSpread);
    }

    private void Say(string line) => game.Log.Write("autoplay: " + line);

    private void WaitLevel()
    {
        down = false;
        var current = gamemanager.Instance;
        // A fresh level of this game: its own state object, crowd created, and a moment to look at it.
        if (current == null || ReferenceEquals(current, finishedLevel) || current.IsDestroyed || current.GameObject.IsBeingDestroyed || current.Game != game)
            return;
        if (current.peopleparent.Count != current.spawnpeople || stageTime < 0.15f + reaction)
            return;
        var handle = game.Find("handle");
        var hook = game.Find("hook");
        if (handle == null || hook == null)
        {
            Stop("level " + current.levelNow.ToString(CultureInfo.InvariantCulture) + " has no \"handle\" or \"hook\"");
            return;
        }

        level = current;
        levelClock = 0f;
        dragAttempts = 0;
        paused = 0f;
        forecast.Forget();
        if (current.levelNow != startedLevel)
        {
            startedLevel = current.levelNow;
            startedAt = game.Time.TimeSinceStart - stageTime;
            levelLosses = 0;
        }

        Say("level " + current.levelNow.ToString(CultureInfo.InvariantCulture) + " started");
        BuildRoute(handle, hook);
        To(Stage.Press);
    }

    private void BuildRoute(GameObject handle, GameObject hook)
    {
        route.Clear();
        route.Add(Flat(handle.Transform.Position));
        var solution = Solution();
        WayTaken = solution == null || solution.altPath.Length == 0 ? 0
            : Way ?? (solution.TakesAlt(Skill.ToString().ToLowerInvariant()) ? 1 : 0);
        solution?.WorldPath(route, WayTaken);
        route.Add(Flat(hook.Transform.Position));
        along = 0f;
    }

    private void Press()
    {
        pointerScreen = null;
        var grip = game.Find("boxDrag") ?? game.Find("handle");
        pointerWorld = grip != null ? Flat(grip.Transform.Position) : route[0];
        route[0] = pointerWorld;
        down = true;
        along = 0f;
        To(Stage.Drag);
    }

    private void Drag(float dt)
    {
        down = true;
        along += DragSpeed * dt;
        if (PointAlong(along, out var p))
        {
            pointerWorld = p;
            return;
        }

        pointerWorld = route[^1];
        To(Stage.Settle);
    }

    private void Settle()
    {
        down = true;
        var handle = game.Find("handle");
        var near = handle != null && Vector2.Distance(Flat(handle.Transform.Position), route[^1]) < 0.12f;
        if ((near && stageTime > 0.15f) || stageTime > 1f)
            To(Stage.Lift);
    }

    private void Lift()
    {
        down = false;
        if (stageTime < reaction)
            return;
        var handle = game.Find("handle");
        var hook = game.Find("hook");
        if (handle != null && hook != null && Vector2.Distance(Flat(handle.Transform.Position), Flat(hook.Transform.Position)) < SnapDistance)
        {
            pointerWorld = HoldPoint(hook);
            sinceFlip = float.MaxValue; // the snap was seen a reaction time ago already
            To(Stage.Hold);
            return;
        }

        // Missed the hook: take the handle from where it is straight to the hook, twice at most.
        if (++dragAttempts > 2 || handle == null || hook == null)
        {
            Say("could not fix the handle");
            Stop("level " + level!.levelNow.ToString(CultureInfo.InvariantCulture) + ": the handle did not reach the hook");
            return;
        }

        route.Clear();
        route.Add(Flat(handle.Transform.Position));
        route.Add(Flat(hook.Transform.Position));
        To(Stage.Press);
    }

    private void Hold()
    {
        var l = level!;
        // A panel over the screen (the quota reached while people still wait) takes the held finger: the result is in.
        var panelUp = (panelWin.InstancePanelWin is { } win && win.Game == game && win.gameWinPanel.ActiveInHierarchy)
            || (panelLose.InstancePanelLose is { } lose && lose.Game == game && lose.gamePanelLose.ActiveInHierarchy);
        if (l.spawnedno >= l.peopleparent.Count || panelUp)
        {
            down = false;
            if (stageTime > 0.2f)
                To(Stage.WaitResult);
            return;
        }

        stageTime = 0f;
        var dt = game.Time.DeltaTime > 0f ? game.Time.DeltaTime : 1f / 60f;
        sinceFlip += dt;
        // A person foresees the hazards' rhythm but acts a reaction time late and cannot flip the finger faster than
        // that: a press now lets people go until the next flip can come, so the whole coming reaction time (and the
        // tenth of a second of held time per person) must be clear. Once pressed or lifted, the finger stays a while.
        var solution = Solution();
        // The naive player does not look: it holds straight on.
        var watch = solution?.WatchOf(WayTaken) ?? [];
        var danger = Skill != PlayerSkill.Naive && watch.Length > 0 && Threatened(l, watch, solution!.clearance, reaction + 0.1f);
        // A way that never clears: after the longest pause the rest of the crowd goes whatever comes.
        var want = !(danger && paused < MaxPause);
        if (want != down && sinceFlip >= reaction)
        {
            down = want;
            sinceFlip = 0f;
            NextReaction();
        }

        if (!down && danger)
            paused += dt;
        else if (down && paused < MaxPause)
            paused = 0f;
    }

    // Whether a person let go at any moment within the next horizon seconds would meet a watched hazard.
    private bool Threatened(gamemanager l, GameObject[] watch, float clearance, float horizon) =>
        forecast.ThreatensWithin(l, watch, clearance, horizon);

    private LevelSolution? Solution() => level!.GetComponent<LevelSolution>() ?? level.GameObject.GetComponentInChildren<LevelSolution>();

    private void WaitResult()
    {
        down = false;
        var win = panelWin.InstancePanelWin;
        var lose = panelLose.InstancePanelLose;
        var n = level!.levelNow;
        if (win != null && win.Game == game && win.gameWinPanel.ActiveInHierarchy)
        {
            Won.Add(n);
            Results.Add(new LevelResult(n, true, game.Time.TimeSinceStart - startedAt, levelLosses));
            retries = 0;
            finishedLevel = level;
            levelClock = 0f;
            Say("level " + n.ToString(CultureInfo.InvariantCulture) + " won");
            if (win.btnNextLevel.ActiveInHierarchy && !OneLevel)
                Read(win.btnNextLevel);
            else
                Stop(null);
            return;
        }

        var lost = lose != null && lose.Game == game && lose.gamePanelLose.ActiveInHierarchy;
        if (!lost && stageTime < ResultTimeout)
            return;
        Lost.Add(n);
        levelLosses++;
        finishedLevel = level;
        levelClock = 0f;
        Say("level " + n.ToString(CultureInfo.InvariantCulture) + (lost ? " lost" : " timed out"));
        if (++retries > Retries)
        {
            Results.Add(new LevelResult(n, false, game.Time.TimeSinceStart - startedAt, levelLosses));
            Stop("level " + n.ToString(CultureInfo.InvariantCulture) + " lost " + retries.ToString(CultureInfo.InvariantCulture) + " times");
            return;
        }

        var retry = FindWidget("btnRetry");
        if (retry != null && lost)
            Read(retry.GameObject);
        else
            eventBtnNextReloadLevel.instanceEventBtnNext?.eventReloadLevel();
    }

    // The level being played, or the one loaded after the last result.
    private string LevelNumber()
    {
        var current = gamemanager.Instance;
        var n = current != null && !current.IsDestroyed && !ReferenceEquals(current, finishedLevel) ? current.levelNow : level?.levelNow ?? current?.levelNow ?? 0;
        return n.ToString(CultureInfo.InvariantCulture);
    }

    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture);

    // The panel is seen now; the finger taps its button a reaction time later.
    private void Read(GameObject button)
    {
        pendingClick = button;
        To(Stage.Read);
    }

    private void Click(GameObject button)
    {
        var widget = button.GetComponent<Widget>()!;
        pointerScreen = game.Ui.CanvasToScreen(widget.CanvasPosition);
        down = false;
        To(Stage.ClickDown);
    }

    private void Stop(string? failure)
    {
        Failure = failure;
        Say(failure == null ? "done" : "stopped: " + failure);
        down = false;
        To(Stage.Done);
    }

    private Widget? FindWidget(string name) => game.Ui.FindWidget(name);

    // A spot for the held finger where no button and no drag grip is.
    private Vector2 HoldPoint(GameObject hook)
    {
        pointerScreen = null;
        Vector2[] candidates = [Flat(hook.Transform.Position) + new Vector2(0f, 1.2f), new(0f, 1f), new(0f, -1f), new(-1.5f, 2f), new(1.5f, -2f)];
        foreach (var c in candidates)
        {
            var canvas = game.Ui.ScreenToCanvas(game.Camera.WorldToScreen(c));
            if (game.Ui.HitTest(canvas) == null)
                return c;
        }

        return candidates[0];
    }

    private bool PointAlong(float distance, out Vector2 point)
    {
        for (var k = 1; k < route.Count; k++)
        {
            var a = route[k - 1];
            var b = route[k];
            var len = Vector2.Distance(a, b);
            if (distance <= len && len > 0f)
            {
                point = Vector2.Lerp(a, b, distance / len);
                return true;
            }

            distance -= len;
        }

        point = route[^1];
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
