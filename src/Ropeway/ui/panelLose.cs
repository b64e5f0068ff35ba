using System.Globalization;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The lose panel: the level line, how close it was (arrived over needed) and what killed the people, over the retry
/// button.
/// </summary>
public sealed class panelLose : Behaviour
{
    /// <summary>Longest line of the causes on the card, in characters (the rest goes on the next line).</summary>
    public const int CauseLineLength = 30;

    /// <summary>Root of the panel; active while the panel is shown.</summary>
    public GameObject gamePanelLose = null!;

    /// <summary>The registered panel, set at its first frame.</summary>
    public static panelLose? InstancePanelLose;

    /// <summary>"LEVEL " and the level number.</summary>
    public UIText txtLevel = null!;

    /// <summary>"ARRIVED", the arrivals and the quota.</summary>
    public UIText? txtArrived;

    /// <summary>The causes of death, a line each as they fit.</summary>
    public UIText[] txtCauses = [];

    /// <summary>The causes as one sentence ("8 hit by turret shots, 3 by the laser"), as last shown.</summary>
    public string Causes { get; private set; } = "";

    protected internal override void Start() => InstancePanelLose = this;

    /// <summary>Opens the panel with the current level's line, its arrivals and its causes of death.</summary>
    public void activeTruePanelLose()
    {
        txtLevel.Text = panelWin.LevelLine(getInfo.InstanceInfoPlayer!.levelsPlayer);
        if (gamemanager.Instance is { IsDestroyed: false } level)
        {
            txtArrived?.Text = "ARRIVED " + level.Arrivals.ToString(CultureInfo.InvariantCulture) + " / " + level.peopletofinish.ToString(CultureInfo.InvariantCulture);
            Causes = level.deaths.Describe();
            var lines = Wrap(Causes.Length > 0 ? Causes : "Not enough people got across", CauseLineLength);
            // More causes than lines: the last line carries the rest.
            while (lines.Count > txtCauses.Length && lines.Count > 1)
            {
                lines[^2] += " " + lines[^1];
                lines.RemoveAt(lines.Count - 1);
            }

            for (var i = 0; i < txtCauses.Length; i++)
                txtCauses[i].Text = i < lines.Count ? lines[i] : "";
        }

        gamePanelLose.SetActive(true);
    }

    /// <summary>Hides the panel.</summary>
    public void activeFalsePanelLose() => gamePanelLose.SetActive(false);

    /// <summary>Breaks <paramref name="text"/> after its commas into lines of at most <paramref name="width"/> characters where it can.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var part in text.Split(", "))
        {
            var joined = line.Length == 0 ? part : line + ", " + part;
            if (line.Length > 0 && joined.Length > width)
            {
                lines.Add(line + ",");
                line = part;
            }
            else
            {
                line = joined;
            }
        }

        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }
}
