using Ropeway.Boot;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>The "loading" and "skins" sections of the run's state: the loading bar and the skin collection.</summary>
public static class ShellStateDump
{
    public static void Register()
    {
        StateDump.AddSection("loading", static game => Loading(game));
        StateDump.AddSection("skins", static game => Skins(game));
    }

    public static void Unregister()
    {
        StateDump.RemoveSection("loading");
        StateDump.RemoveSection("skins");
    }

    /// <summary>The bar's fill and text while the loading screen is up (null after it), and whether the levels scene runs.</summary>
    public static Dictionary<string, object?> Loading(Game game)
    {
        var bars = new List<loadingGame>();
        game.FindBehaviours(bars);
        var bar = bars.Count > 0 ? bars[0] : null;
        var levels = game.Scenes.ActiveScene == loadingGame.SceneLevels;
        return new Dictionary<string, object?>
        {
            ["fill"] = bar?.imageLoading.FillAmount,
            ["text"] = bar?.txtDetailLoading.Text,
            ["levelsActive"] = levels,
            ["levelsFirstFrame"] = levels ? game.Scenes.ActiveSceneFirstFrame : null,
        };
    }

    // The sets the store holds locked (the collection's own list is rebuilt only when it opens).
    private static int[] Locked(PreferenceStore store, int entries)
    {
        var locked = new List<int>();
        for (var i = 1; i < entries; i++)
        {
            if (store.GetInt(StoredKeys.StateSkin(i), 0) == 0)
                locked.Add(i);
        }

        return [.. locked];
    }

    /// <summary>The skin collection's popup, the chosen set, the locked sets and the two unlock flags; null without one.</summary>
    public static Dictionary<string, object?>? Skins(Game game)
    {
        var s = eventSkins.instanceEvenSkins;
        if (s == null || s.IsDestroyed || s.Game != game)
            return null;
        var profile = getInfo.InstanceInfoPlayer;
        return new Dictionary<string, object?>
        {
            ["popupSkins"] = s.popupSkins is { } p && p.ActiveInHierarchy,
            ["typeSkinNow"] = profile != null && profile.Game == game ? profile.skinUsing : null,
            ["locked"] = profile != null && profile.Game == game ? Locked(profile.Store, s.listSkins.Transform.ChildCount) : null,
            ["arrListStateSkins"] = s.arrListStateSkins.ToArray(),
            ["isOpenRandom"] = s.isOpenRandom,
            ["isGemUnlockSkins"] = s.isGemUnlockSkins,
        };
    }
}
