namespace Ropeway.Desktop.Runner;

/// <summary>
/// Work that runs beside the window's start on a thread of its own (started at once, with a main thread's stack;
/// the thread pool would first have to start), its result or its exception, as thrown, in the task.
/// </summary>
public static partial class BackgroundWork
{
    private const int StackBytes = 8 << 20;

    /// <summary>How much nicer than the window's thread a thread <see cref="Run"/> with <c>yields</c> is (Linux).</summary>
    public const int YieldingNice = 10;

    /// <param name="yields">
    /// Work that only saves the window's thread some of its own (made ahead, done again there if it is late): on a
    /// busy machine it gives way to that thread rather than taking a core from it.
    /// </param>
    public static Task<T> Run<T>(string name, Func<T> work, bool yields = false)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(
            () =>
            {
                try
                {
                    if (yields)
                        GiveWay();
                    done.SetResult(work());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            },
            StackBytes)
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return done.Task;
    }

    // The calling thread's own niceness (Linux schedules threads apart; .NET's priorities do nothing there).
    private static void GiveWay()
    {
        if (OperatingSystem.IsLinux())
            _ = SetPriority(0, GetThreadId(), YieldingNice);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int niceness);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
