namespace Ropeway.Engine.Core;

/// <summary>
/// Scenes by name. A scene is built by a registered builder that creates its objects. Switching destroys every
/// root not kept across scenes, then builds the new one. A load asked for during a frame happens at the end of
/// that frame, after its destructions, so every behaviour of the old scene finishes the frame. A background load
/// builds nothing until it is allowed to activate, so the scene that started it keeps running meanwhile; it
/// switches at the start of the first frame after its release.
/// </summary>
public sealed class SceneManager
{
    private readonly Game game;
    private readonly Dictionary<string, Action<Game>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;
    private string? queued;
    private bool endOfFrame;

    internal SceneManager(Game game) => this.game = game;

    /// <summary>Name of the scene in play, or "" before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Number of the first frame that runs with <see cref="ActiveScene"/> (1 for a scene built before any frame).</summary>
    public int ActiveSceneFirstFrame { get; private set; }

    /// <summary>
    /// The scene the next frame will run: a released background load switches at its start, so it is that load's
    /// scene then, else the scene in play.
    /// </summary>
    public string UpcomingScene => pending is { AllowSceneActivation: true } op ? op.SceneName : ActiveScene;

    public void Register(string name, Action<Game> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Switches scenes: the old scene's objects go, the new one's are built (at the end of the frame when called during one).</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
            throw new InvalidOperationException($"no scene named \"{name}\"");
        if (game.InFrame)
        {
            queued = name;
            return;
        }

        Switch(name);
    }

    internal void LoadQueued()
    {
        if (queued == null)
            return;
        var name = queued;
        queued = null;
        endOfFrame = true;
        try
        {
            Switch(name);
        }
        finally
        {
            endOfFrame = false;
        }
    }

    private void Switch(string name)
    {
        var build = builders[name];
        // A level's end: a save still on its way to the disk gets there before the next scene starts.
        game.Prefs?.Flush();
        game.ClearScene();
        ActiveScene = name;
        // A switch at the start of a frame runs in that frame; one outside a frame or at its end, in the next.
        ActiveSceneFirstFrame = game.Time.FrameCount + (game.InFrame && !endOfFrame ? 0 : 1);
        build(game);
    }

    /// <summary>Starts a background load; the switch happens at the start of the first frame after
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> is set and the load is ready.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new InvalidOperationException($"no scene named \"{name}\"");
        pending = new SceneLoadOperation(name);
        return pending;
    }

    internal void ActivatePending()
    {
        var op = pending;
        if (op == null)
            return;
        // Loading is instant here; report it the way engines do: 0.9 until activation is released.
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation)
            return;
        pending = null;
        Switch(op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
    }
}
