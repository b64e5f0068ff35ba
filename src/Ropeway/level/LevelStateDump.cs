/*
 * Adds three named sections to the state dump, each produced by a callback that receives a game
 * and returns a dictionary of values, or null when that game has nothing to report. The level and
 * loader sections read static instances left by the scene's behaviours, so they first check that
 * the instance is alive and belongs to the game asked about. The ads section joins two independent
 * sources. The class holds no state of its own.
 */
using Ropeway.Boot;
using Ropeway.Ui;

namespace Ropeway.Level;

/// <summary>The "level", "loader" and "ads" sections of the runner's state dump.</summary>
public static class LevelStateDump
{
    public static void Register()
    {
        StateDump.AddSection("level", static game => Level(game));
        StateDump.AddSection("loader", static game => Loader(game));
        StateDump.AddSection("ads", static game => Ads(game));
    }

    /// <summary>
    /// The names must match those in Register, or a section stays behind after this call.
    /// </summary>
    public static void Unregister()
    {
        StateDump.RemoveSection("level");
        StateDump.RemoveSection("loader");
        StateDump.RemoveSection("ads");
    }

    /// <summary>The current level state of <paramref name="game"/>, or null when it has none.</summary>
    public static Dictionary<string, object?>? Level(Game game)
    {
        var g = gamemanager.Instance;
        // The instance is static, so it can outlive its scene or belong to another game; either
        // case reads as no level.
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
            ["reachedpeoplePositions"] = Positions(g.reachedpeople),
            ["isShowPanelWin"] = g.IsShowPanelWin,
            ["levelpass"] = g.LevelPass,
            ["peoplereached"] = g.peoplereached,
        };
    }

    // [x, y, z] of every arrival, in arrival order (a destroyed one reads as null).
    private static List<float[]?> Positions(List<GameObject> people)
    {
        var list = new List<float[]?>(people.Count);
        foreach (var p in people)
        {
            if (p.IsDestroyed)
            {
                // The null keeps the place: with the second of three arrivals destroyed, the third
                // is still at index 2 and the length still equals "reachedpeople".
                list.Add(null);
                continue;
            }

            var v = p.Transform.Position;
            list.Add([v.X, v.Y, v.Z]);
        }

        return list;
    }

    /// <summary>
    /// The interstitial cadence (counted presses, interstitials asked for) and, with the house adverts, the banner,
    /// the advert on screen with its seconds left, and the adverts shown and rewarded videos completed.
    /// </summary>
    public static Dictionary<string, object?>? Ads(Game game)
    {
        // Each source adds its keys only when present, so a reader must expect either group to be
        // missing.
        var d = new Dictionary<string, object?>();
        var b = eventBtnNextReloadLevel.instanceEventBtnNext;
        if (b != null && !b.IsDestroyed && b.Game == game)
        {
            d["indexAds"] = b.indexAds;
            d["interstitials"] = b.InterstitialsRequested;
        }

        if (game.Ads is HouseAdvertisingService house)
        {
            d["network"] = HouseAdvertisingService.NetworkName;
            d["banner"] = house.BannerShown;
            // With no advert on screen, or one of another kind, the key stays and its value is
            // null.
            d["showing"] = house.Showing switch
            {
                HouseAdKind.Interstitial => "interstitial",
                HouseAdKind.Rewarded => "rewarded",
                _ => null,
            };
            d["secondsLeft"] = house.SecondsLeft;
            d["purpose"] = house.Purpose;
            d["interstitialsShown"] = house.InterstitialsShown;
            d["rewardedShown"] = house.RewardedShown;
            d["rewardedCompleted"] = house.RewardedCompleted;
        }

        // Neither source added a key: null, as in the other sections, not an empty dictionary.
        return d.Count == 0 ? null : d;
    }

    public static Dictionary<string, object?>? Loader(Game game)
    {
        // LoadGameLevels.Start sets this after its first loadLevels, so the section is null before
        // then.
        var l = LoadGameLevels.instanceLevels;
        if (l == null || l.IsDestroyed || l.Game != game)
            return null;
        // "level" is the zero-based index: 4 here is the level titled "LEVEL 5".
        return new Dictionary<string, object?>
        {
            ["level"] = l.level,
            ["isCreateBG"] = l.isCreateBG,
            ["indexBG"] = l.BackgroundIndex,
        };
    }
}
