namespace Ropeway.Tools;

/// <summary>
/// How one simulated player did on one level over its seeds: the seeds won, and the people it got across (least,
/// typical, mean). <see cref="Margin"/> is the mean arrivals over the quota, as a share of the quota (negative when
/// it falls short). <see cref="Arrivals"/> are the seeds' arrivals in seed order.
/// </summary>
public sealed record PlayerScore(int Wins, int Seeds, int Least, int Median, double Mean, double Margin, IReadOnlyList<int> Arrivals)
{
    public double WinRate => Seeds == 0 ? 0d : (double)Wins / Seeds;

    /// <summary>The score of <paramref name="trials"/> (one player, one level) against <paramref name="quota"/>.</summary>
    public static PlayerScore Of(IReadOnlyList<Trial> trials, int quota)
    {
        if (trials.Count == 0)
            return new PlayerScore(0, 0, 0, 0, 0d, -1d, []);
        var bySeed = trials.OrderBy(t => t.Seed).Select(t => t.Failure == null ? t.Arrived : 0).ToArray();
        var arrived = bySeed.Order().ToArray();
        var mean = arrived.Average();
        return new PlayerScore(trials.Count(t => t.Won), trials.Count, arrived[0], arrived[(arrived.Length - 1) / 2], mean, quota > 0 ? (mean - quota) / quota : 0d, bySeed);
    }
}
