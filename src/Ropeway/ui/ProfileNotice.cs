
namespace Ropeway.Ui;

/// <summary>
/// Tells the player once per run, on screen, that progress will not be kept, and why: the profile folder cannot be
/// written, the disk is full, an I/O error, the file cannot be read, another game holds the profile (found at start)
/// or a save failed later. The lines stay for <see cref="ShowSeconds"/>.
/// </summary>
public sealed class ProfileNotice : Behaviour
{
    public const string Title = "PROGRESS WILL NOT BE KEPT";
    public const string Reason = "THE PROFILE FOLDER CANNOT BE WRITTEN";
    public const float ShowSeconds = 6f;

    /// <summary>Longest cause shown, characters (an I/O error's own words can run long).</summary>
    public const int MaxReasonLength = 44;

    /// <summary>The notice's root (box and text), hidden until needed.</summary>
    public GameObject panel = null!;

    /// <summary>The line under the title that names the cause.</summary>
    public UIText? reason;

    private float left;

    protected internal override void Update()
    {
        var store = Game.Prefs;
        if (store == null)
            return;
        if (store.WriteProblem != null && !store.WriteProblemShown)
        {
            store.WriteProblemShown = true;
            var why = ReasonFor(store.WriteProblemCause);
            if (reason != null)
                reason.Text = why;
            Log.Write($"prefs: told the player that progress will not be kept ({why})");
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

    /// <summary>The cause as the notice shows it: in capitals, cut to fit the box.</summary>
    public static string ReasonFor(string? cause)
    {
        if (string.IsNullOrWhiteSpace(cause))
            return Reason;
        var text = cause.ToUpperInvariant();
        return text.Length <= MaxReasonLength ? text : text[..(MaxReasonLength - 3)].TrimEnd() + "...";
    }
}
