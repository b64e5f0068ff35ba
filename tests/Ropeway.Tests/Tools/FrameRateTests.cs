using Ropeway.Tools;
using Xunit.Abstractions;

namespace Ropeway.Tests.Tools;

/// <summary>
/// The game steps at a fixed rate whatever the display's: the built-in player, acting before every game step, gets
/// the same people across on a level at 60 Hz, 144 Hz, 30 Hz and a random mix of frame times.
/// </summary>
[Collection("Game")]
public sealed class FrameRateTests(ITestOutputHelper output)
{
    // Levels whose arrivals moved with the frame rate before the game stepped at a fixed rate, with lasers, movers and
    // turrets between them.
    [Theory]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(29)]
    [InlineData(35)]
    public void The_built_in_player_gets_the_same_people_across_at_any_display_rate(int level)
    {
        var random = new Random(level);
        var mixes = new (string Name, Func<float> Frame)[]
        {
            ("1/60", () => 1f / 60f),
            ("1/144", () => 1f / 144f),
            ("1/30", () => 1f / 30f),
            ("1/240..1/20", () => (1f / 240f) + ((float)random.NextDouble() * ((1f / 20f) - (1f / 240f)))),
        };
        var results = mixes.Select(m => (m.Name, Proof: ContentCheck.Prove(RepoContent.Folder, level, seed: 0, m.Frame))).ToArray();
        foreach (var (name, proof) in results)
            output.WriteLine($"level {level} at {name}: {(proof?.Won == true ? "won" : "NOT won")}, {proof?.Arrived} of {proof?.People} arrived, {proof?.Result.Seconds:0.000} s");

        var first = results[0].Proof!;
        Assert.True(first.Won, $"level {level} not won at 60 Hz: {first.Failure}");
        foreach (var (name, proof) in results.Skip(1))
        {
            Assert.NotNull(proof);
            Assert.Equal((first.Won, first.Arrived, first.People, first.Result.Seconds), (proof.Won, proof.Arrived, proof.People, proof.Result.Seconds));
        }
    }
}
