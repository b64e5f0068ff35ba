/*
 * Measures two costs of level editing and prints them. Run first fills a new level and times small
 * moves and their undoing, then times a four-seed background proof of one shipped level against
 * four direct checks made in turn. One stopwatch serves both parts and is restarted before each
 * measurement. The timings are only printed: the return value is 0 whatever they are.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropeway.Editor;
using Ropeway.Level;
using Ropeway.Tools;

namespace Ropeway.Bench;

/// <summary>
/// The editor's speed: a change plus its live check on a level of 150 objects (steady state, after warm-up), and a
/// proof over four seeds against the content check of that level alone, four times.
/// </summary>
public static class EditorBench
{
    /// <summary>
    /// The level is numbered from 1 and picks the file at index level - 1, so it must lie between 1
    /// and the number of level files. It matters only to the proof, not to the editing part.
    /// </summary>
    public static int Run(int level)
    {
        var content = Harness.ContentFolder();
        var checker = new LevelChecker(content);
        var folder = Path.Combine(Path.GetTempPath(), "ropeway-editor-bench-" + Guid.NewGuid().ToString("N"));
        var editor = LevelEditor.New(checker, folder, GameContent.LevelFiles(content).Length);
        var items = new[] { "block", "beam", "rock", "crate", "spikes", "bomb" };
        // The loop watches the document's own count, so objects already in a new level count
        // towards 150. Positions fill 9 columns by 14 rows: i = 10 gives x = -1.8, y = -2.5, and i
        // = 126 starts again at the first cell.
        for (var i = 0; editor.Document.Objects.Count() < 150; i++)
            editor.Place(Palette.Get(items[i % items.Length]), new Vector2(-2.4f + (i % 9 * 0.6f), -3f + (i / 9 % 14 * 0.5f)));
        var objects = editor.Document.Objects.Count();
        var block = editor.Document.Find("block")!;
        var times = new List<double>();
        var watch = new Stopwatch();
        // The first 200 rounds only warm up. The other 400 add two samples each, so the median is
        // read at index 400 of 800 and p99 at index 792.
        for (var round = 0; round < 600; round++)
        {
            editor.Select(block);
            watch.Restart();
            editor.Move(new Vector2(round % 2 == 0 ? 0.05f : -0.05f, 0f));
            watch.Stop();
            if (round >= 200)
                times.Add(watch.Elapsed.TotalMilliseconds);
            // The undo is timed as a change of its own, and it takes the move back so the block
            // doesn't drift over the rounds.
            watch.Restart();
            editor.Undo();
            watch.Stop();
            if (round >= 200)
                times.Add(watch.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"editor: {objects} objects, {editor.Text.Length} bytes: change + live check mean {times.Average():F3} ms, median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms (check ok: {editor.Check.Ok})"));

        // The proof of a shipped level over four seeds in the background, against the content check of it alone four times.
        var file = GameContent.LevelFiles(content)[level - 1];
        var text = File.ReadAllText(file);
        for (var pass = 0; pass < 2; pass++)
        {
            watch.Restart();
            for (var seed = 0; seed < 4; seed++)
                ContentCheck.Prove(content, level, seed);
            var check = watch.Elapsed.TotalSeconds;
            watch.Restart();
            // Waiting in steps of 5 ms can add about one step to the proof's time. A printed ratio
            // below 1 means the background proof was the quicker.
            var run = ProofRun.Start(new IsolatedProver(), content, level, text, [0, 1, 2, 3]);
            while (!run.Finished)
                Thread.Sleep(5);
            var proof = watch.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"proof of level {level}, pass {pass + 1}: 4 seeds in the background {proof:F2} s; content check of the level, 4 seeds in turn {check:F2} s (ratio {proof / check:F2})"));
        }

        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so that case is passed over too.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
