/*
 * Checks that a level file with a value out of bounds stops the game from starting, with a message
 * that names the file, the object, the field and the bound. Each row replaces one piece of text in
 * a temporary copy of the content, starts the game on that copy and expects a ContentException. A
 * second test loads the shipped levels and checks that their crowds stay well under the limit.
 */
using Ropeway.Boot;
using Ropeway.Level;

namespace Ropeway.Tests.Level;

/// <summary>Values that would break a level (never won, out of sight, too many people) stop the start, saying the bound.</summary>
[Collection("Game")]
public sealed class LevelBoundsTests
{
    private const string File1 = "content/levels/level01.json";

    /// <summary>
    /// Too large is caught at two stages: 1e39 does not fit a float and fails while the position is
    /// read, whereas 1e30 fits and fails against the level's bounds. Those bounds are the playfield
    /// plus 10, so ±12.813 and ±15 mean a playfield of ±2.813 by ±5.
    /// </summary>
    [Theory]
    [InlineData("\"tag\": \"Player\",", "\"tag\": \"Player\", \"scale\": 0,", "object \"target\", field \"scale\": (0, 0) must be from 0.01 to 20 on each axis")]
    [InlineData("\"position\": [0.45, -0.5]", "\"position\": [1e30, -0.5]", "object \"block\", field \"position\": (1E+30, -0.5) is outside the level's bounds: x within ±12.813, y within ±15 (the playfield and a margin of 10)")]
    [InlineData("\"position\": [0.45, -0.5]", "\"position\": [0.45, 1e39]", "object \"block\", field \"position\": expected [x, y] or [x, y, z], got 1e39 at index 1, beyond the range of a number (±3.4e38)")]
    [InlineData("\"position\": [0.45, -0.5]", "\"position\": [0.45, \"up\"]", "object \"block\", field \"position\": expected [x, y] or [x, y, z], got \"up\" at index 1")]
    [InlineData("\"spawnpeople\": 10", "\"spawnpeople\": 100000", "object \"level01\", component \"gamemanager\", field \"spawnpeople\": a crowd of 100000 is more than a level may have (300 at most)")]
    [InlineData("{\"type\": \"BoxCollider\", \"Size\": [1.8, 0.5]}", "{\"type\": \"BoxCollider\", \"Size\": [1e30, 0.5]}", "object \"startPlatform\", component \"BoxCollider\", field \"Size\": (1E+30, 0.5) must be more than 0 and at most 20")]
    [InlineData("{\"type\": \"BoxCollider\", \"Size\": [1.8, 0.5]}", "{\"type\": \"BoxCollider\", \"Size\": [1.8, 0]}", "object \"startPlatform\", component \"BoxCollider\", field \"Size\": must be positive")]
    [InlineData("{\"type\": \"LevelSolution\", \"path\": ", "{\"type\": \"LevelSolution\", \"altPath\": [[0, 0]], \"altPlayers\": [\"casual\", \"expert\"], \"path\": ", "object \"level01\", component \"LevelSolution\", field \"altPlayers[1]\": must be one of \"naive\", \"casual\", \"skilled\", is \"expert\"")]
    [InlineData("{\"type\": \"LevelSolution\", \"path\": ", "{\"type\": \"LevelSolution\", \"altPlayers\": [\"casual\"], \"path\": ", "object \"level01\", component \"LevelSolution\", field \"altPath\": altPlayers take the second way, but it has no points")]
    public void A_level_value_beyond_its_bounds_stops_the_start_naming_the_bound(string find, string replace, string message)
    {
        using var temp = new TempFolder();
        var content = RepoContent.CopyTo(temp.Path);
        var file = Path.Combine(content, "levels", "level01.json");
        var text = File.ReadAllText(file);
        // Replace does nothing when the text is not found, so this points at an outdated row
        // instead of letting an unchanged level load.
        Assert.Contains(find, text);
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        // Clears what an earlier test registered, so that the null Instance at the end speaks for
        // this start alone.
        GameStatics.Reset();
        var e = Assert.Throws<ContentException>(() => GameBoot.Create(new BootOptions { ProfileFolder = temp.File("profile"), ContentFolder = content }));
        Assert.True(e.Message.StartsWith($"{File1}: {message}", StringComparison.Ordinal), e.Message);
        Assert.Null(gamemanager.Instance);
    }

    [Fact]
    public void Every_shipped_level_fits_its_bounds_with_room_to_spare()
    {
        using var shipped = new ShippedGame();
        // Half of the 300 allowed: a shipped level with more than 150 people fails here long
        // before the game would refuse it.
        foreach (var level in LoadGameLevels.instanceLevels is { } l ? l.gameLevels : [])
            Assert.True(level.GetComponent<gamemanager>()!.spawnpeople <= LevelCheck.MaxCrowd / 2, level.Name);
    }
}
