using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// What a player hears and feels when riders are knocked off: the "hit" sound (the "boom" for a bomb) and a short
/// vibration (a longer one for a bomb), at most one of each every <see cref="Gap"/> s however many fall together.
/// Follows the effects toggle (the registry's sources) and the vibration setting. Allocation-free per frame.
/// </summary>
public sealed class DeathFeedback : Behaviour
{
    /// <summary>Shortest time between two feedbacks, so that a crowd falling at once is not a roar.</summary>
    public const float Gap = 0.08f;

    private gamemanager? level;
    private int seen;
    private int bombs;
    private float quiet;

    protected internal override void Update()
    {
        var store = Game.Prefs;
        Game.Haptics.Enabled = store == null || PlayerSettings.Vibration(store);
        quiet -= Time.UnscaledDeltaTime;
        var gm = gamemanager.Instance;
        if (gm != level)
        {
            level = gm;
            seen = gm?.deaths.Total ?? 0;
            bombs = gm?.deaths.Count(DeathCause.Bomb) ?? 0;
        }

        if (gm == null || gm.IsDestroyed)
            return;
        var total = gm.deaths.Total;
        if (total == seen)
            return;
        var boomed = gm.deaths.Count(DeathCause.Bomb) > bombs;
        seen = total;
        bombs = gm.deaths.Count(DeathCause.Bomb);
        if (quiet > 0f && !boomed)
            return;
        quiet = Gap;
        audiomanager.instance?.Play(boomed ? "boom" : "hit");
        if (boomed)
            Game.Haptics.Pulse(1f, 0.35f);
        else
            Game.Haptics.Pulse(0.45f, 0.06f);
    }
}
