using System.Numerics;
using Ropeway.Art;

namespace Ropeway.Ui;

/// <summary>
/// Builds the loading scene: the background "menubg" (kept across the switch, drawn behind the levels scene), the
/// canvas with the game's name, the bar "barLoading", its fill "imageLoading", the travelling marker
/// "detailLoading" and the percentage "txtDetailLoading", and the start-up behaviours: <see cref="init"/> (the
/// advertising service), <see cref="menuscript"/> and <see cref="loadingGame"/>.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "SenceLoading";
    public const float BarWidth = 400f;
    public const float BarY = -250f;

    /// <param name="firstLevel">The level the bar leads to, its background and its crowd: their pictures are prepared meanwhile.</param>
    public static loadingGame Build(Game game, Sprite? background, (GameObject Template, Sprite? Background, GameObject[]? Crowd)? firstLevel = null)
    {
        game.Camera.Position = new Vector3(0f, 0f, -10f);

        var bg = game.CreateObject("menubg");
        bg.Transform.Position = new Vector3(0f, 0f, 20f);
        // Behind the levels scene's own background, which covers it once that scene is up.
        bg.AddComponent(new SpriteRenderer { Sprite = background, SortingOrder = -200 });
        bg.AddComponent<menubg>();

        var start = game.CreateObject("init");
        start.AddComponent<init>();
        if (firstLevel is { } first)
            start.AddComponent(new ShowsNext { Template = first.Template, Sprite = first.Background, Copies = first.Crowd });
        game.CreateObject("menuscript").AddComponent<menuscript>();

        var canvas = game.CreateObject("CanvasLoading");
        canvas.AddComponent<Canvas>();
        var title = game.CreateObject("txtTitle", canvas.Transform);
        title.Transform.LocalPosition = new Vector3(0f, 170f, 0f);
        title.AddComponent(new UIText { Text = "ROPEWAY", FontSize = 84f, Width = 520f, Height = 120f, Color = SkinsArt.Gold });
        var tag = game.CreateObject("txtTagline", canvas.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, 90f, 0f);
        tag.AddComponent(new UIText { Text = "one rope, the whole crowd", FontSize = 28f, Width = 520f, Height = 40f });
        var gem = game.CreateObject("imgGemLoading", canvas.Transform);
        gem.Transform.LocalPosition = new Vector3(0f, -40f, 0f);
        gem.AddComponent(new UIImage { Sprite = PropArt.Gem(0.4f), Width = 120f, Height = 120f, BlocksPointer = false });

        var bar = game.CreateObject("barLoading", canvas.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
        var barBox = bar.AddComponent(new UIBox { Width = BarWidth, Height = 36f, CornerRadius = 18f, Color = new Color(0.06f, 0.07f, 0.16f, 0.85f), BorderColor = Color.White, BorderWidth = 3f, BlocksPointer = false });
        var fill = game.CreateObject("imageLoading", canvas.Transform);
        fill.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
        var image = fill.AddComponent(new UIImage { Width = BarWidth - 12f, Height = 24f, Color = Color.FromHex("#3cc45a"), FillAmount = 0f, BlocksPointer = false });
        var marker = game.CreateObject("detailLoading", canvas.Transform);
        marker.Transform.LocalPosition = new Vector3(-BarWidth / 2f, BarY, 0f);
        var markerBox = marker.AddComponent(new UIBox { Width = 30f, Height = 54f, CornerRadius = 10f, Color = SkinsArt.Gold, BorderColor = Color.White, BorderWidth = 3f, BlocksPointer = false });
        var text = game.CreateObject("txtDetailLoading", canvas.Transform);
        text.Transform.LocalPosition = new Vector3(0f, BarY - 60f, 0f);
        var percent = text.AddComponent(new UIText { Text = "0 %", FontSize = 34f, Width = 200f, Height = 48f });

        return game.CreateObject("loadingGame").AddComponent(new loadingGame
        {
            imageLoading = image,
            barLoading = barBox,
            detailLoading = markerBox,
            txtDetailLoading = percent,
        });
    }
}
