/*
 * Drives AtlasPage, which hands out rectangles of a page with TryPlace and takes them back with
 * Free, without opening a window. One test mixes placing and freeing at random and keeps its own
 * list of what is live, checking each new region against that list and the page's LiveCount. The
 * other two fill a page by hand and look at exactly where freed room is used again: a single hole,
 * then whole shelves that merge and are cut anew.
 */
using Raylib_cs;

namespace Ropeway.Tests.Desktop.Atlas;

/// <summary>The page's regions: freed one by one and taken again, never overlapping, the page whole again once all are gone.</summary>
public sealed class AtlasPageTests
{
    private const int Size = 512;

    /// <summary>
    /// Only the texture's width and height are filled in, so the tests make no texture on the
    /// graphics card.
    /// </summary>
    private static AtlasPage Page() => new(new RenderTexture2D { Texture = new Texture2D { Width = Size, Height = Size } });

    // Seed, steps, the largest side of a raster: small icons, mixed sprites, large cards.
    [Theory]
    [InlineData(1, 3000, 40)]
    [InlineData(2, 3000, 140)]
    [InlineData(3, 1500, 300)]
    public void Regions_placed_and_freed_at_random_never_overlap_and_the_page_comes_back_whole(int seed, int steps, int largest)
    {
        var page = Page();
        var rng = new Random(seed);
        var live = new List<(int X, int Y, int W, int H)>();
        var placedAfterFree = 0;
        var freed = 0;
        for (var step = 0; step < steps; step++)
        {
            // With something live, about one step in three frees a random region; the other steps
            // try to place one, so the page fills up and refusals occur too.
            if (live.Count > 0 && rng.Next(3) == 0)
            {
                var k = rng.Next(live.Count);
                var r = live[k];
                page.Free(r.X, r.Y, r.W);
                live.RemoveAt(k);
                freed++;
                continue;
            }

            var (w, h) = (rng.Next(4, largest + 1), rng.Next(4, largest + 1));
            // A refusal is a normal outcome on a crowded page, so the step is skipped and nothing
            // is recorded.
            if (!page.TryPlace(w, h, out var x, out var y))
                continue;
            if (freed > 0)
                placedAfterFree++;
            Assert.InRange(x, 0, Size - w);
            Assert.InRange(y, 0, Size - h);
            foreach (var o in live)
            {
                // Regions may touch: one 10 wide at x = 0 and another starting at x = 10 are
                // apart, because 0 + 10 <= 10.
                var apart = x + w <= o.X || o.X + o.W <= x || y + h <= o.Y || o.Y + o.H <= y;
                Assert.True(apart, $"step {step}: {w}x{h} at ({x}, {y}) overlaps {o.W}x{o.H} at ({o.X}, {o.Y})");
            }

            live.Add((x, y, w, h));
            Assert.Equal(live.Count, page.LiveCount);
        }

        // Guards against a run that proves little: with 3,000 steps more than 300 placings must
        // come after the first free, so room given back is really put to use.
        Assert.True(placedAfterFree > steps / 10, $"only {placedAfterFree} rasters placed once others had gone");
        foreach (var r in live)
            page.Free(r.X, r.Y, r.W);
        Assert.Equal(0, page.LiveCount);
        // Only a page with all its free room joined again can take a raster of 512 by 512, at its
        // corner.
        Assert.True(page.TryPlace(Size, Size, out var fx, out var fy), "the emptied page cannot hold a page-sized raster");
        Assert.Equal((0, 0), (fx, fy));
    }

    [Fact]
    public void A_full_page_takes_a_raster_into_the_room_one_gave_back()
    {
        var page = Page();
        var spots = new List<(int X, int Y)>();
        while (page.TryPlace(64, 64, out var x, out var y))
            spots.Add((x, y));
        // 512 / 64 = 8 to a side, so 8 x 8 = 64 squares fill the page without a gap, and then even
        // 10 by 10 is refused.
        Assert.Equal(64, spots.Count);
        Assert.False(page.TryPlace(10, 10, out _, out _));

        var (fx, fy) = spots[37];
        page.Free(fx, fy, 64);
        // Slightly smaller than the 64 by 64 hole, and it must land on that hole's own corner.
        Assert.True(page.TryPlace(60, 58, out var nx, out var ny));
        Assert.Equal((fx, fy), (nx, ny));
    }

    [Fact]
    public void An_emptied_shelf_is_cut_down_for_shorter_rasters_and_its_rest_stays_usable()
    {
        var page = Page();
        // Two shelves of 200 rows with a full-width raster each, then a shelf of 100 on top: 12 rows left.
        Assert.True(page.TryPlace(Size, 200, out _, out var y0));
        Assert.True(page.TryPlace(Size, 200, out _, out var y1));
        Assert.True(page.TryPlace(Size, 100, out _, out _));
        Assert.False(page.TryPlace(Size, 40, out _, out _));

        page.Free(0, y0, Size);
        page.Free(0, y1, Size); // merges with the empty shelf below it: 400 rows
        Assert.True(page.TryPlace(Size, 40, out _, out var a));
        Assert.True(page.TryPlace(Size, 296, out _, out var b));
        Assert.True(page.TryPlace(Size, 56, out _, out var c));
        // The 400 merged rows are cut from the top: 0 + 40 = 40, then 40 + 296 = 336, and the last
        // raster ends at 392. That leaves 8 rows there and 12 beyond the live shelf of 100, so 16
        // rows fit in neither.
        Assert.Equal([0, 40, 336], new[] { a, b, c });
        Assert.False(page.TryPlace(Size, 16, out _, out _));
    }
}
