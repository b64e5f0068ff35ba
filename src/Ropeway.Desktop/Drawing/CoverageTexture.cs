using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// One-byte textures of coverage (text glyphs and their outlines) read as premultiplied white: the graphics side
/// gives the byte to all four channels. raylib's grey format gives it to colour only (alpha one), and its grey and
/// alpha format stores every byte twice; raylib has no call for a texture's swizzle, so it is set through the
/// system's OpenGL library (a GL 3.3 feature). Where that library cannot be reached the text keeps grey and alpha.
/// </summary>
public static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;

    /// <summary>Set (to anything) in the environment: texts keep grey and alpha (the two ways are compared by a test).</summary>
    public const string GreyAlphaVariable = "ROPEWAY_TEXT_GREY_ALPHA";

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv =
        Environment.GetEnvironmentVariable(GreyAlphaVariable) is { Length: > 0 } ? null : Resolve();

    /// <summary>Whether one-byte coverage textures can be made here.</summary>
    public static bool Available => TexParameteriv != null;

    /// <summary>The pixel format text textures are made in.</summary>
    public static PixelFormat Format => Available ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;

    /// <summary>Bytes a pixel of <paramref name="format"/>.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => 4,
    };

    /// <summary>Makes a one-byte texture read its byte as premultiplied white coverage (after raylib loaded it).</summary>
    public static void Apply(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayscale || TexParameteriv == null)
            return;
        var mask = stackalloc int[4] { GlRed, GlRed, GlRed, GlRed };
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int*, void> Resolve()
    {
        // Where GLX is its own library (GLVND: the window's GLFW loads it), it hands out any GL function without a
        // current context; loading libGL besides cost the window half a megabyte.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out var glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProc))
        {
            var name = "glTexParameteriv\0"u8;
            fixed (byte* n = name)
            {
                var f = ((delegate* unmanaged<byte*, nint>)getProc)(n);
                if (f != 0)
                    return (delegate* unmanaged<int, int, int*, void>)f;
            }
        }

        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var f))
                return (delegate* unmanaged<int, int, int*, void>)f;
        }

        return null;
    }
}
