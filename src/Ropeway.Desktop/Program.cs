namespace Ropeway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        RunnerOptions options;
        try
        {
            options = RunnerOptions.Parse(args);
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

            return 0;
        }
        catch (Ropeway.Platform.ContentException e)
        {
            // Broken content: the message names the file, object and field; the game does not start.
            Console.Error.WriteLine($"ropeway: {e.Message}");
            return 4;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
            TryWriteState(session);
            return 3;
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
