
namespace Ropeway.Ui;

/// <summary>
/// Makes a copied sound template play itself once and then go away. It plays at its first frame rather than on
/// creation, because whoever copies it sets the source's mute from the player's sound setting right after the
/// copy: a sound started on creation would escape that setting.
/// </summary>
public sealed class OneShotSound : Behaviour
{
    /// <summary>Extra time kept after the clip ends before the copy is destroyed.</summary>
    public float tail = 0.1f;

    private AudioSource? source;

    protected internal override void Awake() => source = GetComponent<AudioSource>();

    protected internal override void Start()
    {
        if (source == null)
        {
            Destroy(GameObject);
            return;
        }

        source.Play();
        var length = source.Clip?.Length ?? 0f;
        var pitch = source.Pitch > 0.01f ? source.Pitch : 1f;
        Destroy(GameObject, (length / pitch) + tail);
    }
}
