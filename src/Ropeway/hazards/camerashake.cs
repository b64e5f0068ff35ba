using System.Collections;
using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>
/// Shakes its object, the main camera: <see cref="shake"/> returns a timed sequence that sets random offsets round
/// the parent's origin every frame for a while, then puts the object back where it was.
/// </summary>
public sealed class camerashake : Behaviour
{
    /// <summary>The levels scene's camera shake, or null.</summary>
    public static camerashake? Main { get; internal set; }

    protected internal override void Awake() => Main = this;

    protected internal override void OnDestroy()
    {
        if (Main == this)
            Main = null;
    }

    /// <summary>A shake is running (a second one started now would take the shaken place for the rest).</summary>
    public bool IsShaking { get; private set; }

    /// <summary>Where the running shake started (the rest it returns to); the current place when none runs.</summary>
    public Vector3 Rest => IsShaking ? rest : Transform.Position;

    private Vector3 rest;

    /// <summary>Run on this behaviour: <c>StartCoroutine(shake(0.3f, 0.1f))</c>.</summary>
    public IEnumerator shake(float duration, float magnitude)
    {
        // Reduced motion: the view stays still.
        if (Game.Prefs is { } prefs && Profile.PlayerSettings.ReducedMotion(prefs))
            yield break;
        var p0 = Transform.Position;
        rest = p0;
        var elapsed = 0f;
        IsShaking = true;
        while (elapsed < duration)
        {
            // While time stands still (an advert card) the view stays where it is; the shake goes on afterwards.
            if (Time.DeltaTime <= 0f)
            {
                yield return null;
                continue;
            }

            var x = Random.Range(-1f, 1f) * magnitude;
            var y = Random.Range(-1f, 1f) * magnitude;
            Transform.LocalPosition = new Vector3(x, y, p0.Z);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        Transform.LocalPosition = p0;
        IsShaking = false;
    }
}
