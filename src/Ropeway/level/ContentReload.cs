
namespace Ropeway.Level;

/// <summary>
/// The authoring reload: reads every content file again and restarts the current level from the new copy, so a level
/// can be edited while the game runs. A broken file leaves the running game as it was and hands back the fault.
/// </summary>
public static class ContentReload
{
    /// <summary>Reloads the content of <paramref name="folder"/>; null on success, else the fault's message.</summary>
    public static string? Reload(Game game, string folder)
    {
        var loader = LoadGameLevels.instanceLevels;
        if (loader == null || loader.IsDestroyed || loader.Game != game)
            return "reload: no level is being played yet";
        GameContent content;
        try
        {
            content = GameContent.Load(game, folder);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            game.Log.Write("reload failed: " + e.Message);
            return e.Message;
        }

        loader.gameLevels = content.Levels;
        loader.sprBgGame = content.Backgrounds;
        for (var n = 0; n < SkinSets.Count; n++)
            SkinSets.Assign(loader, n, content.People[n], content.Extra[n]);
        loader.BuildSkinLists();
        if (Ropeway.Music.MusicDirector.Instance is { IsDestroyed: false } music && music.Game == game)
            music.tracks = content.Music;
        loader.loadLevels();
        game.Log.Write("reload: " + content.Levels.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels, current level restarted");
        return null;
    }
}
