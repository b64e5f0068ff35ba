namespace Ropeway.Engine.Audio;

/// <summary>A clip to be started by the host this frame.</summary>
public readonly record struct AudioPlayRequest(AudioClip Clip, float Volume, float Pitch);
