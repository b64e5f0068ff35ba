using System.Numerics;

namespace Ropeway.Ui;

/// <summary>
/// The win card's three stars: empty ones stand grey; each star won pops in after the one before it, with a back-out
/// bounce, so the player sees them counted up. More arrivals while the card is up pop the next stars in. Under reduced
/// motion they are still counted up one by one, but each simply lights up at its full size.
/// </summary>
public sealed class StarsShow : Behaviour
{
    /// <summary>Seconds one star takes to pop in, and the gap before the next one starts.</summary>
    public const float PopSeconds = 0.35f;
    public const float GapSeconds = 0.25f;

    /// <summary>Delay after the card opens before the first star.</summary>
    public const float FirstDelay = 0.3f;

    public static readonly Color Won = Color.FromHex("#ffd34d");
    public static readonly Color Empty = new(0.35f, 0.38f, 0.5f, 1f);

    public UIImage[] stars = [];

    private readonly double[] startAt = new double[3];
    private int shown;
    private bool calm;

    /// <summary>Stars won and shown (or on their way in).</summary>
    public int Shown => shown;

    /// <summary>Every star empty: the card is opening for a new result.</summary>
    public void ResetStars()
    {
        shown = 0;
        foreach (var s in stars)
        {
            s.Color = Empty;
            s.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Shows <paramref name="count"/> stars won; the ones not shown yet pop in one after another.</summary>
    public void SetStars(int count)
    {
        count = Math.Clamp(count, 0, stars.Length);
        calm = Game.Prefs is { } prefs && Profile.PlayerSettings.ReducedMotion(prefs);
        var now = Time.TimeSinceStart;
        for (var k = shown; k < count; k++)
            startAt[k] = k == 0 ? now + FirstDelay : Math.Max(now, startAt[k - 1] + GapSeconds);
        shown = Math.Max(shown, count);
        Update();
    }

    protected internal override void Update()
    {
        var now = Time.TimeSinceStart;
        for (var k = 0; k < stars.Length; k++)
        {
            if (k >= shown)
                continue;
            var t = (float)((now - startAt[k]) / PopSeconds);
            if (t < 0f)
            {
                stars[k].Color = Empty;
                stars[k].Transform.LocalScale = Vector3.One;
                continue;
            }

            stars[k].Color = Won;
            var scale = t >= 1f || calm ? 1f : MathF.Max(0.05f, EaseFunctions.Evaluate(Ease.OutBack, t));
            stars[k].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
