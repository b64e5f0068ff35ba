namespace Ropeway.Music;

/// <summary>One checked note of a voice: when it starts and how long it lasts (beats), and what sounds (none for a rest).</summary>
public readonly record struct MusicNote(float Start, float Length, float[] Frequencies);
