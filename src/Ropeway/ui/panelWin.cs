using System.Globalization;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The win panel: level line, gems just paid, a celebration burst and the next-level button. The win sequence
/// writes the gem line before it opens the panel; this behaviour never writes it.
/// </summary>
public sealed class panelWin : Behaviour
{
    /// <summary>Root of the panel; active while the panel is shown.</summary>
    public GameObject gameWinPanel = null!;

    /// <summary>The registered panel, set at its first frame.</summary>
    public static panelWin? InstancePanelWin;

    /// <summary>"LEVEL " and the level number.</summary>
    public UIText txtLevel = null!;

    /// <summary>"+" and the gems paid, written by the win sequence and the five-fold reward.</summary>
    public UIText txtGemWin = null!;

    /// <summary>Celebration burst, played (with the bursts among its children) each time the panel opens.</summary>
    public ParticleEffect particleWin = null!;

    /// <summary>The next-level button; hidden on the last level.</summary>
    public GameObject btnNextLevel = null!;

    /// <summary>
    /// Shown in the next button's place once no level is left, with its "all done" line: without it the last
    /// level's win card had nothing to press and the game stood still.
    /// </summary>
    public GameObject? btnPlayAgain;

    /// <summary>"ARRIVED", the arrivals and the level's people.</summary>
    public UIText? txtArrived;

    /// <summary>The stars won, popping in.</summary>
    public StarsShow? stars;

    /// <summary>After a replay: the way to the furthest level reached, one press away.</summary>
    public GameObject? btnFurthest;

    /// <summary>The furthest level reached, where <see cref="btnFurthest"/> goes.</summary>
    public int FurthestLevel { get; private set; }

    protected internal override void Start() => InstancePanelWin = this;

    /// <summary>Arrivals over the level's people and the stars won so far (more arrivals raise them while the card is up).</summary>
    public void ShowResult(gamemanager level)
    {
        txtArrived?.Text = "ARRIVED " + level.Arrivals.ToString(CultureInfo.InvariantCulture) + " / " + level.People.ToString(CultureInfo.InvariantCulture);
        stars?.SetStars(level.Stars);
    }

    /// <summary>Opens the panel with the current level's line; offers the next level only while one is left.</summary>
    public void activeTruePanelWin()
    {
        particleWin.GetComponent<ConfettiCalm>()?.Prepare();
        particleWin.Play();
        var profile = getInfo.InstanceInfoPlayer!;
        txtLevel.Text = LevelLine(profile.levelsPlayer);
        gameWinPanel.SetActive(true);
        stars?.ResetStars();
        if (gamemanager.Instance is { IsDestroyed: false } level)
            ShowResult(level);
        var levelLeft = profile.levelsPlayer < LoadGameLevels.instanceLevels!.gameLevels.Length;
        btnNextLevel.SetActive(levelLeft);
        btnPlayAgain?.SetActive(!levelLeft);
        var levels = LoadGameLevels.instanceLevels.gameLevels.Length;
        FurthestLevel = LevelProgress.Furthest(profile, levels);
        var played = gamemanager.Instance is { IsDestroyed: false } g ? g.levelNow : profile.levelsPlayer;
        if (btnFurthest != null)
        {
            btnFurthest.SetActive(FurthestLevel > played + 1);
            btnFurthest.GetComponent<UIButton>()?.Label = "TO LEVEL " + FurthestLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Hides the panel; its texts, button and burst stay as they are.</summary>
    public void activeFalsePanelWin() => gameWinPanel.SetActive(false);

    /// <summary>
    /// "LEVEL " and the stored level, a fresh profile's 0 read as 1. A stored level outside the authored ones is
    /// played as the nearest authored level, and that is the number shown.
    /// </summary>
    internal static string LevelLine(int levelsPlayer)
    {
        var n = levelsPlayer != 0 ? levelsPlayer : 1;
        n = Math.Clamp(n, 1, Math.Max(1, LoadGameLevels.instanceLevels!.gameLevels.Length));
        return "LEVEL " + n.ToString(CultureInfo.InvariantCulture);
    }
}
