namespace Ropeway.Engine.Store;

/// <summary>
/// What went wrong with a file call, in words a player can act on, and whether trying again in a moment may help
/// (another program holding the file, a passing I/O error) or not (a full disk, a folder that cannot be written).
/// </summary>
public static class FileFault
{
    /// <summary>The exceptions a file call throws for a fault of the disk or the folder (not a bug of ours).</summary>
    public static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentOutOfRangeException { ParamName: "value" }; // .NET's word for a file past its size limit (EFBIG)

    /// <summary>A short cause: "the disk is full", "permission denied", "another program has it open", "an I/O error".</summary>
    public static string Cause(Exception e)
    {
        if (e is ArgumentOutOfRangeException)
            return "the file is too large for the disk";
        if (e is UnauthorizedAccessException)
            return "permission denied";
        if (e is not IOException io)
            return "an I/O error";
        var code = Code(io);
        if (code == DiskFullCode || code == QuotaCode || (OperatingSystem.IsWindows() && code == 39))
            return "the disk is full";
        if (IsInUse(code))
            return "another program has it open";
        if (code == ReadOnlyCode)
            return "a read-only disk";
        return "an I/O error";
    }

    /// <summary>
    /// Trying again in a moment may help: another program holds the file (a virus scanner, a backup or sync tool),
    /// or the error is a passing one. A full disk, a missing folder or a denied permission (outside Windows, where
    /// scanners cause it) stay as they are.
    /// </summary>
    public static bool MayPass(Exception e)
    {
        if (e is UnauthorizedAccessException)
            return OperatingSystem.IsWindows();
        if (e is not IOException io || e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
            return false;
        var code = Code(io);
        return IsInUse(code) || code == IoCode || code == InterruptedCode;
    }

    /// <summary>Another program (or another open of ours) holds the file.</summary>
    public static bool IsInUse(Exception e) => e is IOException io && e is not FileNotFoundException and not DirectoryNotFoundException && IsInUse(Code(io));

    // Unix: errno (the IOException's HResult there); Windows: the Win32 error inside the HRESULT.
    private static int Code(IOException e) => OperatingSystem.IsWindows() ? e.HResult & 0xFFFF : e.HResult;

    private static bool IsInUse(int code) => OperatingSystem.IsWindows()
        ? code is 32 or 33 // sharing and lock violations
        : code == AgainCode || code == BusyCode;

    private static int DiskFullCode => OperatingSystem.IsWindows() ? 112 : 28;

    private static int QuotaCode => OperatingSystem.IsWindows() ? 112 : OperatingSystem.IsMacOS() ? 69 : 122;

    private static int ReadOnlyCode => OperatingSystem.IsWindows() ? 19 : 30;

    private static int IoCode => OperatingSystem.IsWindows() ? 1117 : 5;

    private static int InterruptedCode => OperatingSystem.IsWindows() ? -1 : 4;

    private static int AgainCode => OperatingSystem.IsMacOS() ? 35 : 11;

    private static int BusyCode => 16;
}
