namespace Ropeway.Platform;

/// <summary>
/// Scenes by name. A scene is built by a registered builder that creates its objects. Switching destroys every
/// root not kept across scenes, then builds the new one. A background load builds nothing until it is allowed
/// to activate, so the scene that started it keeps running meanwhile.
/// </summary>
public sealed class SceneManager
{
    private readonly Game game;
    private readonly Dictionary<string, Action<Game>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    internal SceneManager(Game game) => this.game = game;

    /// <summary>Name of the scene in play, or "" before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    public void Register(string name, Action<Game> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Switches at once: the old scene's objects go, the new one's are built.</summary>
    public void Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new InvalidOperationException($"no scene named \"{name}\"");
        game.ClearScene();
        ActiveScene = name;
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
        Load(op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
    }
}
