using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>The lose panel: the level line over the retry button.</summary>
public sealed class panelLose : Behaviour
{
    /// <summary>Root of the panel; active while the panel is shown.</summary>
    public GameObject gamePanelLose = null!;

    /// <summary>The registered panel, set at its first frame.</summary>
    public static panelLose? InstancePanelLose;

    /// <summary>"LEVEL " and the level number.</summary>
    public UIText txtLevel = null!;

    protected internal override void Start() => InstancePanelLose = this;

    /// <summary>Opens the panel with the current level's line.</summary>
    public void activeTruePanelLose()
    {
        txtLevel.Text = panelWin.LevelLine(getInfo.InstanceInfoPlayer!.levelsPlayer);
        gamePanelLose.SetActive(true);
    }

    /// <summary>Hides the panel.</summary>
    public void activeFalsePanelLose() => gamePanelLose.SetActive(false);
}
