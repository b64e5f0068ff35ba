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
        try
        {
            Directory.CreateDirectory(folder);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
            return new ProfileLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldBy = "another Ropeway is using this profile";
            return null;
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
