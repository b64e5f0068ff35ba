/*
 * Guards the project's layering in two ways, because neither covers the other: the built
 * assemblies are asked what they reference, and the source files are searched for library names
 * and for namespaces that don't match their folder. The source checks go through Sources, which
 * lists a project's files below the root that FindRoot found.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Ropeway.Tests;

/// <summary>
/// The layers hold by themselves: the engine knows nothing above it, the game and its tools reach neither Aether
/// nor Raylib, and every namespace follows its folder.
/// </summary>
public sealed partial class LayerTests
{
    private static readonly string Root = FindRoot();

    /// <summary>
    /// Each row is an assembly and the names it may not reference. Names are compared whole, so
    /// forbidding "Ropeway" still allows "Ropeway.Engine".
    /// </summary>
    public static TheoryData<string, string[]> Forbidden => new()
    {
        // The game's library is Ropeway.Game; the desktop host builds the player's executable, Ropeway.
        { "Ropeway.Engine", ["Ropeway.Game", "Ropeway.Tools", "Ropeway", "Raylib-cs"] },
        { "Ropeway.Game", ["Ropeway.Tools", "Ropeway", "Raylib-cs", "Aether.Physics2D"] },
        { "Ropeway.Tools", ["Ropeway", "Raylib-cs", "Aether.Physics2D"] },
        { "Ropeway", ["Aether.Physics2D"] },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void An_assembly_references_nothing_above_or_beside_its_layer(string assembly, string[] forbidden)
    {
        // Reads the references recorded in the built assembly, so it tells what the compiled code
        // uses rather than what the project file lists.
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        foreach (var name in forbidden)
            Assert.DoesNotContain(name, refs);
    }

    /// <summary>
    /// A plain text search, so even a comment naming the library counts. The engine may name nkast.
    /// and the desktop host Raylib_cs, so those two pairs are not listed.
    /// </summary>
    [Theory]
    [InlineData("src/Ropeway", "Raylib_cs")]
    [InlineData("src/Ropeway", "nkast.")]
    [InlineData("src/Ropeway.Tools", "Raylib_cs")]
    [InlineData("src/Ropeway.Tools", "nkast.")]
    [InlineData("src/Ropeway.Engine", "Raylib_cs")]
    [InlineData("src/Ropeway.Desktop", "nkast.")]
    public void No_source_of_a_layer_names_a_library_kept_from_it(string project, string library)
    {
        var offenders = Sources(project).Where(f => File.ReadAllText(f).Contains(library, StringComparison.Ordinal));
        Assert.Empty(offenders.Select(f => Path.GetRelativePath(Root, f)));
    }

    [Theory]
    [InlineData("src/Ropeway", "Ropeway")]
    [InlineData("src/Ropeway.Engine", "Ropeway.Engine")]
    [InlineData("src/Ropeway.Tools", "Ropeway.Tools")]
    [InlineData("src/Ropeway.Desktop", "Ropeway.Desktop")]
    [InlineData("tests/Ropeway.Tests", "Ropeway.Tests")]
    public void Every_namespace_follows_its_folder(string project, string rootNamespace)
    {
        var wrong = new List<string>();
        foreach (var file in Sources(project))
        {
            // Relative to the project folder, and "." for a file directly in it. For example,
            // Level/ArrivalTests.cs in tests/Ropeway.Tests gives "Level" and so expects
            // Ropeway.Tests.Level.
            var folder = Path.GetRelativePath(Path.Combine(Root, project), Path.GetDirectoryName(file)!);
            var expected = folder == "." ? rootNamespace : rootNamespace + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var declared = NamespaceLine().Match(File.ReadAllText(file));
            // Folders keep the game's lower-case names; namespaces are the same words in Pascal case.
            if (!declared.Success || !string.Equals(declared.Groups[1].Value, expected, StringComparison.OrdinalIgnoreCase))
                wrong.Add($"{Path.GetRelativePath(Root, file)}: {(declared.Success ? declared.Groups[1].Value : "no namespace")}, expected {expected}");
        }

        // Mismatches are gathered first, so one run names every wrong file.
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Leaves out obj and bin, whose files come from the build. The separators on both sides keep a
    /// folder such as "cabin" in.
    /// </summary>
    private static IEnumerable<string> Sources(string project) =>
        Directory.EnumerateFiles(Path.Combine(Root, project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    /// <summary>
    /// Climbs from the folder the tests run in until one holds the solution file, so the depth of
    /// the output folder does not matter. Throws when none does, because the source checks have
    /// nothing to read without a root.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("no Ropeway.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Multiline lets the name be found below the using lines. The closing semicolon is required,
    /// so a namespace with braces is reported as missing.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
