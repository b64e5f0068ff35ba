/*
 * Turns a tween's progress into the weight Tweener blends scales with; the back curves leave 0 to
 * 1 midway.
 */
namespace Ropeway.Engine.Tweening;

/// <summary>Curve values for t in [0, 1].</summary>
public static class EaseFunctions
{
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutBack:
                {
                    // With u running from -1 to 0, t = 0.58 gives about 1.1, overshooting before
                    // settling at 1.
                    var u = t - 1f;
                    return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
                }

            case Ease.InBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            default:
                return t * (2f - t);
        }
    }
}
