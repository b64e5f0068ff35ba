/*
 * Checks the files of a release against what the built game reports and against the binary layouts
 * of PNG, ICO and ICNS. The version tests take one number from Directory.Build.props and compare
 * it with the executable's output, its log, the window title and the changelog. The icon tests
 * split each container into pairs of side and PNG bytes, then read the real size out of each PNG
 * header. All repository paths start from Root, found by walking up from the test binaries.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>What a player's build carries: the one version everywhere it shows, and icons that every system can read.</summary>
public sealed partial class ReleaseTests : IDisposable
{
    /// <summary>
    /// Set once for the class, so if the solution file cannot be found, each test here fails on
    /// type initialisation.
    /// </summary>
    private static readonly string Root = FindRoot();
    /// <summary>
    /// Only a path at this point: the folder comes into being when the version test runs the game
    /// with a profile inside it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-release-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // xUnit builds a new instance for each test, and the tests that start no game have no
        // folder to delete.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Reads the file afresh at each use. Without a match the group's value is empty, which the
    /// pattern check at the start of the version test rejects.
    /// </summary>
    private static string Version => VersionLine().Match(File.ReadAllText(Path.Combine(Root, "Directory.Build.props"))).Groups[1].Value;

    [Fact]
    public void The_version_in_Directory_Build_props_is_what_the_executable_prints_logs_and_titles()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", Version);
        var (code, stdout, _) = DesktopProcess.Run(["--version"]);
        Assert.Equal(0, code);
        // The space and bracket after the number keep 1.2.3 from passing as the start of 1.2.30.
        Assert.StartsWith($"Ropeway {Version} (", stdout.Trim(), StringComparison.Ordinal);

        var profile = Path.Combine(folder, "profile");
        (code, _, var stderr) = DesktopProcess.Run(["--headless", "--frames", "1", "--profile", profile]);
        Assert.True(code == 0, stderr);
        // The log must open with the whole line that --version printed, bracketed part included,
        // so a log identifies its build.
        Assert.Equal(stdout.Trim(), File.ReadLines(Path.Combine(profile, RunSession.LogFileName)).First());
        Assert.Equal($"Ropeway {Version}", AppVersion.Title);
    }

    [Fact]
    public void The_changelog_has_an_entry_for_the_version()
    {
        var changelog = File.ReadAllText(Path.Combine(Root, "CHANGELOG.md"));
        // (?m) lets ^ match at any line start, Escape keeps the dots literal, and \b stops 1.2.3
        // from matching a heading for 1.2.30.
        Assert.Matches($@"(?m)^## {Regex.Escape(Version)}\b", changelog);
    }

    public static TheoryData<string, int[]> IconFiles => new()
    {
        { "ropeway.ico", [16, 24, 32, 48, 64, 128, 256] },
        { "ropeway.icns", [16, 32, 64, 128, 256, 512, 1024] },
    };

    [Theory]
    [MemberData(nameof(IconFiles))]
    public void The_icon_files_hold_a_png_of_every_size_they_list(string name, int[] sides)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Root, "src", "Ropeway.Desktop", "icons", name));
        var entries = name.EndsWith(".ico", StringComparison.Ordinal) ? IcoEntries(bytes) : IcnsEntries(bytes);
        // The entries are sorted but the expected sides are not, so IconFiles must list them in
        // ascending order. A duplicate or an extra entry fails too.
        Assert.Equal(sides, entries.Select(e => e.Side).Order());
        foreach (var (side, png) in entries)
            Assert.Equal((side, side), PngSize(png));
    }

    [Fact]
    public void The_linux_icons_and_the_window_icons_are_square_pngs_of_their_named_size()
    {
        var icons = Directory.GetFiles(Path.Combine(Root, "src", "Ropeway.Desktop", "icons"), "ropeway-*.png");
        Assert.True(icons.Length >= 5, "fewer than five icon sizes for the desktop");
        foreach (var file in icons)
        {
            // The side comes from the file name: ropeway-48.png gives 48.
            var side = int.Parse(Path.GetFileNameWithoutExtension(file)["ropeway-".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((side, side), PngSize(File.ReadAllBytes(file)));
        }

        foreach (var side in WindowIcon.Sides)
        {
            using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(WindowIcon.ResourceName(side));
            Assert.NotNull(stream);
        }
    }

    private static (int, int) PngSize(byte[] png)
    {
        // Width and height are big-endian integers at bytes 16 and 20, after the 8-byte signature
        // and the first chunk's length and type, so both end at byte 24.
        Assert.True(png.Length > 24 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    private static List<(int Side, byte[] Png)> IcoEntries(byte[] ico)
    {
        // Type 1 marks an icon; the number of entries follows at byte 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var list = new List<(int, byte[])>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)); i++)
        {
            // The directory starts after a 6-byte header and has 16 bytes per entry, so the third
            // entry (i = 2) is at byte 38.
            var e = ico.AsSpan(6 + (16 * i));
            // A side is stored in one byte, which cannot hold 256; the format writes 0 for it.
            var side = e[0] == 0 ? 256 : e[0];
            var size = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            var at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            list.Add((side, ico.AsSpan(at, size).ToArray()));
        }

        return list;
    }

    private static List<(int Side, byte[] Png)> IcnsEntries(byte[] icns)
    {
        // Only these entry types are accepted; another type in the file throws at the lookup and
        // fails the test.
        var sides = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header covers the whole file, its own 8 bytes included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var list = new List<(int, byte[])>();
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its 8-byte header, so the PNG is 8 bytes shorter, while
            // the step to the next entry uses the full length.
            list.Add((sides[type], icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }

        return list;
    }

    private static string FindRoot()
    {
        // Parent is null above the file system's root, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("no Ropeway.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex VersionLine();
}
