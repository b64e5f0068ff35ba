using Ropeway.Tools;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// Runs the game at its fixed step from the host's display frames, the same in the window and headless. The built-in
/// player and a written input script act before every game step, so they play the same game at any display rate; a
/// recording's <c>frame</c> lines are the frames it was made with and go through the same clock.
/// </summary>
public sealed class GameStepper
{
    private readonly FixedStepClock clock = new();
    private readonly Game game;
    private readonly AutoPlayer? auto;
    private readonly ScriptPlayer? script;
    private readonly InputRecorder? recorder;
    private readonly bool stopWhenDone;
    private bool scriptDone;

    /// <param name="stopWhenDone">End the run once the script or the built-in player is done (a headless run without --frames).</param>
    public GameStepper(Game game, AutoPlayer? auto, ScriptPlayer? script, InputRecorder? recorder, bool stopWhenDone)
    {
        this.game = game;
        this.auto = auto;
        this.script = script;
        this.recorder = recorder;
        this.stopWhenDone = stopWhenDone;
    }

    public GameStepper(RunSession session, bool stopWhenDone)
        : this(session.Game, session.AutoPlayer, session.Script, session.Recorder, stopWhenDone)
    {
    }

    /// <summary>The script or the built-in player is done and the run ends.</summary>
    public bool Ended { get; private set; }

    /// <summary>The built-in player or a script has the pointer (the host's own pointer waits).</summary>
    public bool DrivesPointer => auto is { Finished: false } || (script != null && !scriptDone);

    /// <summary>Game steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Runs the steps one display frame of <paramref name="frameSeconds"/> holds; returns how many ran.</summary>
    public int Frame(float frameSeconds)
    {
        if (Ended)
            return 0;
        var recording = script is { Script.IsRecording: true } && !scriptDone;
        if (recording && !script!.BeforeFrame(game))
        {
            scriptDone = true;
            recording = false;
            if (stopWhenDone)
            {
                Ended = true;
                return 0;
            }
        }
        else if (recording)
        {
            frameSeconds = script!.FrameTime ?? frameSeconds;
        }

        var n = clock.Take(frameSeconds);
        var ran = 0;
        for (; ran < n; ran++)
        {
            if (!BeforeStep(recording))
            {
                Ended = true;
                break;
            }

            recorder?.Frame(FixedStepClock.Step);
            game.Tick(FixedStepClock.Step);
            if (!recording && script != null && !scriptDone)
                script.AfterFrame();
        }

        if (recording)
            script!.AfterFrame();
        Steps += ran;
        return ran;
    }

    // False when the run ends before this step.
    private bool BeforeStep(bool recording)
    {
        if (auto is { Finished: false })
        {
            auto.BeforeFrame();
            return !(auto.Finished && stopWhenDone);
        }

        if (auto != null)
            return !stopWhenDone;
        if (recording || script == null || scriptDone)
            return true;
        if (script.BeforeFrame(game))
            return true;
        scriptDone = true;
        return !stopWhenDone;
    }
}
