namespace Ropeway.Engine.Wrapping;

/// <summary>
/// Sorts route points by x, then y, in place (heap sort: no allocation, unlike a sort through a boxed comparer).
/// </summary>
internal static class RopeRouteSort
{
    public static void Sort(Span<RopeRoutePoint> a)
    {
        var n = a.Length;
        for (var i = (n / 2) - 1; i >= 0; i--)
            SiftDown(a, i, n);
        for (var end = n - 1; end > 0; end--)
        {
            (a[0], a[end]) = (a[end], a[0]);
            SiftDown(a, 0, end);
        }
    }

    private static void SiftDown(Span<RopeRoutePoint> a, int i, int n)
    {
        while (true)
        {
            var largest = i;
            var l = (2 * i) + 1;
            var r = l + 1;
            if (l < n && Less(a[largest], a[l]))
                largest = l;
            if (r < n && Less(a[largest], a[r]))
                largest = r;
            if (largest == i)
                return;
            (a[i], a[largest]) = (a[largest], a[i]);
            i = largest;
        }
    }

    private static bool Less(in RopeRoutePoint a, in RopeRoutePoint b) => a.X != b.X ? a.X < b.X : a.Y < b.Y;
}
