using Raylib_cs;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// Gives the open window the game's icon (title bar, task switcher) from the PNGs built into the executable. On
/// Windows the executable's own icon shows as well; macOS takes the bundle's icon and ignores this.
/// </summary>
public static class WindowIcon
{
    /// <summary>The sides embedded, small to large; the window system picks the nearest.</summary>
    public static readonly int[] Sides = [32, 64, 128];

    public static string ResourceName(int side) => $"Ropeway.Desktop.icons.ropeway-{side}.png";

    /// <summary>Sets the icons; a missing resource leaves the system's default (nothing here is worth failing for).</summary>
    public static unsafe void Apply()
    {
        var images = new Image[Sides.Length];
        var count = 0;
        foreach (var side in Sides)
        {
            using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName(side));
            if (stream == null)
                continue;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            var image = Raylib.LoadImageFromMemory(".png", bytes.ToArray());
            if (image.Width == 0)
                continue;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images[count++] = image;
        }

        if (count == 0)
            return;
        fixed (Image* first = images)
            Raylib.SetWindowIcons(first, count);
        for (var i = 0; i < count; i++)
            Raylib.UnloadImage(images[i]);
    }
}
