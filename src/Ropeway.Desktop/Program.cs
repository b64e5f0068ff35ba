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
            session = new RunSession(options);
            if (options.Headless)
            {
                HeadlessRunner.Run(session);
                session.WriteState();
            }
            else
            {
                WindowHost.Run(session);
            }

            return AutoplayResult(session);
        }
        catch (Ropeway.Engine.Content.ContentException e)
        {
            // Broken content: the message names the file, object and field; the game does not start. In the window
            // the fault stays on screen, and F5 starts the game once the files are fixed.
            Console.Error.WriteLine($"ropeway: {e.Message}");
            if (session != null || options.Headless || options.ContactSheet != null || options.Autoplay || options.Input != null)
                return 4;
            return RunAfterFault(options, e.Message);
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

    private static int RunAfterFault(RunnerOptions options, string fault)
    {
        RunSession? session = null;
        try
        {
            session = FaultWindow.Run(options, fault);
            if (session == null)
                return 4;
            WindowHost.Run(session);
            return 0;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ropeway: error: {e}");
            return 1;
        }
        finally
        {
            session?.Dispose();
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
