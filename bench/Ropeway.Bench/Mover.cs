using System.Numerics;

namespace Ropeway.Bench;

/// <summary>Swings its object back and forth by setting the transform, as riders, bullets and enemies move.</summary>
public sealed class Mover : Behaviour
{
    public Vector2 Home;
    public float Phase;
    public float Amplitude = 1.5f;

    protected internal override void Update()
    {
        var t = (float)Time.TimeSinceStart;
        Transform.Position = new Vector3(Home.X + (Amplitude * MathF.Sin(Phase + (t * 2f))), Home.Y, 0f);
    }
}
