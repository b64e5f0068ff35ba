/*
 * Turns play calls into requests on the game's audio queue, copying volume and pitch at the moment
 * of the call, so later changes to the fields do not reach a sound already requested.
 */
namespace Ropeway.Engine.Audio;

/// <summary>Plays a clip. A muted source plays nothing (the request is not made).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Mute;
    public bool PlayOnAwake;

    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null || Mute || IsDestroyed)
            return;
        PlayCount++;
        Game.Audio.Request(Clip, Volume, Pitch);
    }

    public void PlayOneShot(AudioClip clip)
    {
        if (Mute || IsDestroyed)
            return;
        PlayCount++;
        Game.Audio.Request(clip, Volume, Pitch);
    }

    internal override void OnSceneEnter()
    {
        // The check is made once, on scene entry: an object inactive then is not started by this
        // method.
        if (PlayOnAwake && GameObject.ActiveInHierarchy)
            Play();
    }
}
