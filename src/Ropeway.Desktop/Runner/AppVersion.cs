using System.Reflection;
using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Runner;

/// <summary>The release's version as the build stamped it (one <c>Version</c> for the whole repository).</summary>
public static class AppVersion
{
    public static string Number { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The window's title.</summary>
    public static string Title => "Ropeway " + Number;

    /// <summary>What --version prints and the log's first line: the version, the platform and the runtime.</summary>
    public static string Line => $"Ropeway {Number} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
