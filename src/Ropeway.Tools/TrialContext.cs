using System.Reflection;
using System.Runtime.Loader;

namespace Ropeway.Tools;

/// <summary>
/// A load context holding its own copy of the game's assemblies (and so its own static registration fields), so that
/// several trials can play at once, one per context. The framework comes from the default context.
/// </summary>
internal sealed class TrialContext(string folder) : AssemblyLoadContext("ropeway-trials", isCollectible: true)
{
    private static readonly string[] Own = ["Ropeway.Game", "Ropeway.Engine", "Ropeway.Tools", "Aether.Physics2D"];

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name == null || Array.IndexOf(Own, assemblyName.Name) < 0)
            return null;
        var path = Path.Combine(folder, assemblyName.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
