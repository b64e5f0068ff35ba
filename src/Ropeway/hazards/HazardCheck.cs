using System.Globalization;
using Ropeway.Level;

namespace Ropeway.Hazards;

/// <summary>What a level's hazards must hold, checked with the rest of the level when the game starts.</summary>
public static class HazardCheck
{
    public static void Check(GameObject root, string label) => Walk(root, root, label);

    private static void Walk(GameObject root, GameObject go, string label)
    {
        foreach (var c in go.Components)
        {
            // A code outside 0 to 3 would leave every bullet on the spawn point, one more per shot.
            if (c is gun g && !BulletFlight.IsValid(g.direction_selector))
            {
                throw new ContentException(
                    $"{label}: object \"{LevelCheck.PathOf(root, go)}\", component \"gun\", field \"direction_selector\": " +
                    $"must be a direction code from 0 to 3 (0 up, 1 down, 2 right, 3 left), got {g.direction_selector.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        foreach (var child in go.Transform.Children)
            Walk(root, child.GameObject, label);
    }
}
