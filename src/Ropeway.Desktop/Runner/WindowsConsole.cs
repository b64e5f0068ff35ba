using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// The Windows executable is a windowed program, which starts without a console: a run from a command prompt
/// (headless, --help, --version, --check-content) writes to the prompt's console instead. Output redirected to a
/// file or a pipe already has its handles and keeps them.
/// </summary>
public static partial class WindowsConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Attaches to the console of the process that started this one, if it has one. Call before any output.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
            return;
        var output = GetStdHandle(StdOutput);
        var error = GetStdHandle(StdError);
        if (Valid(output) && Valid(error))
            return;
        if (!AttachConsole(AttachParentProcess))
            return; // started from Explorer: nobody to write to
        var console = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        if (!Valid(console))
            return;
        SetStdHandle(StdOutput, Valid(output) ? output : console);
        SetStdHandle(StdError, Valid(error) ? error : console);
    }

    private static bool Valid(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
