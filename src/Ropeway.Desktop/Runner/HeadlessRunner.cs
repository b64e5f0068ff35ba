namespace Ropeway.Desktop.Runner;

/// <summary>Runs the game with no window and no sound, a fixed frame time per frame, as fast as it goes.</summary>
public static class HeadlessRunner
{
    public static void Run(RunSession session)
    {
        var game = session.Game;
        var script = session.Script;
        var auto = session.AutoPlayer;
        var dt = session.Options.Dt;
        while (!session.FrameLimitReached)
        {
            if (script != null && !script.BeforeFrame(game) && session.Options.Frames == null)
                break; // the script is done and no frame count was asked for
            if (auto != null)
            {
                auto.BeforeFrame();
                if (auto.Finished && session.Options.Frames == null)
                    break;
            }

            // A recording replays with the frame times it was made with.
            var frameTime = script?.FrameTime ?? dt;
            session.Recorder?.Frame(frameTime);
            game.Tick(frameTime);
            script?.AfterFrame();
            game.Audio.Drain(null);
            session.FrameDone();
        }
    }
}
