
namespace Ropeway.Ui;

/// <summary>The loading screen's background: its object survives the switch to the levels scene.</summary>
public sealed class menubg : Behaviour
{
    /// <summary>The background that registered last.</summary>
    public static menubg? instance;

    protected internal override void Awake()
    {
        instance = this;
        Game.KeepAcrossScenes(GameObject);
    }
}
