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

    /// <summary>
    /// A balance as the gem counter shows it: in full up to five digits, then cut (never rounded up) to one decimal of
    /// thousands, millions or billions: 99999, 123.4K, 1.2M, 2.1B.
    /// </summary>
    public static string Show(int balance)
    {
        if (balance < 100_000)
            return balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (unit, suffix) = balance switch
        {
            < 1_000_000 => (1_000L, "K"),
            < 1_000_000_000 => (1_000_000L, "M"),
            _ => (1_000_000_000L, "B"),
        };
        var tenths = balance * 10L / unit;
        return (tenths / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }
}
