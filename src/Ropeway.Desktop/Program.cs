using Ropeway.Tools;

namespace Ropeway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        RunnerOptions options;
        try
        {
            options = RunnerOptions.Parse(args);
            OutputPaths.Check(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(RunnerOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine(AppVersion.Line);
            return 0;
        }

        if (options.CheckContent)
            return ContentCheck.Run(options.Content ?? ContentLocator.Find(), Console.Out, options.Seed, table: true, curveCsv: options.Curve);
        if (options.SetStars)
            return StarThresholds.Run(options.Content ?? ContentLocator.FindSource(), Console.Out);

        if (options.Edit != null)
            return Edit(options);
        if (options.Prove != null)
            return ProcessProver.Serve(options);

        RunSession? session = null;
        try
        {
            if (options.Headless)
            {
                session = new RunSession(options);
                HeadlessRunner.Run(session);
                session.WriteState();
            }
            else if (WindowHost.Run(options, WindowHost.Build(options), s => session = s) == null)
            {
                return 4; // broken content, shown in the window and not fixed there
            }

            return AutoplayResult(session!);
        }
        catch (Ropeway.Engine.Content.ContentException e)
        {
            // Broken content: the message names the file, object and field; the game does not start. A window run
            // shows it on screen (see FaultWindow); the runs that play by themselves end here.
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 4;
        }
        catch (ArgumentException e) when (options.Level != null && e.ParamName == null)
        {
            // --level past the last level is an option fault.
            Console.Error.WriteLine($"ropeway: --level {options.Level}: {e.Message}");
            return 2;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 2;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            TryWriteState(session);
            return 3;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ropeway: error: {e}");
            TryWriteState(session);
            return 1;
        }
        finally
        {
            session?.Dispose();
        }
    }

    private static int Edit(RunnerOptions options)
    {
        try
        {
            if (options.Headless)
                return EditorLaunch.RunHeadless(options);
            return EditorWindow.RunAlone(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 2;
        }
        catch (Ropeway.Engine.Content.ContentException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 4;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 1;
        }
    }

    // The built-in player's summary; a level it could not win ends the run with 4.
    private static int AutoplayResult(RunSession session)
    {
        if (session.AutoPlayer is not { } auto)
            return 0;
        var won = string.Join(", ", auto.Won);
        Console.Out.WriteLine($"autoplay: won {(won.Length == 0 ? "no level" : "levels " + won)}; lost {auto.Lost.Count} time(s)");
        if (auto.Failure == null)
            return 0;
        Console.Error.WriteLine($"ropeway: autoplay stopped: {auto.Failure}");
        return 4;
    }

    // The state as it was when the run failed helps to see why; a failure here must not hide the first one.
    private static void TryWriteState(RunSession? session)
    {
        try
        {
            session?.WriteState();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ropeway: could not write the state: {e.Message}");
        }
    }
}
