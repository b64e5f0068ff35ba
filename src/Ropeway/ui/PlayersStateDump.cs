using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>The "results", "map" and "pause" sections of the state JSON: the result cards (the lose card's causes of death), the level map and the pause menu.</summary>
public static class PlayersStateDump
{
    public static void Register()
    {
        StateDump.AddSection("results", static game => Results(game));
        StateDump.AddSection("map", static game => LevelMap.Instance is { IsDestroyed: false } m && m.Game == game ? m.State() : null);
        StateDump.AddSection("pause", static game => PauseMenu.Instance is { IsDestroyed: false } p && p.Game == game ? p.State() : null);
    }

    public static void Unregister()
    {
        StateDump.RemoveSection("results");
        StateDump.RemoveSection("map");
        StateDump.RemoveSection("pause");
    }

    /// <summary>Both cards: open or not, the arrivals, and the win's stars or the loss's causes; null without a level.</summary>
    public static Dictionary<string, object?>? Results(Game game)
    {
        var g = gamemanager.Instance;
        if (g == null || g.IsDestroyed || g.Game != game)
            return null;
        var win = panelWin.InstancePanelWin;
        var lose = panelLose.InstancePanelLose;
        var causes = new Dictionary<string, object?>();
        foreach (var (cause, count) in g.deaths.ByCount())
            causes[DeathRecord.Key(cause)] = count;
        // Every death in order: the rider and what killed it.
        var killed = new List<Dictionary<string, object?>>(g.deaths.Total);
        foreach (var (rider, cause) in g.deaths.Riders)
            killed.Add(new Dictionary<string, object?> { ["rider"] = rider, ["cause"] = DeathRecord.Key(cause) });
        var profile = getInfo.InstanceInfoPlayer;
        return new Dictionary<string, object?>
        {
            ["arrived"] = g.Arrivals,
            ["people"] = g.People,
            ["needed"] = g.peopletofinish,
            ["deaths"] = g.deaths.Total,
            ["causes"] = causes,
            ["causesText"] = g.deaths.Describe(),
            ["killed"] = killed,
            ["stars"] = g.Stars,
            ["storedStars"] = profile != null && profile.Game == game ? LevelProgress.Stars(profile.Store, g.levelNow) : null,
            ["winOpen"] = win != null && win.Game == game && win.gameWinPanel.ActiveInHierarchy,
            ["winStarsShown"] = win?.stars?.Shown,
            ["loseOpen"] = lose != null && lose.Game == game && lose.gamePanelLose.ActiveInHierarchy,
        };
    }
}
