using System.Globalization;
using System.Numerics;
using Ropeway.Profile;

namespace Ropeway.Level;

/// <summary>
/// The level loader of the levels scene: copies the level the profile points at under its level parent, titles it,
/// turns the background every ten levels, keeps the nine skin sets and hands the chosen one to the level state,
/// requests the banner and shows the first level's hint. Also owns the scene's texts and the blood template.
/// </summary>
public sealed class LoadGameLevels : Behaviour
{
    /// <summary>One template per level, in level order.</summary>
    public GameObject[] gameLevels = new GameObject[2];

    /// <summary>Parent of the current level's copy.</summary>
    public GameObject posLevels = null!;

    /// <summary>The registered loader.</summary>
    public static LoadGameLevels? instanceLevels;

    /// <summary>Level title.</summary>
    public UIText txtLevels = null!;

    /// <summary>The button that opens the skin collection.</summary>
    public GameObject btnSkins = null!;

    /// <summary>The arrivals counter (an object with a text).</summary>
    public GameObject txtPeople = null!;

    /// <summary>Index in <see cref="gameLevels"/> of the current level.</summary>
    public int level;

    private int indexBG;
    private int crowdSkin = -1;

    /// <summary>The skin sets' people templates, by skin set number.</summary>
    public GameObject[][] listSkins = [];

    public GameObject[] skinsPeoples = new GameObject[3];
    public GameObject[] skinsMarvel = new GameObject[3];
    public GameObject[] skinsMarvel1 = new GameObject[3];
    public GameObject[] skinNoel = new GameObject[3];
    public GameObject[] skinsCarton = new GameObject[3];
    public GameObject[] skinMario = new GameObject[3];
    public GameObject[] skinsGhost = new GameObject[3];
    public GameObject[] skinsOnePiece = new GameObject[3];
    public GameObject[] skinsZoo = new GameObject[3];

    /// <summary>The skin sets' extra-people templates, by skin set number.</summary>
    public GameObject[][] listSkinsJoint = [];

    public GameObject[] skinsPeoplesJoint = new GameObject[3];
    public GameObject[] skinsMarvelJoint = new GameObject[3];
    public GameObject[] skinsMarvel1Joint = new GameObject[3];
    public GameObject[] skinNoelJoint = new GameObject[3];
    public GameObject[] skinsCartonJoint = new GameObject[3];
    public GameObject[] skinMarioJoint = new GameObject[3];
    public GameObject[] skinsGhostJoint = new GameObject[3];
    public GameObject[] skinsOnePieceJoint = new GameObject[3];
    public GameObject[] skinsZooJoint = new GameObject[3];

    /// <summary>Hint that may show on the first level.</summary>
    public GameObject tutorial1 = null!;

    /// <summary>Gem balance shown on the win screen.</summary>
    public UIText txtGemWin = null!;

    /// <summary>Gem balance shown during play.</summary>
    public UIText txtGemAll = null!;

    /// <summary>The background.</summary>
    public SpriteRenderer imageBG = null!;

    /// <summary>The backgrounds, in the order in which they take turns.</summary>
    public Sprite[] sprBgGame = [];

    /// <summary>The background has already been advanced for the current level.</summary>
    public bool isCreateBG;

    /// <summary>Blood splash copied at a person's death.</summary>
    public GameObject blood = null!;

    private ObjectPool? splashes;

    /// <summary>
    /// The blood splash where a person dies: a copy of <see cref="blood"/> in the scene, one whose last splash has
    /// gone used again (a death copies nothing once play has warmed up). Destroy it to end it.
    /// </summary>
    public GameObject Splash(Vector3 at, float rotation)
    {
        if (splashes?.Template != blood)
            splashes = new ObjectPool(Game, blood);
        return splashes.Spawn(at, rotation);
    }

    /// <summary>Index in <see cref="sprBgGame"/> of the background shown.</summary>
    public int BackgroundIndex => indexBG;

    protected internal override void Start()
    {
        loadLevels();
        instanceLevels = this;
        BuildSkinLists();
        Game.Ads.ShowBanner();
        tutorialTouch();
    }

    /// <summary>Builds <see cref="listSkins"/> and <see cref="listSkinsJoint"/> from the skin arrays, by skin set number.</summary>
    public void BuildSkinLists()
    {
        listSkins = [skinsPeoples, skinsMarvel, skinNoel, skinsCarton, skinsMarvel1, skinMario, skinsGhost, skinsOnePiece, skinsZoo];
        listSkinsJoint = [skinsPeoplesJoint, skinsMarvelJoint, skinNoelJoint, skinsCartonJoint, skinsMarvel1Joint, skinMarioJoint, skinsGhostJoint, skinsOnePieceJoint, skinsZooJoint];
    }

    /// <summary>Replaces the current level by a fresh copy of the level the profile points at; sets the texts and the background.</summary>
    public void loadLevels()
    {
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;
        store.Flush(); // the level that ends has all its saves on the disk before the next one starts
        ShowBalance(profile.gemPlayer);
        level = LevelIndex(profile.levelsPlayer, gameLevels.Length);
        Log.Write("level::::::::::::" + level.ToString(CultureInfo.InvariantCulture));
        txtLevels.Text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);

        var parent = posLevels.Transform;
        for (var i = 0; i < parent.ChildCount; i++)
            Destroy(parent.GetChild(i).GameObject);
        Instantiate(gameLevels[level], parent.Position, parent.Rotation, parent);
        btnSkins.SetActive(true);

