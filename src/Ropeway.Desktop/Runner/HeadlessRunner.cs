namespace Ropeway.Desktop.Runner;

/// <summary>
/// Runs the game with no window and no sound, as fast as it goes: each frame is a display frame of --dt seconds (or
/// one drawn afresh from --dt's range), fed to the same fixed-step clock as the window's.
/// </summary>
public static class HeadlessRunner
{
    public static void Run(RunSession session)
    {
        var game = session.Game;
        var options = session.Options;
        var stepper = new GameStepper(session, stopWhenDone: options.Frames == null);
        var mix = options.DtMax is { } max ? new Random(options.Seed) : null;
        while (!session.FrameLimitReached)
        {
            var frameTime = mix == null ? options.Dt : options.Dt + ((float)mix.NextDouble() * (options.DtMax!.Value - options.Dt));
            stepper.Frame(frameTime);
            game.Audio.Drain(null);
            if (stepper.Ended)
                break;
            session.FrameDone();
        }
    }
}
