using System.Globalization;

namespace Ropeway.Engine.Store;

/// <summary>
/// One game per profile folder: the lock file "ropeway.lock" held open, unshared, for the process's life. The
/// operating system lets go of it at any exit, a crash or a kill included, so a lock is never stale; a second game
/// on the same folder finds it held and plays read-only (see <see cref="PreferenceStore"/>).
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "ropeway.lock";

    private readonly FileStream file;

    private ProfileLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock. Null when another game holds it (<paramref name="heldBy"/> says so),
    /// or when the folder cannot hold a lock file at all (<paramref name="heldBy"/> stays null: the store then finds the
    /// folder unwritable on its own).
    /// </summary>
    public static ProfileLock? TryTake(string folder, out string? heldBy)
    {
        heldBy = null;
        var path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            Directory.CreateDirectory(folder);
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (Exception e) when (FileFault.IsInUse(e))
        {
            heldBy = "another Ropeway is using this profile";
            return null;
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            return null;
        }

        // Which process holds it, for whoever looks; a full disk may refuse even that, and the lock holds anyway.
        try
        {
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
        }

        return new ProfileLock(fs);
    }

    public void Dispose()
    {
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
        }
    }
}
