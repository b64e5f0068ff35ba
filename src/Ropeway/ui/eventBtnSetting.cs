using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The settings node, which unfolds vertically from the settings button, and its sound toggle. A touch anywhere but
/// on the settings button or the node's background folds the node away again.
/// </summary>
public sealed class eventBtnSetting : Behaviour
{
    /// <summary>Seconds the node takes to open or close.</summary>
    public const float FoldSeconds = 0.4f;

    /// <summary>The settings node: vertical scale 1 when open, 0 when closed.</summary>
    public GameObject nodeSetting = null!;

    /// <summary>True while the node is open or opening; read by the rope handle.</summary>
    public static bool isOpenNodeSetting;

    /// <summary>Every source the sound toggle mutes and unmutes.</summary>
    public AudioSource[] audioGame = [];

    /// <summary>Icon of the sound toggle.</summary>
    public UIImage imageIconSound = null!;

    /// <summary>Shown while sound is on.</summary>
    public Sprite imageSound = null!;

    /// <summary>Shown while sound is muted.</summary>
    public Sprite imageUnSound = null!;

    protected internal override void Start()
    {
        isOpenNodeSetting = false;
        switch (getInfo.InstanceInfoPlayer!.isMuteSound)
        {
            case 0:
                SetMuted(false);
                imageIconSound.Sprite = imageSound;
                break;
            case 1:
                SetMuted(true);
                imageIconSound.Sprite = imageUnSound;
                break;
        }
    }

    protected internal override void Update()
    {
        // A tap that goes down and up between two frames is never seen held: its press counts as a frame of it.
        if (!(Input.PointerHeld || Input.PointerPressed) || !isOpenNodeSetting)
            return;
        var guard = localPositionBtn.Instance
            ?? throw new InvalidOperationException($"eventBtnSetting on '{GameObject.Name}': the screen has no localPositionBtn (button guard) to tell a touch on the node from one elsewhere");
        if (guard.isBtnSetting || guard.isBgSetting)
            return;
        Fold(0f);
        isOpenNodeSetting = false;
    }

    /// <summary>Settings button: opens the node when closed, closes it when open.</summary>
    public void eventActiveNodeSetting()
    {
        if (isOpenNodeSetting)
        {
            Fold(0f);
            isOpenNodeSetting = false;
        }
        else
        {
            Fold(1f);
            isOpenNodeSetting = true;
        }
    }

    /// <summary>Sound button: toggles the mute, stores it and swaps the icon.</summary>
    public void settingSound()
    {
        var info = getInfo.InstanceInfoPlayer!;
        var store = info.Store;
        switch (info.isMuteSound)
        {
            case 0:
                SetMuted(true);
                store.SetInt(StoredKeys.MuteSound, 1);
                info.isMuteSound = store.GetInt(StoredKeys.MuteSound, 0);
                imageIconSound.Sprite = imageUnSound;
                break;
            case 1:
                SetMuted(false);
                store.SetInt(StoredKeys.MuteSound, 0);
                info.isMuteSound = store.GetInt(StoredKeys.MuteSound, 0);
                imageIconSound.Sprite = imageSound;
                break;
        }
    }

    private void Fold(float scaleY) => Game.Tweens.ScaleY(nodeSetting, scaleY, FoldSeconds);

    private void SetMuted(bool muted)
    {
        foreach (var source in audioGame)
            source.Mute = muted;
    }
}
