namespace Ropeway.Desktop.Runner;

/// <summary>
/// Work that runs beside the window's start on a thread of its own (started at once, with a main thread's stack;
/// the thread pool would first have to start), its result or its exception, as thrown, in the task.
/// </summary>
public static class BackgroundWork
{
    private const int StackBytes = 8 << 20;

    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(
            () =>
            {
                try
                {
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
}
