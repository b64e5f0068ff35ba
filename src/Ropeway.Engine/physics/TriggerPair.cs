namespace Ropeway.Engine.Physics;

/// <summary>Two overlapping colliders, at least one a trigger; <see cref="A"/> is the one registered first.</summary>
internal readonly struct TriggerPair
{
    public TriggerPair(Collider a, Collider b)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        A = a;
        B = b;
        Key = ((long)a.Id << 32) | (uint)b.Id;
    }

    public Collider A { get; }
    public Collider B { get; }

    /// <summary>Orders pairs by the first collider, then the second.</summary>
    public long Key { get; }
}
