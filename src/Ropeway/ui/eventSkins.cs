using System.Collections;
using System.Globalization;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The skin collection: a popup listing the nine skin sets. An unlocked set can be chosen (stored, and the level is
/// loaded again with its crowd); 500 gems unlock one of the locked sets at random, with a highlight that blocks a
/// second unlock for 1.5 s. Set 0 is always available; the others stay unlocked once unlocked ("stateSkin" keys).
/// </summary>
public sealed class eventSkins : Behaviour
{
    /// <summary>Gems one random unlock costs.</summary>
    public const int UnlockPrice = 500;

    /// <summary>Seconds of the panel's scale animations and of the delay before the closed popup is hidden.</summary>
    public const float PopupSeconds = 0.7f;

    /// <summary>Seconds the highlight of a new unlock stays (random unlocks are refused meanwhile).</summary>
    public const float HighlightSeconds = 1.5f;

    /// <summary>Scale of the open panel.</summary>
    public const float OpenScale = 0.9f;

    /// <summary>The registered skin collection, set when it is created.</summary>
    public static eventSkins? instanceEvenSkins;

    /// <summary>Root of the popup, active while shown; its first child is the panel that scales open and closed.</summary>
    public GameObject? popupSkins;

    /// <summary>Its children are the entries, in skin set order.</summary>
    public GameObject listSkins = null!;

    /// <summary>Background of the chosen set's entry.</summary>
    public Sprite sprSelected = null!;

    /// <summary>Background of every other entry.</summary>
    public Sprite sprUnSelect = null!;

    /// <summary>Indexes of the locked entries, ascending; rebuilt from the store each time.</summary>
    public List<int> arrListStateSkins = [];

    /// <summary>Highlight copied onto an entry just unlocked.</summary>
    public GameObject hightlightSkin = null!;

    /// <summary>The highlight copy shown now.</summary>
    public GameObject? hightlightInstantiate;

    /// <summary>Random unlock allowed (false while a highlight is shown).</summary>
    public bool isOpenRandom;

    /// <summary>The balance covered the price when last tested.</summary>
    public bool isGemUnlockSkins;

    /// <summary>The random-unlock button; its child 2 is the overlay shown while the balance is short.</summary>
    public GameObject btnUnlockSkins = null!;

    private readonly int gemRandomUnlock = UnlockPrice;

    protected internal override void Awake() => instanceEvenSkins = this;

    protected internal override void Start() => isOpenRandom = true;

    /// <summary>SKINS button: grows the panel to 0.9 with a back-out ease, shows the popup and refreshes the entries.</summary>
    public void showPopupSkins()
    {
        var popup = popupSkins!;
        Game.Tweens.Scale(popup.Transform.GetChild(0).GameObject, OpenScale, PopupSeconds, Ease.OutBack);
        popup.SetActive(true);
        checkStateSkins();
    }

    /// <summary>Close button: shrinks the panel to 0 with a back-in ease and hides the popup 0.7 s later.</summary>
    public void closePopupSkin()
    {
        Game.Tweens.Scale(popupSkins!.Transform.GetChild(0).GameObject, 0f, PopupSeconds, Ease.InBack);
        StartCoroutine(hidePopupSikn());
    }

    /// <summary>Entry button: stores the chosen set and loads the level again with its crowd.</summary>
    public void selectSkins(int typeSkin)
    {
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;
        // Every write of the store reaches the disk at once, so the choice is already written out.
        store.SetInt(StoredKeys.TypeSkinNow, typeSkin);
        profile.skinUsing = store.GetInt(StoredKeys.TypeSkinNow, 0);
        var loader = LoadGameLevels.instanceLevels!;
        loader.skinSelected(typeSkin);
        // A won level keeps its win (NEXT, or the watched skip): the new crowd shows from the next level on.
        if (gamemanager.Instance is not { IsDestroyed: false, IsShowPanelWin: true })
            loader.loadLevels();
        var entries = listSkins.Transform;
        for (var i = 0; i < entries.ChildCount; i++)
            Background(i).Sprite = i == typeSkin ? sprSelected : sprUnSelect;
    }

    /// <summary>Unlock button: 500 gems unlock one locked set at random, highlighted for 1.5 s.</summary>
    public void eventRandomSelectOpenSkins()
    {
        if (arrListStateSkins.Count == 0 || !isOpenRandom || !isGemUnlockSkins)
            return;
        var idx = arrListStateSkins[Random.Range(0, arrListStateSkins.Count)];
        var entries = listSkins.Transform;
        if (idx >= 1 && idx < entries.ChildCount)
        {
            var profile = getInfo.InstanceInfoPlayer!;
            var store = profile.Store;
            // The price and the unlock land in one replace: a crash between them would take the gems for nothing.
            store.Group(() =>
            {
                store.SetInt(StoredKeys.PointGem, GemMath.Add(profile.gemPlayer, -gemRandomUnlock));
                profile.gemPlayer = store.GetInt(StoredKeys.PointGem, 0);
                store.SetInt(StoredKeys.StateSkin(idx), 1);
            });
            var entry = entries.GetChild(idx);
            var copy = Instantiate(hightlightSkin, entry);
            copy.Transform.SetAsFirstSibling();
            hightlightInstantiate = copy;
            isOpenRandom = false;
            StartCoroutine(hideHightLight());
            LoadGameLevels.instanceLevels!.ShowBalance(profile.gemPlayer);
        }

        checkStateSkins();
    }

    /// <summary>Rebuilds the entries' locks and the locked list from the store, and the backgrounds from the choice.</summary>
    public void checkStateSkins()
    {
        checkGemUnlockSkins();
        arrListStateSkins = [];
        var store = getInfo.InstanceInfoPlayer!.Store;
        var entries = listSkins.Transform;
        for (var i = 1; i < entries.ChildCount; i++)
        {
            var state = store.GetInt(StoredKeys.StateSkin(i), 0);
            Log.Write(state.ToString(CultureInfo.InvariantCulture) + "stateSkin");
            if (state != 0)
            {
                var entry = entries.GetChild(i);
                entry.GetChild(entry.ChildCount - 1).GameObject.SetActive(false);
                entry.GetComponent<UIButton>()!.Interactable = true;
            }
            else
            {
                arrListStateSkins.Add(i);
            }
        }

        var chosen = getInfo.InstanceInfoPlayer.skinUsing;
        for (var i = 0; i < entries.ChildCount; i++)
            Background(i).Sprite = i == chosen ? sprSelected : sprUnSelect;
    }

    /// <summary>The unlock button follows the balance: enabled from 500 gems, else disabled with its overlay shown.</summary>
    public void checkGemUnlockSkins()
    {
        var enough = getInfo.InstanceInfoPlayer!.gemPlayer >= gemRandomUnlock;
        isGemUnlockSkins = enough;
        btnUnlockSkins.GetComponent<UIButton>()!.Interactable = enough;
        btnUnlockSkins.Transform.GetChild(2).GameObject.SetActive(!enough);
    }

    /// <summary>Hides the popup 0.7 s after a close began (opening again meanwhile does not cancel it).</summary>
    public IEnumerator hidePopupSikn()
    {
        yield return new WaitForSeconds(PopupSeconds);
        popupSkins!.SetActive(false);
    }

    /// <summary>Removes the highlight after 1.5 s and allows random unlocks again.</summary>
    public IEnumerator hideHightLight()
    {
        yield return new WaitForSeconds(HighlightSeconds);
        if (hightlightInstantiate != null)
            Destroy(hightlightInstantiate);
        isOpenRandom = true;
    }

    private UIImage Background(int entry) => listSkins.Transform.GetChild(entry).GetComponent<UIImage>()!;
}
