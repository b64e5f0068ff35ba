using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>An end that moves about inside obstacles for a long time leaves the rope no longer than it was.</summary>
public class RopeSolverBuriedEndTests
{
    public static TheoryData<string> Cases => ["box", "circle", "two boxes"];

    private static TestShape[] Shapes(string name) => name switch
    {
        "box" => [TestShape.Box(0f, 0f, 1.6f, 1.6f)],
        "circle" => [TestShape.Circle(0f, 0f, 0.9f)],
        _ => [TestShape.Box(-0.4f, 0f, 1.2f, 1.4f), TestShape.Box(0.4f, 0.1f, 1.2f, 1.2f, 20f)],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rope_does_not_wind_round_the_obstacles_that_hold_its_end(string name)
    {
        var rig = new SolverRig(new Vector2(-3f, -4f), new Vector2(0f, 0.3f), Shapes(name));
        var firstHalf = 0;
        var secondHalf = 0;
        const int frames = 4000;
        for (var f = 1; f <= frames; f++)
        {
            // A wandering path inside, as in the rope bench: it goes round the middle again and again.
            rig.To(new Vector2(0.4f * MathF.Sin(f * 0.07f), 0.4f * MathF.Cos(f * 0.05f)));
            Assert.True(rig.Solver.EndBuried);
            if (f <= frames / 2)
                firstHalf = Math.Max(firstHalf, rig.Solver.PivotCount);
            else
                secondHalf = Math.Max(secondHalf, rig.Solver.PivotCount);
        }

        // At most a lap of the outline (32 corners for the circle) and a few more: no growth from one half to the next.
        Assert.True(secondHalf <= firstHalf + 2, $"{firstHalf} corners at most in the first half, {secondHalf} in the second");
        Assert.True(secondHalf <= 40, $"{secondHalf} corners");
    }
}
