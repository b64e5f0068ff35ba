using System.Globalization;
using Ropeway.Editor;
using Ropeway.Level;

namespace Ropeway.Tools;

/// <summary>
/// The editor's proof by the built-in player, in this process: the edited level is written into a scratch copy of
/// the content folder at its number and played as the content check plays a level. One game at a time per process
/// (the game's registrations are process-wide); the desktop host runs each seed in a process of its own.
/// </summary>
public sealed class AutoPlayerProver : ILevelProver
{
    public SeedProof Prove(string contentFolder, int level, string levelText, int seed, CancellationToken cancel)
    {
        var scratch = ScratchContent(contentFolder, level, levelText);
        try
        {
            var watch = new DeathWatch();
            var proof = ContentCheck.Prove(scratch, level, seed, watch: watch.AfterFrame, cancel: cancel);
            if (proof == null)
                return new SeedProof(seed, false, 0, 0, 0, 0f, "no result", [.. watch.Deaths]);
            return new SeedProof(seed, proof.Won, proof.Arrived, proof.People, proof.Quota, (float)proof.Result.Seconds, proof.Failure, [.. watch.Deaths]);
        }
        finally
        {
            try
            {
                Directory.Delete(Path.GetDirectoryName(scratch)!, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A copy of <paramref name="contentFolder"/> (named "content", in a fresh temporary folder) whose level
    /// <paramref name="level"/> is <paramref name="levelText"/> (added after the last when it is new).
    /// </summary>
    public static string ScratchContent(string contentFolder, int level, string levelText, string? newName = null)
    {
        var top = Path.Combine(Path.GetTempPath(), "ropeway-proof-" + Guid.NewGuid().ToString("N"));
        var dest = Path.Combine(top, "content");
        var levels = Path.Combine(dest, GameContent.LevelsFolder);
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(contentFolder, GameContent.SkinsFile), Path.Combine(dest, GameContent.SkinsFile));
        File.Copy(Path.Combine(contentFolder, GameContent.BackgroundsFile), Path.Combine(dest, GameContent.BackgroundsFile));
        var files = GameContent.LevelFiles(contentFolder);
        if (level < 1 || level > files.Length + 1)
            throw new ArgumentException($"level {level.ToString(CultureInfo.InvariantCulture)} is not among the {files.Length.ToString(CultureInfo.InvariantCulture)} levels or the next one", nameof(level));
        for (var i = 0; i < files.Length; i++)
        {
            var to = Path.Combine(levels, Path.GetFileName(files[i]));
            if (i + 1 == level)
                File.WriteAllText(to, levelText);
            else
                File.Copy(files[i], to);
        }

        if (level == files.Length + 1)
        {
            // A new level keeps its own name where that sorts after the last level, so messages name its file.
            var last = files.Length > 0 ? Path.GetFileName(files[^1]) : "";
            var name = newName != null && StringComparer.Ordinal.Compare(newName, last) > 0 ? newName : "zz-" + (newName ?? "edited.json");
            File.WriteAllText(Path.Combine(levels, name), levelText);
        }
        return dest;
    }
}
