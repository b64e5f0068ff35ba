namespace Ropeway.Engine.Render;

/// <summary>
/// Animation state machine parameters. The look follows them: the host draws a sprite's variant named after a
/// true boolean parameter ("climb", "touching", "aniBoom") when the sprite has one.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public bool Enabled = true;

    /// <summary>Game time of the last change of any boolean parameter (drives one-shot looks such as an explosion).</summary>
    public double LastChangeTime;

    public IReadOnlyDictionary<string, bool> Bools => bools;

    public void SetBool(string name, bool value)
    {
        if (!bools.TryGetValue(name, out var old) || old != value)
            LastChangeTime = Game.Time.TimeSinceStart;
        bools[name] = value;
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    internal override void OnCloned()
    {
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
    }
}
