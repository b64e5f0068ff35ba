namespace Ropeway.Engine.Core;

/// <summary>
/// The diagnostic log: plain text lines, no levels. Keeps the last <see cref="TailCapacity"/> lines in a ring
/// for tests and state dumps and forwards every line to the sinks (buffered; flushed once per frame).
/// </summary>
public sealed class GameLog
{
    public const int TailCapacity = 2000;
    private readonly string[] ring = new string[TailCapacity];
    private readonly List<ILogSink> sinks = [];
    private int start;
    private int count;

    public long TotalLines { get; private set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Write(string line)
    {
        TotalLines++;
        if (count < TailCapacity)
        {
            ring[(start + count) % TailCapacity] = line;
            count++;
        }
        else
        {
            ring[start] = line;
            start = (start + 1) % TailCapacity;
        }

        foreach (var s in sinks)
            s.WriteLine(line);
    }

    /// <summary>Booleans as "True"/"False".</summary>
    public void Write(bool value) => Write(value ? "True" : "False");

    public void Write(int value) => Write(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Write(float value) => Write(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The last <paramref name="max"/> lines, oldest first.</summary>
    public List<string> Tail(int max = TailCapacity)
    {
        var n = Math.Min(max, count);
        var list = new List<string>(n);
        for (var i = count - n; i < count; i++)
            list.Add(ring[(start + i) % TailCapacity]);
        return list;
    }

    /// <summary>How many of the kept lines equal <paramref name="line"/>.</summary>
    public int Count(string line)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (ring[(start + i) % TailCapacity] == line)
                n++;
        }

        return n;
    }

    public void ClearTail()
    {
        start = 0;
        count = 0;
    }

    internal void Flush()
    {
        foreach (var s in sinks)
            s.Flush();
    }
}
