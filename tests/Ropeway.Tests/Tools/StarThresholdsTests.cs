using System.Text.RegularExpressions;
using Ropeway.Level;
using Ropeway.Tools;

namespace Ropeway.Tests.Tools;

[Collection("Game")]
public sealed class StarThresholdsTests
{
    // quota, people, the casual player's typical arrivals, the skilled player's least -> two, three.
    [Theory]
    [InlineData(6, 10, 10, 10, 9, 10)] // everybody can arrive: three for everybody, two just below
    [InlineData(40, 50, 44, 46, 44, 46)] // two at the casual player's typical arrivals, three at the skilled one's least
    [InlineData(52, 65, 50, 54, 52, 54)] // the casual player typically falls short: two stays at the quota
    [InlineData(30, 40, 38, 36, 37, 38)] // the casual player typically does better than the skilled one's worst seed
    [InlineData(10, 11, 11, 10, 10, 11)] // one above the quota is all the level holds
    [InlineData(10, 10, 10, 10, 10, 10)] // quota of everybody: every win is three stars
    [InlineData(10, 20, 25, 30, 19, 20)] // never more than the level's people
    public void Thresholds_follow_the_casual_and_the_skilled_players_and_stay_within_the_level(int quota, int people, int casual, int skilled, int two, int three) =>
        Assert.Equal((two, three), LevelScore.Stars(quota, people, casual, skilled));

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
        // The thresholds the table shows for the level, the ones the curve's rules hold every level to.
        var row = Assert.Single(LevelScore.Of(CurveRunner.Run(temp.Content, 1)));
        Assert.Equal((row.Two, row.Three), (stars.two, stars.three));
        Assert.Equal((row.Two, row.Three), (row.StarsTwo, row.StarsThree));
    }
}
