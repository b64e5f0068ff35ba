using System.Collections;

namespace Ropeway.Engine.Audio;

/// <summary>
/// The newest <see cref="Capacity"/> play requests, oldest first. Adding to a full ring drops the oldest in O(1), so a
/// crowd of thousands starting its sounds in one frame costs no shifting of the queue.
/// </summary>
public sealed class AudioRequestRing : IReadOnlyList<AudioPlayRequest>
{
    private readonly AudioPlayRequest[] items;
    private int first;

    public AudioRequestRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        items = new AudioPlayRequest[capacity];
    }

    public int Capacity => items.Length;

    public int Count { get; private set; }

    public AudioPlayRequest this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"the ring holds {Count} requests");
            return items[(first + index) % items.Length];
        }
    }

    public void Add(AudioPlayRequest request)
    {
        if (Count == items.Length)
        {
            items[first] = request;
            first = (first + 1) % items.Length;
            return;
        }

        items[(first + Count) % items.Length] = request;
        Count++;
    }

    /// <summary>Moves every request, oldest first, into <paramref name="into"/> (or drops them when it is null).</summary>
    public void MoveTo(List<AudioPlayRequest>? into)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var slot = ref items[(first + i) % items.Length];
            into?.Add(slot);
            slot = default; // the clip is let go with its request
        }

        first = 0;
        Count = 0;
    }

    public IEnumerator<AudioPlayRequest> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return items[(first + i) % items.Length];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
