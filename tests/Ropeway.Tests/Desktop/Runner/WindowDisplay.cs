namespace Ropeway.Tests.Desktop.Runner;

/// <summary>
/// A display a window test has to itself: an Xvfb of its own (stopped on dispose), or the session's DISPLAY while
/// no other window test holds it.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);
    private readonly bool holdsShared;

    public WindowDisplay(XvfbServer server)
    {
        Server = server;
        Display = server.Display;
    }

    private WindowDisplay(string display)
    {
        Display = display;
        holdsShared = true;
    }

    public string Display { get; }

    /// <summary>The Xvfb started for this test; null on the session's display.</summary>
    public XvfbServer? Server { get; }

    /// <summary>For <c>var (display, lease) = XvfbServer.DisplayOrSkip();</c> then <c>using (lease)</c>.</summary>
    public void Deconstruct(out string display, out WindowDisplay lease)
    {
        display = Display;
        lease = this;
    }

    public static WindowDisplay Shared(string display)
    {
        SharedDisplay.Wait();
        return new WindowDisplay(display);
    }

    public void Dispose()
    {
        Server?.Dispose();
        if (holdsShared)
            SharedDisplay.Release();
    }
}
