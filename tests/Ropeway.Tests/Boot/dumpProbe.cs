
namespace Ropeway.Tests.Boot;

/// <summary>A behaviour that registers itself the way the game's central behaviours do.</summary>
public sealed class dumpProbe : Behaviour
{
    public static dumpProbe? Instance;

    public UIText? txtScore;
    public GameObject? panelWin;
    public GameObject? unset;
    public int notReported = 3;
    private GameObject? hiddenPanel;

    public UIText? txtTitle { get; set; }

    public void SetHidden(GameObject go) => hiddenPanel = go;

    public GameObject? Hidden => hiddenPanel;

    protected internal override void Awake() => Instance = this;
}
