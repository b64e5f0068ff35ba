using Ropeway.Boot;
using Ropeway.Platform;

namespace Ropeway.Level;

/// <summary>The "level" and "loader" sections of the runner's state dump.</summary>
public static class LevelStateDump
{
    public static void Register()
    {
        StateDump.AddSection("level", static game => Level(game));
        StateDump.AddSection("loader", static game => Loader(game));
    }

    public static void Unregister()
    {
        StateDump.RemoveSection("level");
        StateDump.RemoveSection("loader");
    }

    /// <summary>The current level state of <paramref name="game"/>, or null when it has none.</summary>
    public static Dictionary<string, object?>? Level(Game game)
    {
        var g = gamemanager.Instance;
        if (g == null || g.IsDestroyed || g.Game != game)
            return null;
        return new Dictionary<string, object?>
        {
            ["levelNow"] = g.levelNow,
            ["recived"] = g.recived,
            ["playerssent"] = g.playerssent,
            ["spawnedno"] = g.spawnedno,
            ["childs"] = g.childs,
            ["indexPeopleOnRope"] = g.indexPeopleOnRope,
            ["peopletofinish"] = g.peopletofinish,
            ["spawnpeople"] = g.spawnpeople,
            ["locked"] = g.locked,
            ["isTutorialTouch"] = g.isTutorialTouch,
            ["gemGiveWin"] = g.gemGiveWin,
            ["reachedpeople"] = g.reachedpeople.Count,
            ["peopleparent"] = g.peopleparent.Count,
            ["wapoints"] = g.wapoints.Count,
        };
    }

    public static Dictionary<string, object?>? Loader(Game game)
    {
        var l = LoadGameLevels.instanceLevels;
        if (l == null || l.IsDestroyed || l.Game != game)
            return null;
        return new Dictionary<string, object?>
        {
            ["level"] = l.level,
            ["isCreateBG"] = l.isCreateBG,
            ["indexBG"] = l.BackgroundIndex,
        };
    }
}
