/*
 * Proves each level at four frame timings and prints one row per level, to show whether the
 * outcome depends on the display's rate. Run builds the row through Arrived, which turns a proof
 * into a short text, and compares those texts with the 60 Hz one. The exit code is 0 only when no
 * level differs.
 */
using System.Globalization;
using Ropeway.Tools;

namespace Ropeway.Bench;

/// <summary>
/// The built-in player on every level at four display frame-time mixes (60 Hz, 144 Hz, 30 Hz, a random mix of
/// 1/240 to 1/20 s): people arrived per level, and whether every mix agrees with 60 Hz.
/// </summary>
public static class FrameRateTable
{
    public static int Run()
    {
        var content = Harness.ContentFolder();
        var levels = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Length;
        Console.WriteLine("level | 1/60 | 1/144 | 1/30 | mix 1/240..1/20 | same");
        var differ = 0;
        for (var level = 1; level <= levels; level++)
        {
            // Seeding with the level number gives a level the same random sequence on each run, so
            // a differing row can be repeated.
            var random = new Random(level);
            var row = new[]
            {
                Arrived(content, level, () => 1f / 60f),
                Arrived(content, level, () => 1f / 144f),
                Arrived(content, level, () => 1f / 30f),
                Arrived(content, level, () => (1f / 240f) + ((float)random.NextDouble() * ((1f / 20f) - (1f / 240f)))),
            };
            // Texts are compared, so the same count won in one mix and lost in another differs,
            // while four times "no result" counts as the same.
            var same = row.All(r => r == row[0]);
            if (!same)
                differ++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} | {row[0]} | {row[1]} | {row[2]} | {row[3]} | {(same ? "yes" : "NO")}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels - differ} of {levels} levels the same at every mix"));
        return differ == 0 ? 0 : 1;
    }

    /// <summary>
    /// The seed stays 0 for all mixes, which leaves the frame time as the only input that varies
    /// within a row. In the random mix a draw of 0.5 gives 6.5/240, about 0.027 s.
    /// </summary>
    private static string Arrived(string content, int level, Func<float> frame)
    {
        var proof = ContentCheck.Prove(content, level, seed: 0, frame);
        return proof == null ? "no result" : proof.Won ? proof.Arrived.ToString(CultureInfo.InvariantCulture) : proof.Arrived.ToString(CultureInfo.InvariantCulture) + " (lost)";
    }
}
