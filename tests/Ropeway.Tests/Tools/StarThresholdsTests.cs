using System.Text.RegularExpressions;
using Ropeway.Level;
using Ropeway.Tools;

namespace Ropeway.Tests.Tools;

[Collection("Game")]
public sealed class StarThresholdsTests
{
    // quota, people, the built-in player's best arrivals -> two, three.
    [Theory]
    [InlineData(6, 10, 10, 8, 10)] // everybody can arrive: three stars for everybody
    [InlineData(40, 50, 44, 42, 44)] // three at the player's best, two halfway
    [InlineData(52, 65, 52, 53, 54)] // the best only met the quota: three stays two above it
    [InlineData(10, 11, 10, 11, 11)] // one above the quota is all the level holds
    [InlineData(10, 10, 10, 10, 10)] // quota of everybody: every win is three stars
    [InlineData(10, 20, 25, 15, 20)] // never more than the level's people
    public void Thresholds_follow_the_built_in_players_best_and_stay_within_the_level(int quota, int people, int best, int two, int three) =>
        Assert.Equal((two, three), StarThresholds.Thresholds(quota, people, best));

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void Stars_count_a_win_and_each_threshold_reached(int arrived, int stars) =>
        Assert.Equal(stars, new LevelStars { two = 8, three = 10 }.StarsFor(arrived, 6));

    [Fact]
    public void The_tool_writes_thresholds_the_level_check_accepts_into_files_without_them()
    {
        using var temp = new TempContent();
        var files = GameContent.LevelFiles(temp.Content);
        // One level alone keeps the run short; the file loses its component first, as a new level would lack it.
        foreach (var f in files.Skip(1))
            File.Delete(f);
        var text = File.ReadAllText(files[0]);
        var line = Regex.Match(text, "    \\{\"type\": \"LevelStars\", \"two\": \\d+, \"three\": \\d+\\},\n").Value;
        Assert.NotEmpty(line);
        File.WriteAllText(files[0], text.Replace(line, "", StringComparison.Ordinal));
        Assert.Throws<ContentException>(() => GameContent.Load(new Game(), temp.Content));

        var output = new StringWriter();
        Assert.Equal(0, StarThresholds.Run(temp.Content, output));
        var content = GameContent.Load(new Game(), temp.Content);
        var stars = content.Levels[0].GetComponent<LevelStars>()!;
        var level = content.Levels[0].GetComponent<gamemanager>()!;
        Assert.InRange(stars.two, level.peopletofinish + 1, stars.three - 1);
        Assert.InRange(stars.three, stars.two + 1, level.spawnpeople);
        Assert.Contains($"two stars {stars.two}, three {stars.three}", output.ToString());
    }
}
