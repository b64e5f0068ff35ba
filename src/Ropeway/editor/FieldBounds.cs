/*
 * Maps a component type and field name to a short hint through one switch, where the first
 * matching arm wins. The arm for posTextPeople therefore has to stand before the general
 * "position" arm, and "Offset" matches under any component. Limits formatted through N come from
 * LevelCheck and follow changes there, while figures written in the text, such as 3 to 8 points or
 * the 0.08 default, must be kept in step by hand. The result is only text: nothing here tests a
 * value.
 */
using System.Globalization;
using Ropeway.Level;

namespace Ropeway.Editor;

/// <summary>The bounds the level check holds a field to, as the property panel shows them beside the value.</summary>
public static class FieldBounds
{
    /// <summary>The bound of <paramref name="field"/> of component <paramref name="component"/> (null: an object's own key); "" when the check sets none.</summary>
    public static string For(string? component, string field, string objectName = "") => (component, field) switch
    {
        (null, "position") when objectName == "posTextPeople" => $"canvas units: x within ±{N(LevelCheck.CanvasHalfSize.X)}, y within ±{N(LevelCheck.CanvasHalfSize.Y)}",
        (null, "position") => $"x within ±{N(LevelCheck.PlayfieldHalfSize.X + LevelCheck.Margin)}, y within ±{N(LevelCheck.PlayfieldHalfSize.Y + LevelCheck.Margin)}",
        (null, "scale") => $"{N(LevelCheck.MinScale)} to {N(LevelCheck.MaxScale)} on each axis",
        (null, "rotation") => "degrees, counter-clockwise",
        (null, "active") => "true or false",
        (null, "name") => "non-empty, no '/' or '#', not '.', no leading '@'",
        ("BoxCollider", "Size") => $"each side more than 0, at most {N(LevelCheck.MaxSize)}",
        ("CircleCollider", "Radius") => $"more than 0, at most {N(LevelCheck.MaxSize)}",
        (_, "Offset") => $"within ±{N(LevelCheck.MaxSize)}",
        ("PolygonCollider", "Points") => $"3 to 8 points, convex, within ±{N(LevelCheck.MaxSize)}",
        ("gamemanager", "spawnpeople") => $"0 to {N(LevelCheck.MaxCrowd)}",
        ("gamemanager", "peopletofinish") => "1 to the crowd plus the waiting people",
        ("gamemanager", "gemGiveWin") => $"0 to {N(LevelCheck.MaxGemGiveWin)}",
        ("gun", "direction_selector") => "0 up, 1 down, 2 right, 3 left",
        ("laser", "isSeclectHideLazer") => "true: blinks",
        ("laser", "delayTime") => "seconds shown before blinking",
        ("rotateemeny", "angularspeed") => "radians a second, counter-clockwise when positive",
        ("LevelSolution", "clearance") => "world units (default 0.08)",
        _ => "",
    };

    /// <summary>
    /// Shows at most two decimals without trailing zeros, so 0.5 gives "0.5" and 2.346 gives
    /// "2.35"; a limit under 0.005 would read as "0". The invariant culture keeps the decimal point
    /// whatever the system's locale.
    /// </summary>
    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
