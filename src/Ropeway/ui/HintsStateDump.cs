using Ropeway.Boot;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>The "hints" section of the run's state: the hints seen, the teaching card on screen and "HOLD TO SEND".</summary>
public static class HintsStateDump
{
    public static void Unregister() => StateDump.RemoveSection("hints");

    public static void Register() => StateDump.AddSection("hints", static game =>
    {
        var card = HintCard.Instance is { IsDestroyed: false } c && c.Game == game ? c.Showing : null;
        var hold = HoldToSend.Instance is { IsDestroyed: false } h && h.Game == game ? h : null;
        return new Dictionary<string, object?>
        {
            ["seen"] = game.Prefs is { } store ? PlayerSettings.HintsSeen(store) : new List<string>(),
            ["card"] = card == null ? null : new Dictionary<string, object?> { ["key"] = card.Key, ["title"] = card.Title, ["line"] = card.Line },
            ["holdToSend"] = hold != null && hold.Showing,
        };
    });
}
