namespace Ropeway.Profile;

/// <summary>Gem balances saturate: a sum past the 32-bit limit stays at the limit, and no change makes a balance negative.</summary>
public static class GemMath
{
    /// <summary>
    /// <paramref name="balance"/> changed by <paramref name="amount"/> (a payment when positive, a price when
    /// negative), held between 0 and <see cref="int.MaxValue"/>. A negative stored balance counts as 0.
    /// </summary>
    public static int Add(int balance, int amount)
    {
        var sum = (long)Math.Max(balance, 0) + amount;
        return (int)Math.Clamp(sum, 0L, int.MaxValue);
    }
}