        profile.indexBg = store.GetInt(StoredKeys.IndexBg, 0);
        indexBG = profile.indexBg;
        if (level != 0 && level % 10 == 0 && !isCreateBG)
        {
            // The turn and its wrap to the first background land as one write.
            store.Group(() =>
            {
                store.SetInt(StoredKeys.IndexBg, indexBG + 1);
                profile.indexBg = store.GetInt(StoredKeys.IndexBg, 0);
                indexBG = profile.indexBg;
                if (indexBG > sprBgGame.Length - 1)
                {
                    store.SetInt(StoredKeys.IndexBg, 0);
                    profile.indexBg = store.GetInt(StoredKeys.IndexBg, 0);
                    indexBG = profile.indexBg;
                }
            });

            isCreateBG = true;
        }

        // A stored background index outside the list (not reached by the turn above) shows the first background.
        if (indexBG < 0 || indexBG >= sprBgGame.Length)
            indexBG = 0;
        imageBG.Sprite = sprBgGame.Length > 0 ? sprBgGame[indexBG] : null;
        HintNext();
    }

    /// <summary>The index of the level template a stored level number plays.</summary>
    public static int LevelIndex(int stored, int count)
    {
        var level = stored > 0 ? stored - 1 : 0; // (int.MinValue - 1 would wrap to the last level)
        // A stored level past the authored ones (or below the first) plays the nearest authored level.
        return Math.Clamp(level, 0, count - 1);
    }

    /// <summary>
    /// The level a start plays first, its background and the crowd's templates of the chosen skin set (for the
    /// loading screen to prepare), or null without levels.
    /// </summary>
    public static (GameObject Template, Sprite? Background, GameObject[]? Crowd)? Upcoming(PreferenceStore store, GameObject[] levels, Sprite[] backgrounds, GameObject[][] people, GameObject[][] extra)
    {
        if (levels.Length == 0)
            return null;
        var bg = store.GetInt(StoredKeys.IndexBg, 0);
        var skin = store.GetInt(StoredKeys.TypeSkinNow, 0);
        var crowd = skin >= 0 && skin < people.Length && skin < extra.Length ? [.. people[skin], .. extra[skin]] : (GameObject[]?)null;
        return (levels[LevelIndex(store.GetInt(StoredKeys.LevelNow, 0), levels.Length)], bg >= 0 && bg < backgrounds.Length ? backgrounds[bg] : null, crowd);
    }

    // The level after this one and the background it turns to, if it turns one: prepared by the renderer while
    // this level plays. A loss plays this level again, whose pictures are made already.
    private void HintNext()
    {
        var next = level + 1;
        var levelHint = posLevels.GetComponent<ShowsNext>() ?? posLevels.AddComponent(new ShowsNext());
        levelHint.Template = next < gameLevels.Length ? gameLevels[next] : null;
        HintCrowd(getInfo.InstanceInfoPlayer!.skinUsing);
        var bg = imageBG.GameObject;
        var bgHint = bg.GetComponent<ShowsNext>() ?? bg.AddComponent(new ShowsNext());
        bgHint.Sprite = null;
        if (next < gameLevels.Length && next % 10 == 0 && sprBgGame.Length > 0)
            bgHint.Sprite = sprBgGame[indexBG + 1 > sprBgGame.Length - 1 ? 0 : indexBG + 1];
    }

    // The crowd a level copies at its start, of skin set `skin`: prepared with the next level (a level's first
    // frames would draw a whole crowd from its shapes while its rasters are made).
    private void HintCrowd(int skin)
    {
        if (listSkins.Length == 0)
            BuildSkinLists();
        var hint = posLevels.GetComponent<ShowsNext>() ?? posLevels.AddComponent(new ShowsNext());
        if (skin < 0 || skin >= listSkins.Length)
        {
            (hint.Copies, crowdSkin) = (null, -1);
        }
        else if (crowdSkin != skin || hint.Copies == null)
        {
            // The same list while the set stays: a new one would make the renderer start its wait again.
            (hint.Copies, crowdSkin) = ([.. listSkins[skin], .. listSkinsJoint[skin]], skin);
        }
    }

    /// <summary>Shows <paramref name="gems"/> on every balance on screen (the top bar's and the win card's TOTAL).</summary>
    public void ShowBalance(int gems)
    {
        txtGemAll.Text = GemMath.Show(gems);
        txtGemWin.Text = txtGemAll.Text;
        // Six characters ("123.4K") still fit the counter's box at a smaller size.
        txtGemAll.FontSize = txtGemAll.Text.Length <= 4 ? 30f : txtGemAll.Text.Length == 5 ? 27f : 24f;
    }

    /// <summary>Gives the level state the templates of skin set <paramref name="typeSkin"/>; other numbers change nothing.</summary>
    public void skinSelected(int typeSkin)
    {
        HintCrowd(typeSkin);
        for (var i = 0; i < listSkins.Length; i++)
        {
            if (i == typeSkin)
            {
                gamemanager.Instance!.peoples = listSkins[typeSkin];
                gamemanager.Instance.peoplesJoint = listSkinsJoint[typeSkin];
            }
        }
    }

    /// <summary>On the first level, shows the hint as the level template's flag says.</summary>
    public void tutorialTouch()
    {
        if (level == 0)
            tutorial1.SetActive(gamemanager.Instance!.isTutorialTouch);
    }
}
