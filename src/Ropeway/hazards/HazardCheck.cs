using System.Globalization;
using Ropeway.Level;

namespace Ropeway.Hazards;

/// <summary>
/// What a level's hazards must hold, checked with the rest of the level when the game starts: every authored number
/// within its bound (a speed of 1e30 or a ring of a thousand orbs makes a level unwinnable or a frame endless), and
/// every authored reference set (a gun without its bullet, a mover without its probe would silently do nothing).
/// </summary>
public static class HazardCheck
{
    /// <summary>Fastest authored speed of a mover, world units per second (the shipped levels use up to about 1.5).</summary>
    public const float MaxSpeed = 10f;

    /// <summary>Fastest orbit, radians per second.</summary>
    public const float MaxAngularSpeed = 12f;

    /// <summary>Largest radius of an orbit or a ring, world units (the playfield is 5.4 wide).</summary>
    public const float MaxRadius = 6f;

    /// <summary>Longest delay before a laser blinks, seconds.</summary>
    public const float MaxDelay = 30f;

    /// <summary>Shortest and longest time between a turret's shots, seconds.</summary>
    public const float MinInterval = 0.5f, MaxInterval = 30f;

    /// <summary>Most objects a ring stands round itself.</summary>
    public const int MaxRingChildren = 32;

    /// <summary>Largest angle step of a ring's circle move, radians a call.</summary>
    public const float MaxAngleStep = 1f;

    public static void Check(GameObject root, string label) => Walk(root, root, label);

    private static void Walk(GameObject root, GameObject go, string label)
    {
        foreach (var c in go.Components)
            CheckComponent(root, go, c, label);
        foreach (var child in go.Transform.Children)
            Walk(root, child.GameObject, label);
    }

    private static void CheckComponent(GameObject root, GameObject go, Component c, string label)
    {
        switch (c)
        {
            case gun g:
                // A code outside 0 to 3 would leave every bullet on the spawn point, one more per shot.
                if (!BulletFlight.IsValid(g.direction_selector))
                    Fail(root, go, label, "gun", "direction_selector", $"must be a direction code from 0 to 3 (0 up, 1 down, 2 right, 3 left), got {g.direction_selector.ToString(CultureInfo.InvariantCulture)}");
                Needs(root, go, label, "gun", "bullet", g.bullet);
                Needs(root, go, label, "gun", "spawnpoint", g.spawnpoint);
                Range(root, go, label, "gun", "interval", g.interval, MinInterval, MaxInterval);
                break;
            case gun1 g1:
                Needs(root, go, label, "gun1", "gunscript", g1.gunscript);
                break;
            case laser l:
                Range(root, go, label, "laser", "delayTime", l.delayTime, 0f, MaxDelay);
                Needs(root, go, label, "laser", "laserpos", l.laserpos);
                break;
            case patrol p:
                Range(root, go, label, "patrol", "speed", p.speed, -MaxSpeed, MaxSpeed);
                Needs(root, go, label, "patrol", "groundetection", p.groundetection);
                break;
            case movecross m:
                Range(root, go, label, "movecross", "speed", m.speed, -MaxSpeed, MaxSpeed);
                Needs(root, go, label, "movecross", "groundetection", m.groundetection);
                break;
            case movefront m:
                Range(root, go, label, "movefront", "speed", m.speed, -MaxSpeed, MaxSpeed);
                Needs(root, go, label, "movefront", "groundetection", m.groundetection);
                break;
            case rotateemeny r:
                Range(root, go, label, "rotateemeny", "angularspeed", r.angularspeed, -MaxAngularSpeed, MaxAngularSpeed);
                Range(root, go, label, "rotateemeny", "rotationRadius", r.rotationRadius, 0f, MaxRadius);
                Needs(root, go, label, "rotateemeny", "rotationcenter", r.RotationCenter);
                break;
            case moveIment ring:
                if (go.Transform.ChildCount > MaxRingChildren)
                    Fail(root, go, label, "moveIment", "children", $"a ring stands at most {MaxRingChildren.ToString(CultureInfo.InvariantCulture)} objects round itself, has {go.Transform.ChildCount.ToString(CultureInfo.InvariantCulture)}");
                Range(root, go, label, "moveIment", "rSort", ring.rSort, 0f, MaxRadius);
                Range(root, go, label, "moveIment", "rMove", ring.rMove, 0f, MaxRadius);
                Range(root, go, label, "moveIment", "fMove", ring.fMove, -MaxAngleStep, MaxAngleStep);
                break;
        }
    }

    private static void Range(GameObject root, GameObject go, string label, string component, string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
            Fail(root, go, label, component, field, $"must be from {F(min)} to {F(max)}, is {F(value)}");
    }

    private static void Needs(GameObject root, GameObject go, string label, string component, string field, object? reference)
    {
        if (reference == null)
            Fail(root, go, label, component, field, "is not set (the hazard would do nothing)");
    }

    private static void Fail(GameObject root, GameObject go, string label, string component, string field, string problem) =>
        throw new ContentException($"{label}: object \"{LevelCheck.PathOf(root, go)}\", component \"{component}\", field \"{field}\": {problem}");

    private static string F(float f) => float.IsFinite(f) ? f.ToString("0.###", CultureInfo.InvariantCulture) : f.ToString(CultureInfo.InvariantCulture);
}
