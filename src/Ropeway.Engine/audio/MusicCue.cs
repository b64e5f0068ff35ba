namespace Ropeway.Engine.Audio;

/// <summary>
/// A looping piece of music that is rendered the first time a host asks for it, on a worker thread, so that
/// neither start-up nor a frame waits for the synthesis. A game that runs without a host (headless) never
/// renders it.
/// </summary>
public sealed class MusicCue(string name, Func<AudioClip> render)
{
    private readonly object gate = new();
    private Task<AudioClip>? rendering;

    public string Name { get; } = name;

    /// <summary>Rendering has been asked for (by <see cref="TryGetClip"/> or <see cref="Prepare"/>).</summary>
    public bool Requested => Volatile.Read(ref rendering) != null;

    /// <summary>Starts the rendering if it has not started; never waits.</summary>
    public void Prepare()
    {
        if (Volatile.Read(ref rendering) != null)
            return;
        lock (gate)
            rendering ??= Task.Run(render);
    }

    /// <summary>The rendered clip, or null while it is still being made or when it failed (asking starts it).</summary>
    public AudioClip? TryGetClip()
    {
        Prepare();
        var task = rendering!;
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    /// <summary>Why the render failed, or null (none yet, or it worked).</summary>
    public Exception? Failure => Volatile.Read(ref rendering) is { IsFaulted: true } t ? t.Exception!.GetBaseException() : null;

    /// <summary>
    /// Lets go of the rendered clip (a host that has taken its own copy calls it, so a finished loop does not stay in
    /// memory); a later ask renders it again. A render still running is left to finish.
    /// </summary>
    public void Release()
    {
        lock (gate)
        {
            if (rendering is { IsCompleted: true })
                rendering = null;
        }
    }

    /// <summary>Renders at once on this thread (for tests and tools), or waits for a render already started.</summary>
    public AudioClip Render()
    {
        Prepare();
        return rendering!.GetAwaiter().GetResult();
    }

    public override string ToString() => Name;
}
