using System.Numerics;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Rope;

namespace Ropeway.Ui;

/// <summary>
/// "HOLD TO SEND" on the first level: shown from the first snap of the handle onto the hook until the first person
/// is let go, then stored as seen ("hintSeenholdToSend") and not shown again. It pulses gently, and stands still
/// under reduced motion.
/// </summary>
public sealed class HoldToSend : Behaviour
{
    public const string Key = "holdToSend";
    public const string Text = "HOLD TO SEND";

    public GameObject label = null!;

    /// <summary>The registered line of the levels scene.</summary>
    public static HoldToSend? Instance;

    private gamemanager? level;
    private playerscript? handle;
    private bool seen;
    private float clock;

    /// <summary>The line is on screen.</summary>
    public bool Showing => label.ActiveSelf;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        seen = Game.Prefs is { } store && PlayerSettings.HintSeen(store, Key);
        label.SetActive(false);
    }

    protected internal override void Update()
    {
        var gm = gamemanager.Instance;
        if (gm != level)
        {
            level = gm;
            handle = gm == null || gm.IsDestroyed ? null : gm.GameObject.GetComponentInChildren<playerscript>();
        }

        var loader = LoadGameLevels.instanceLevels;
        var show = !seen && loader != null && loader.level == 0 && gm is { IsDestroyed: false } && handle is { reached: true };
        if (show && gm!.spawnedno > 0)
        {
            // The first person is on the way: the lesson is learnt.
            seen = true;
            show = false;
            if (Game.Prefs is { } store)
                PlayerSettings.MarkHintSeen(store, Key);
        }

        if (show != label.ActiveSelf)
            label.SetActive(show);
        if (!show)
            return;
        clock += Time.UnscaledDeltaTime;
        var calm = Game.Prefs is { } prefs && PlayerSettings.ReducedMotion(prefs);
        var s = calm ? 1f : 1f + (0.06f * MathF.Sin(clock * 5f));
        label.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Adds the line (hidden) and its behaviour to the levels scene's canvas.</summary>
    public static HoldToSend Build(Game game, GameObject canvas)
    {
        var go = game.CreateObject("holdToSend", canvas.Transform);
        go.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
        go.AddComponent(new UIText { Text = Text, FontSize = 46f, Width = 480f, Height = 64f, Color = Color.FromHex("#ffd84d") });
        go.SetActive(false);
        return game.CreateObject("holdToSendHint").AddComponent(new HoldToSend { label = go });
    }
}
