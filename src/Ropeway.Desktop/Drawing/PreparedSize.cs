using Raylib_cs;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// A text size rasterised off the frame's thread (its glyph boxes and coverage, and its outline's coverage when asked
/// for), waiting for the frame that bakes it to upload it instead of rasterising it then. Native memory until
/// uploaded or freed.
/// </summary>
public sealed unsafe class PreparedSize
{
    public required int Size { get; init; }

    /// <summary>Holds every glyph (else printable ASCII).</summary>
    public required bool Full { get; init; }

    public required int Padding { get; init; }
    public required int GlyphCount { get; init; }
    public required GlyphInfo* Glyphs { get; init; }
    public required Rectangle* Recs { get; init; }
    public required Image Atlas { get; init; }

    /// <summary>The outline's coverage, one byte a pixel as the atlas (null when not asked for).</summary>
    public byte* Outline { get; set; }

    /// <summary>Frees what was not handed over.</summary>
    public void Free()
    {
        if (Glyphs != null)
            Raylib.UnloadFontData(Glyphs, GlyphCount);
        if (Recs != null)
            Raylib.MemFree(Recs);
        FreeAtlasAndOutline();
    }

    /// <summary>Frees the pixels once uploaded (the glyph boxes went to the font).</summary>
    public void FreeAtlasAndOutline()
    {
        if (Atlas.Data != null)
            Raylib.UnloadImage(Atlas);
        if (Outline != null)
            Raylib.MemFree(Outline);
        Outline = null;
    }
}
