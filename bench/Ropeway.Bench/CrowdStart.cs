using Ropeway.Level;
using Ropeway.Riders;

using Ropeway.Tools;

namespace Ropeway.Bench;

/// <summary>
/// The crowd benches' worst case: level 1 with a crowd of N, the rope fixed by the built-in player, then the whole
/// crowd let go in one frame from the platform and slowed to a quarter of its speed, so it stays on the rope together.
/// </summary>
public static class CrowdStart
{
    private const float Frame = 1f / 60f;

    public static gamemanager LetGoOnLevelOne(Game game, int riders)
    {
        var loader = LoadGameLevels.instanceLevels!;
        var template = loader.gameLevels[0].GetComponent<gamemanager>()!;
        template.spawnpeople = riders;
        template.peopletofinish = riders;
        loader.loadLevels();
        game.Tick(Frame);
        game.Tick(Frame);
        var level = gamemanager.Instance!;
        var auto = new AutoPlayer(game) { OneLevel = true };
        for (var f = 0; f < 60 * 30 && level.spawnedno == 0; f++)
        {
            auto.BeforeFrame();
            game.Tick(Frame);
        }

        game.Input.SetPointer(false, game.Input.PointerScreenPosition);
        for (var i = level.spawnedno; i < level.peopleparent.Count; i++)
            level.activepeople(i);
        foreach (var p in level.peopleparent)
            p.GetComponent<follow>()!.movespeed *= 0.25f;
        return level;
    }
}
