/*
 * Checks that bad hazard settings stop a level from starting and that the error says where the
 * fault lies. Two tests build a small level template in memory and pass it to LevelCheck.Check;
 * the third copies the repository's content to a temporary folder, edits a level's text and runs
 * the whole GameContent.Load over it. Where a good value is also tried, the check must simply
 * return.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Hazards;
using Ropeway.Level;

namespace Ropeway.Tests.Hazards;

/// <summary>
/// GameContent.Load runs here and GameStatics.Reset clears up after it, so these tests must not run
/// beside others that use the game's statics.
/// </summary>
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
        // The turret hangs under the wall so that the error must give a path; the level root is
        // left out of it, hence "wall/turret".
        HazardRig.Turret(f.Game, new Vector3(1f, 1f, 0f), code, parent: wall.Transform, template: true);
        var check = () => LevelCheck.Check(level, "levels/level07.json");
        if (ok)
        {
            check();
            return;
        }

        var e = Assert.Throws<ContentException>(check);
        Assert.StartsWith("levels/level07.json: object \"wall/turret\", component \"gun\", field \"direction_selector\":", e.Message);
        // The refused code itself must be in the text, written culture-free so that -1 has a plain
        // minus sign.
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }

    // A hazard value past its bound, or a reference left out, stops the start naming the file, object, component and
    // field (with the bound), instead of an unwinnable level, an endless frame or a hazard that does nothing.
    [Theory]
    [InlineData("level13.json", "\"delayTime\": 1.0", "\"delayTime\": -1", "component \"laser\", field \"delayTime\": must be from 0 to 30, is -1")]
    [InlineData("level13.json", "\"delayTime\": 1.0", "\"delayTime\": 1e30", "component \"laser\", field \"delayTime\": must be from 0 to 30")]
    [InlineData("level14.json", "\"speed\": 1.17", "\"speed\": 1e30", "component \"patrol\", field \"speed\": must be from -10 to 10")]
    [InlineData("level16.json", "\"angularspeed\": 1.4", "\"angularspeed\": 3.4e38", "component \"rotateemeny\", field \"angularspeed\": must be from -12 to 12")]
    [InlineData("level16.json", "\"rotationRadius\": 1.15", "\"rotationRadius\": 500", "component \"rotateemeny\", field \"rotationRadius\": must be from 0 to 6, is 500")]
    [InlineData("level16.json", "\"rotationcenter\": \"hub\", ", "", "component \"rotateemeny\", field \"rotationcenter\": is not set")]
    [InlineData("level11.json", "\"bullet\": \"turret/shot\", ", "", "component \"gun\", field \"bullet\": is not set")]
    [InlineData("level11.json", "\"spawnpoint\": \"turret/muzzle\", ", "", "component \"gun\", field \"spawnpoint\": is not set")]
    [InlineData("level11.json", "\"spawnpoint\": \"turret/muzzle\", ", "\"spawnpoint\": \"turret/muzzle\", \"interval\": 0.1, ", "component \"gun\", field \"interval\": must be from 0.5 to 30, is 0.1")]
    [InlineData("level10.json", "\"laserpos\": \"laserEnd\", ", "", "component \"laser\", field \"laserpos\": is not set")]
    [InlineData("level14.json", ", \"groundetection\": \"walker/probe\"", "", "component \"patrol\", field \"groundetection\": is not set")]
    [InlineData("level19.json", "\"rSort\": 0.35", "\"rSort\": -2", "component \"moveIment\", field \"rSort\": must be from 0 to 6, is -2")]
    public void A_hazard_value_past_its_bound_or_a_missing_reference_stops_the_start(string level, string find, string replace, string message)
    {
        var temp = Path.Combine(Path.GetTempPath(), "ropeway-hazard-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = RepoContent.CopyTo(temp);
            var file = Path.Combine(content, "levels", level);
            var text = File.ReadAllText(file);
            // Without this, a pattern no longer in the level file would leave the text unedited,
            // and the test would fail later for an unclear reason.
            Assert.Contains(find, text);
            // Rows that remove a field take its comma along too, so the JSON still parses and the
            // missing reference is what gets reported.
            File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
            var e = Assert.Throws<ContentException>(() => GameContent.Load(new Game(), content));
            Assert.StartsWith($"content/levels/{level}: object \"", e.Message);
            // The rows with 1e30 and 3.4e38 expect the bound but not the echoed value, so they do
            // not depend on how such a number is printed.
            Assert.Contains(message, e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so neither the statics nor the edited copy are
            // left for the next test.
            GameStatics.Reset();
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// The rows at the limit are written from the constant, so they follow it; 1000 shows that a
    /// count far beyond is refused as well.
    /// </summary>
    [Theory]
    [InlineData(HazardCheck.MaxRingChildren, true)]
    [InlineData(HazardCheck.MaxRingChildren + 1, false)]
    [InlineData(1000, false)]
    public void A_ring_stands_a_bounded_number_of_objects_round_itself(int children, bool ok)
    {
        using var f = new LevelFixture();
        var level = f.Level();
        var ring = f.Game.CreateTemplate("ring", level.Transform);
        ring.AddComponent(new moveIment { rSort = 0.3f });
        for (var i = 0; i < children; i++)
            f.Game.CreateTemplate("orb" + i, ring.Transform);
        var check = () => LevelCheck.Check(level, "levels/level18.json");
        if (ok)
        {
            check();
            return;
        }

        var e = Assert.Throws<ContentException>(check);
        Assert.Equal($"levels/level18.json: object \"ring\", component \"moveIment\", field \"children\": a ring stands at most {HazardCheck.MaxRingChildren} objects round itself, has {children}", e.Message);
    }
}
