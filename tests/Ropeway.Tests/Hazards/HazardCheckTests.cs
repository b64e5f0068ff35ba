using System.Numerics;
using Ropeway.Level;

namespace Ropeway.Tests.Hazards;

[Collection("Game")]
public sealed class HazardCheckTests
{
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(17, false)]
    public void A_turret_direction_code_outside_0_to_3_stops_the_start_naming_file_object_and_field(int code, bool ok)
    {
        using var f = new LevelFixture();
        var level = f.Level();
        var wall = f.Game.CreateTemplate("wall", level.Transform);
        HazardRig.Turret(f.Game, new Vector3(1f, 1f, 0f), code, parent: wall.Transform, template: true);
        var check = () => LevelCheck.Check(level, "levels/level07.json");
        if (ok)
        {
            check();
            return;
        }

        var e = Assert.Throws<ContentException>(check);
        Assert.StartsWith("levels/level07.json: object \"wall/turret\", component \"gun\", field \"direction_selector\":", e.Message);
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }
}
