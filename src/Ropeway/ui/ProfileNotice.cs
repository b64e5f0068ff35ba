
namespace Ropeway.Ui;

/// <summary>
/// Tells the player once per run, on screen, that progress will not be kept: the profile folder cannot be
/// written (found at start) or a save failed later. The line stays for <see cref="ShowSeconds"/>.
/// </summary>
public sealed class ProfileNotice : Behaviour
{
    public const string Title = "PROGRESS WILL NOT BE KEPT";
    public const string Reason = "THE PROFILE FOLDER CANNOT BE WRITTEN";
    public const float ShowSeconds = 6f;

    /// <summary>The notice's root (box and text), hidden until needed.</summary>
    public GameObject panel = null!;

    private float left;

    protected internal override void Update()
    {
        var store = Game.Prefs;
        if (store == null)
            return;
        if (store.WriteProblem != null && !store.WriteProblemShown)
        {
            store.WriteProblemShown = true;
            Log.Write("prefs: told the player that progress will not be kept");
            panel.SetActive(true);
            left = ShowSeconds;
            return;
        }

        if (left > 0f)
        {
            left -= Time.DeltaTime;
            if (left <= 0f)
                panel.SetActive(false);
        }
    }
}
