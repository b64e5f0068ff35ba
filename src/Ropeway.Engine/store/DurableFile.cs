using System.Text;

namespace Ropeway.Engine.Store;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new content, never a torn one: the new text goes to
/// a file beside it, is flushed to the disk, then renamed over the old (the old kept as a backup while replacing).
/// </summary>
public static class DurableFile
{
    public static void Write(string path, string text)
    {
        var temp = path + ".tmp";
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }

        if (File.Exists(path))
        {
            var backup = path + ".bak";
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
            File.Delete(backup);
        }
        else
        {
            File.Move(temp, path, overwrite: false);
        }
    }
}
