namespace Ropeway.Desktop.Runner;

/// <summary>
/// The scratch profiles of --level runs ("ropeway-scratch-*" in the temporary folder). A run removes its own when it
/// ends; a killed one cannot, so each new run removes those whose game is gone: a folder whose profile lock is free
/// and that is older than <see cref="MinAge"/> (a run that has just made its folder has not taken its lock yet).
/// </summary>
public static class ScratchFolders
{
    public const string Prefix = "ropeway-scratch-";

    public static readonly TimeSpan MinAge = TimeSpan.FromMinutes(2);

    /// <summary>A new scratch folder's path (not yet made).</summary>
    public static string NewPath(string? root = null) => Path.Combine(root ?? Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));

    /// <summary>Removes the stale scratch folders under <paramref name="root"/> (the temporary folder); returns how many.</summary>
    public static int CleanStale(string? root = null, TimeSpan? minAge = null)
    {
        var removed = 0;
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(root ?? Path.GetTempPath(), Prefix + "*");
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            return 0;
        }

        foreach (var folder in folders)
        {
            try
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < (minAge ?? MinAge))
                    continue;
                using (var free = ProfileLock.TryTake(folder, out var heldBy))
                {
                    if (free == null)
                        continue; // its game still runs (or the folder is not ours to lock)
                }

                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (Exception e) when (FileFault.IsFileFault(e))
            {
                // Someone else's, or going away by itself: left alone.
            }
        }

        return removed;
    }
}
