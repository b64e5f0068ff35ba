using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Ropeway.Ui;

/// <summary>
/// The loading bar: fills from empty to full in <see cref="WaitTime"/> s while the levels scene loads in the
/// background with its activation held, moves a marker along the bar with the fill and shows the percentage;
/// releases the activation once the bar is full. The fill follows time alone, so the levels scene never shows
/// before the bar is full, however fast it loads.
/// </summary>
public sealed class loadingGame : Behaviour
{
    /// <summary>Name of the scene the bar loads.</summary>
    public const string SceneLevels = "SenceLevels";

    /// <summary>Seconds from an empty bar to a full one.</summary>
    public const float WaitTime = 2.5f;

    // "0 %" to "100 %": the text changes every frame, its values are few.
    private static readonly string[] PercentTexts = MakePercentTexts();

    /// <summary>The bar's fill image; its fill amount is the progress.</summary>
    public UIImage imageLoading = null!;

    private readonly float waitTime = WaitTime;

    /// <summary>The bar's frame; its width and local x place the marker.</summary>
    public UIBox barLoading = null!;

    /// <summary>The marker that travels along the bar with the fill (it shares the bar's parent).</summary>
    public UIBox detailLoading = null!;

    private float sizeXDetailLoading;
    private float posXDetailLoading;

    /// <summary>"N %".</summary>
    public UIText txtDetailLoading = null!;

    /// <summary>The background load of the levels scene, once begun.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected internal override void Start()
    {
        sizeXDetailLoading = barLoading.Width / 2f;
        posXDetailLoading = barLoading.Transform.LocalPosition.X - sizeXDetailLoading;
        StartCoroutine(runLoadingBar());
    }

    /// <summary>Once per frame: full releases the held scene; otherwise log, fill, move the marker, show the percentage.</summary>
    public IEnumerator runLoadingBar()
    {
        var load = Game.Scenes.LoadAsync(SceneLevels);
        load.AllowSceneActivation = false;
        Loading = load;
        while (true)
        {
            if (!(imageLoading.FillAmount < 1f))
            {
                load.AllowSceneActivation = true;
                yield break;
            }

            Log.Write(imageLoading.FillAmount);
            imageLoading.FillAmount += 1f / waitTime * Time.DeltaTime;
            var fill = imageLoading.FillAmount;
            var at = detailLoading.Transform.LocalPosition;
            detailLoading.Transform.LocalPosition = new Vector3((barLoading.Width * fill) + posXDetailLoading, at.Y, at.Z);
            txtDetailLoading.Text = PercentTexts[Math.Clamp((int)MathF.Floor(fill * 100f), 0, 100)];
            yield return null;
        }
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return texts;
    }
}
