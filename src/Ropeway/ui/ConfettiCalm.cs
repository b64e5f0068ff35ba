using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// Calms the win confetti under reduced motion: the side bursts stay off and the middle one throws a few slow,
/// short-lived pieces. Remembers the authored burst so that switching the setting back restores it.
/// </summary>
public sealed class ConfettiCalm : Behaviour
{
    public const float CountShare = 0.3f;
    public const float SpeedShare = 0.45f;

    private ParticleEffect? fx;
    private int count;
    private float speed;
    private float lifetime;

    /// <summary>Whether the last <see cref="Prepare"/> calmed the burst.</summary>
    public bool Calm { get; private set; }

    protected internal override void Awake()
    {
        fx = GetComponent<ParticleEffect>();
        if (fx != null)
            (count, speed, lifetime) = (fx.BurstCount, fx.Speed, fx.Lifetime);
    }

    /// <summary>Sets the burst for the player's motion setting; call before playing it.</summary>
    public void Prepare()
    {
        if (fx == null)
            return;
        Calm = Game.Prefs is { } prefs && PlayerSettings.ReducedMotion(prefs);
        fx.BurstCount = Calm ? Math.Max(1, (int)(count * CountShare)) : count;
        fx.Speed = Calm ? speed * SpeedShare : speed;
        fx.Lifetime = Calm ? lifetime * 0.8f : lifetime;
        foreach (var child in Transform.Children)
            child.GameObject.SetActive(!Calm);
    }
}
