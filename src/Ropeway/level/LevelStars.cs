namespace Ropeway.Level;

/// <summary>
/// A level's stars thresholds: a win is one star, <see cref="two"/> arrivals or more two, <see cref="three"/> or more
/// three. Set from the built-in player's results (three is what it reaches with good timing) and never above the
/// level's people; checked at load.
/// </summary>
public sealed class LevelStars : Component
{
    /// <summary>Arrivals for two stars: at least the quota.</summary>
    public int two;

    /// <summary>Arrivals for three stars: at least <see cref="two"/>, at most the level's people.</summary>
    public int three;

    /// <summary>Stars of a result with <paramref name="arrived"/> arrivals against <paramref name="quota"/>: 0 for a loss, else 1 to 3.</summary>
    public int StarsFor(int arrived, int quota)
    {
        if (arrived < quota)
            return 0;
        if (arrived >= three)
            return 3;
        return arrived >= two ? 2 : 1;
    }
}
