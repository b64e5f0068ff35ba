using Ropeway.Platform;

namespace Ropeway.Ui;

/// <summary>
/// The skin collection, as far as the rope handle reads it: the registered instance and its popup. The collection's
/// own behaviour (showing the sets, unlocking, choosing) is not part of the game yet; until it is, no instance
/// exists and there is no popup to block a drag.
/// </summary>
public sealed class eventSkins : Behaviour
{
    /// <summary>The registered skin collection, set when it is created.</summary>
    public static eventSkins? instanceEvenSkins;

    /// <summary>The skin popup; while it is active the rope handle cannot be dragged.</summary>
    public GameObject? popupSkins;

    protected internal override void Awake() => instanceEvenSkins = this;
}
