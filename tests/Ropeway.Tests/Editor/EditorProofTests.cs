/*
 * Runs the automatic player on levels held by the editor and checks what it reports. One test
 * compares a proof run of a shipped level with the content check, seed by seed; the other blocks
 * the way with spikes and reads the deaths back.
 */
using System.Numerics;
using Ropeway.Editor;
using Ropeway.Tools;

namespace Ropeway.Tests.Editor;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public sealed class EditorProofTests
{
    [Fact]
    public void The_proof_of_a_shipped_level_is_what_the_content_check_finds_for_it()
    {
        using var rig = new EditorRig();
        var e = rig.Shipped(3);
        var run = ProofRun.RunNow(new AutoPlayerProver(), RepoContent.Folder, 3, e.Text, [0, 1]);
        foreach (var seed in new[] { 0, 1 })
        {
            var check = ContentCheck.Prove(RepoContent.Folder, 3, seed)!;
            var proof = run.Results.Single(r => r.Seed == seed);
            Assert.Equal(check.Won, proof.Won);
            Assert.Equal(check.Arrived, proof.Arrived);
            Assert.Equal(check.People, proof.People);
            Assert.Equal(check.Quota, proof.Quota);
            Assert.Equal((float)check.Result.Seconds, proof.Seconds);
        }

        // Four fifths of the worst seed's arrivals, cut to a whole number but at least 1: 7
        // arrivals give 5.6, so 5.
        Assert.Equal(Math.Max(1, (int)(run.Results.Min(static r => r.Arrived) * 0.8f)), run.SuggestedQuota);
    }

    [Fact]
    public void A_level_that_loses_people_to_a_hazard_reports_where_they_died_and_what_killed_them()
    {
        using var rig = new EditorRig();
        var e = rig.New();
        // Spikes across the straight way from the start to the hook, and no route round them.
        e.SetRoute([]);
        Assert.True(e.Place(Palette.Get("spikes"), new Vector2(0.3f, -0.2f)));
        // Turns the spikes, which are still selected from being placed.
        e.Rotate(40f);
        Assert.True(e.Check.Ok, e.Check.Message);
        var proof = new AutoPlayerProver().Prove(RepoContent.Folder, e.LevelNumber, e.Text, 0, CancellationToken.None);
        // Assert.All passes on an empty list, so the deaths must be shown to exist first.
        Assert.NotEmpty(proof.Deaths);
        Assert.All(proof.Deaths, d => Assert.Equal("spikes", d.Killer));
        Assert.All(proof.Deaths, d => Assert.Equal("spikes", d.Cause));
        Assert.All(proof.Deaths, d => Assert.True(Vector2.Distance(new Vector2(d.X, d.Y), new Vector2(0.3f, -0.2f)) < 1.2f, $"{d.X}, {d.Y}"));
    }
}
