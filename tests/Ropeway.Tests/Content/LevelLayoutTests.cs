using System.Numerics;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Platform;
using Ropeway.Tests.Play;

namespace Ropeway.Tests.Content;

/// <summary>
/// The shipped levels as a player sees them: everything of a level stands on the portrait screen, clear of the title,
/// the gem counter and the corner buttons, and no two levels are laid out alike.
/// </summary>
[Collection("Game")]
public sealed class LevelLayoutTests
{
    // Canvas pixels per world unit with the camera at rest (960 pixels over 10 units).
    private const float Ppu = Camera.ReferenceHeight / 10f;

    private static readonly string[] Chrome = ["txtLevels", "gems", "btnSetting", "btnSkins", "btnSkip"];

    [Fact]
    public void Every_level_fits_the_screen_with_the_buttons_clear()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        game.Tick(ShippedGame.Dt);
        var buttons = Chrome.Select(n => (Name: n, Rect: WorldRect(game.Ui.FindWidget(n) ?? throw new InvalidOperationException(n)))).ToList();
        var half = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) / 2f / Ppu;
        var faults = new List<string>();
        foreach (var level in LoadGameLevels.instanceLevels!.gameLevels)
        {
            foreach (var (path, min, max) in Pictures(level))
            {
                if (min.X < -half.X - 0.02f || max.X > half.X + 0.02f || min.Y < -half.Y || max.Y > half.Y)
                    faults.Add($"{level.Name}: \"{path}\" leaves the screen");
                foreach (var (name, rect) in buttons)
                {
                    if (min.X < rect.Max.X && max.X > rect.Min.X && min.Y < rect.Max.Y && max.Y > rect.Min.Y)
                        faults.Add($"{level.Name}: \"{path}\" is under {name}");
                }
            }

            var solution = level.GetComponent<LevelSolution>()!;
            foreach (var p in solution.path)
            {
                foreach (var (name, rect) in buttons)
                {
                    if (p.X > rect.Min.X && p.X < rect.Max.X && p.Y > rect.Min.Y && p.Y < rect.Max.Y)
                        faults.Add($"{level.Name}: the solution drags over {name}");
                }
            }
        }

        Assert.Empty(faults);
    }

    // Nobody waits in a hazard's way: a level left alone for 15 s kills nobody, crowd or people waiting on the route.
    [Fact]
    public void A_level_left_alone_kills_nobody()
    {
        using var shipped = new ShippedGame();
        var count = GameContent.LevelFiles(RepoContent.Folder).Length;
        var faults = new List<string>();
        for (var n = 1; n <= count; n++)
        {
            shipped.Game.Prefs!.SetInt(Ropeway.Profile.StoredKeys.LevelNow, n);
            var game = shipped.Restart();
            for (var f = 0; f < 60 * 15; f++)
                game.Tick(ShippedGame.Dt);
            var level = gamemanager.Instance!;
            var deaths = game.Log.Tail().Count(l => l == "killed...");
            if (level.levelNow != n || deaths > 0 || level.recived != level.spawnpeople)
                faults.Add($"level {n}: {deaths} killed, {level.recived} of {level.spawnpeople} left");
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void No_two_levels_are_laid_out_alike()
    {
        var levels = GameContent.Load(new Game(), RepoContent.Folder).Levels;
        var layouts = levels.Select(Layout).ToArray();
        for (var a = 0; a < levels.Length; a++)
        {
            for (var b = a + 1; b < levels.Length; b++)
                Assert.True(Differences(layouts[a], layouts[b]) >= 2, $"{levels[a].Name} and {levels[b].Name} are laid out alike");
        }
    }

    [Fact]
    public void Two_copies_of_a_level_count_as_alike()
    {
        var level = GameContent.Load(new Game(), RepoContent.Folder).Levels[^1];
        Assert.Equal(0, Differences(Layout(level), Layout(level)));
    }

    // What shapes a level: the start, the target and every solid or deadly object, by kind and place.
    private static List<(string Kind, Vector2 At)> Layout(GameObject level)
    {
        var list = new List<(string, Vector2)>();
        void Walk(GameObject go)
        {
            var c = go.GetComponent<Collider>();
            var sprite = go.GetComponent<SpriteRenderer>()?.Sprite;
            if (c != null && sprite != null && (!c.IsTrigger || go.Tag is "enemy" or "bomb" or "Player"))
                list.Add((sprite.Name.Split(':')[0] + "/" + go.Tag, new Vector2(go.Transform.Position.X, go.Transform.Position.Y)));
            foreach (var child in go.Transform.Children)
                Walk(child.GameObject);
        }

        Walk(level);
        return list;
    }

    // Objects of one layout with no object of the same kind within 0.3 in the other, counted both ways.
    private static int Differences(List<(string Kind, Vector2 At)> a, List<(string Kind, Vector2 At)> b)
    {
        static int Unmatched(List<(string Kind, Vector2 At)> x, List<(string Kind, Vector2 At)> y) =>
            x.Count(p => !y.Any(q => q.Kind == p.Kind && Vector2.Distance(p.At, q.At) < 0.3f));
        return Unmatched(a, b) + Unmatched(b, a);
    }

    // Every picture of the level at its start, as a world box.
    private static IEnumerable<(string Path, Vector2 Min, Vector2 Max)> Pictures(GameObject level)
    {
        var stack = new Stack<GameObject>([level]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            foreach (var child in go.Transform.Children)
                stack.Push(child.GameObject);
            if (go.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } || !go.ActiveSelf)
                continue;
            var m = go.Transform.Position;
            var s = go.Transform.LossyScale;
            var rot = go.Transform.Rotation * MathF.PI / 180f;
            var ext = new Vector2(
                (MathF.Abs(MathF.Cos(rot)) * sprite.Size.X * MathF.Abs(s.X) / 2f) + (MathF.Abs(MathF.Sin(rot)) * sprite.Size.Y * MathF.Abs(s.Y) / 2f),
                (MathF.Abs(MathF.Sin(rot)) * sprite.Size.X * MathF.Abs(s.X) / 2f) + (MathF.Abs(MathF.Cos(rot)) * sprite.Size.Y * MathF.Abs(s.Y) / 2f));
            var c = new Vector2(m.X, m.Y);
            yield return (LevelCheck.PathOf(level, go), c - ext, c + ext);
        }
    }

    private static (Vector2 Min, Vector2 Max) WorldRect(Widget w)
    {
        var c = w.CanvasPosition / Ppu;
        var h = new Vector2(w.Width, w.Height) / 2f / Ppu;
        return (c - h, c + h);
    }
}
