using System.Text.RegularExpressions;

namespace Ropeway.Tests.Desktop.Input;

/// <summary>
/// The native raylib libraries that ship hold what the host reaches in them: GLFW's private functions for the click
/// latch, the work area and the frame (Linux and macOS symbol tables), for the right processor; and the macOS
/// minimum the bundle states is no lower than the libraries ask.
/// </summary>
public sealed partial class NativeLibraryTests
{
    private static readonly string[] Glfw =
        ["glfwSetInputMode", "glfwGetMouseButton", "glfwGetCurrentContext", "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize"];

    private static string Native(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    [Fact]
    public void The_linux_library_names_every_glfw_function_the_host_uses()
    {
        var found = ClickLatch.ReadSymbols(Native("linux-x64", "libraylib.so"), [.. Glfw, "IsMouseButtonDown", "glfwInit", "IsWindowReady"]);
        var missing = Glfw.Concat(["IsMouseButtonDown", "glfwInit", "IsWindowReady"]).Where(n => !found.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_loaded_library_is_found_from_an_export_where_the_process_map_has_it()
    {
        Assert.True(System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle));
        Assert.True(System.Runtime.InteropServices.NativeLibrary.TryGetExport(handle, "IsWindowReady", out var export));
        Assert.True(LoadedLibrary.Find(export, out var path, out var loadBase));
        Assert.True(ClickLatch.FindRaylibInMap(out var mapPath, out var mapBase));
        Assert.Equal(mapBase, loadBase);
        Assert.Equal(new FileInfo(mapPath).Length, new FileInfo(path).Length);
        // What the host checks before it calls GLFW: the export lands where the symbol table says.
        Assert.Equal((ulong)export, loadBase + ClickLatch.ReadSymbols(path, ["IsWindowReady"])["IsWindowReady"]);
        Assert.False(LoadedLibrary.Find(0, out _, out _));
    }

    [Fact]
    public void Lookups_answered_from_an_earlier_read_match_a_single_fresh_read()
    {
        // The same library under a path of its own is read afresh once; the shipped path answers piece by piece,
        // GLFW names from what an earlier read kept, other names by another read.
        var fresh = Path.Combine(Path.GetTempPath(), $"ropeway-symbols-{Environment.ProcessId}-{Guid.NewGuid():N}.so");
        File.Copy(Native("linux-x64", "libraylib.so"), fresh);
        try
        {
            string[] all = [.. Glfw, "glfwInit", "IsMouseButtonDown", "IsWindowReady", "NoSuchFunction", "glfwNoSuchFunction"];
            var once = ClickLatch.ReadSymbols(fresh, all);
            var path = Native("linux-x64", "libraylib.so");
            var pieces = new Dictionary<string, ulong>();
            foreach (var part in new[] { ["glfwInit", "IsWindowReady"], Glfw[..3], ["NoSuchFunction", "IsMouseButtonDown"], ["glfwNoSuchFunction", .. Glfw[3..]], all })
            {
                foreach (var (name, value) in ClickLatch.ReadSymbols(path, part))
                {
                    Assert.Contains(name, part);
                    Assert.True(pieces.TryAdd(name, value) || pieces[name] == value, $"{name} changed between lookups");
                }
            }

            Assert.Equal(once.OrderBy(p => p.Key, StringComparer.Ordinal), pieces.OrderBy(p => p.Key, StringComparer.Ordinal));
            Assert.Equal(all.Length - 2, once.Count);
            Assert.Equal(once.Count, once.Values.Distinct().Count());
        }
        finally
        {
            File.Delete(fresh);
        }
    }

    [Theory]
    [InlineData("osx-x64", MachOSymbols.CpuX64)]
    [InlineData("osx-arm64", MachOSymbols.CpuArm64)]
    public void Each_macos_library_is_for_its_processor_and_names_every_glfw_function_the_host_uses(string rid, uint cpu)
    {
        var path = Native(rid, "libraylib.dylib");
        Assert.Equal(cpu, MachOSymbols.CpuType(path));
        string[] wanted = [.. Glfw.Select(n => "_" + n), "_glfwGetCocoaWindow", "_IsMouseButtonDown", "_GetWindowHandle"];
        var found = MachOSymbols.Read(path, wanted);
        var missing = wanted.Where(n => !found.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // Values are offsets inside the image, distinct per function.
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void The_stated_macos_minimum_is_what_the_library_needs(string rid)
    {
        var root = Root();
        var stated = Version.Parse(MacMinimum().Match(File.ReadAllText(Path.Combine(root, "tools", "publish.sh"))).Groups[1].Value);
        var needed = MachOSymbols.MinimumMacOS(Native(rid, "libraylib.dylib"));
        Assert.NotNull(needed);
        Assert.True(stated >= needed, $"the bundle states macOS {stated}, the library needs {needed}");
        Assert.Contains($"macOS {stated.Major}", File.ReadAllText(Path.Combine(root, "README.md")), StringComparison.Ordinal);
    }

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("no Ropeway.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"(?m)^macos_min=([0-9.]+)")]
    private static partial Regex MacMinimum();
}
