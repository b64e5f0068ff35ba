namespace Ropeway.Level;

/// <summary>
/// Authored teaching card of a level: shown in place of the cards the game would work out from the level's hazards
/// (the first level holding a hazard kind names it), once, on the level's first play. One line, at most
/// <see cref="MaxLength"/> characters.
/// </summary>
public sealed class LevelHint : Component
{
    public const int MaxLength = 90;

    public string text = "";

    /// <summary>Refuses an empty text, one too long for the card, or one of several lines.</summary>
    public static void Check(GameObject root, string label)
    {
        var hint = root.GetComponent<LevelHint>();
        if (hint == null)
            return;
        var t = hint.text ?? "";
        if (t.Trim().Length == 0)
            throw new ContentException($"{label}: object \"{root.Name}\", component \"LevelHint\", field \"text\": needs a line of text");
        if (t.Length > MaxLength)
            throw new ContentException($"{label}: object \"{root.Name}\", component \"LevelHint\", field \"text\": at most {MaxLength} characters, got {t.Length}");
        if (t.Contains('\n') || t.Contains('\r'))
            throw new ContentException($"{label}: object \"{root.Name}\", component \"LevelHint\", field \"text\": one line, without line breaks");
    }
}
