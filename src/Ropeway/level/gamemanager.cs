using System.Collections;
using System.Globalization;
using System.Numerics;
using Ropeway.Profile;
using Ropeway.Riders;
using Ropeway.Ui;

namespace Ropeway.Level;

/// <summary>
/// State of the level being played, one per level copy: creates the crowd on the start platform and the extra people
/// along the route, releases the people one by one while the rope is locked and the finger held, builds the waypoint
/// path from the rope, and keeps the counters that decide the win and the loss.
/// </summary>
public sealed class gamemanager : Behaviour
{
    /// <summary>Bound of the waypoint path (the rope's points); a rope of more points is not taken.</summary>
    public const int MaxWaypoints = 1 << 16;

    /// <summary>Number of the level being played, counted from 1.</summary>
    public int levelNow;

    /// <summary>The rope parent: one child per rope segment.</summary>
    public GameObject ropeparent = null!;

    /// <summary>The waypoint path; riders hold this same list.</summary>
    public List<Vector3> wapoints = [];

    /// <summary>Templates of the crowd's people (the chosen skin set replaces them).</summary>
    public GameObject[] peoples = [];

    /// <summary>Templates of the extra people who wait along the route.</summary>
    public GameObject[] peoplesJoint = [];

    /// <summary>The rope is locked: the path is rebuilt from the rope every frame.</summary>
    public bool locked;

    /// <summary>The current level's state object, set when the level copy is created.</summary>
    public static gamemanager? Instance;

    /// <summary>The crowd, in release order.</summary>
    public List<GameObject> peopleparent = [];

    /// <summary>The arrivals, in arrival order.</summary>
    public List<GameObject> reachedpeople = [];

    /// <summary>Parent object of the crowd.</summary>
    public GameObject people = null!;

    /// <summary>Seconds of held release between two people.</summary>
    public const float ReleaseInterval = 0.1f;

    // A countdown summed from float frame times lands a hair either side of zero: near enough is due.
    private const float ReleaseSlack = 1e-4f;

    // Seconds of held release time left before the next person goes.
    private float time;

    /// <summary>Arrivals placed on the target so far.</summary>
    public int childs;

    /// <summary>Size of the crowd created at level start.</summary>
    public int spawnpeople;

    /// <summary>People released so far; index in <see cref="peopleparent"/> of the next one.</summary>
    public int spawnedno;

    /// <summary>Arrival count.</summary>
    public int peoplereached;

    /// <summary>Stacking cursor: position of the last arrival placed on the target.</summary>
    public float posX;

    public float posY;

    private bool limitreached;
    private bool limitreached1;

    /// <summary>The finish marker on the target.</summary>
    public GameObject lastpos = null!;

    /// <summary>The spawn marker on the start platform; the crowd creation walks it.</summary>
    public GameObject startpos = null!;

    private int layer;

    /// <summary>Riders that have run their first frame.</summary>
    public int sent;

    /// <summary>People not yet resolved (arrived or dead).</summary>
    public int recived;

    /// <summary>The level's quota: the number of arrivals that wins it.</summary>
    public int peopletofinish;

    private bool levelpass;

    /// <summary>Riders that have started to climb the rope.</summary>
    public int playerssent;

    private bool isShowPanelWin;

    // A skip has put filler entries into the arrival list.
    private bool skipFilled;

    // Where the arrivals counter stands.
    private Vector3 posTextPeople;

    // Direction of the spawn marker's next step: true steps -x.
    private bool sortPeople;

    /// <summary>Hint shown on the first level; hidden when the handle reaches the target.</summary>
    public GameObject? tutorial;

    /// <summary>On level 1: true from the handle reaching the target until the first person goes.</summary>
    public bool isTutorialTouch;

    /// <summary>Gems for winning the level.</summary>
    public int gemGiveWin = 10;

    /// <summary>Parent whose children mark the places where extra people wait.</summary>
    public GameObject? listPointPeopleJont;

    /// <summary>The level has extra people waiting along the route.</summary>
    public bool isJointPeople;

    /// <summary>People currently on the rope.</summary>
    public int indexPeopleOnRope;

    /// <summary>Every death of this level and what caused it.</summary>
    public DeathRecord deaths = new();

    protected internal override void Awake()
    {
        wapoints = [];
        peopleparent = [];
        reachedpeople = [];
        deaths = new DeathRecord();
        Instance = this;
    }

    protected internal override void Start()
    {
        LoadGameLevels.instanceLevels!.skinSelected(getInfo.InstanceInfoPlayer!.skinUsing);
        layer = 0;
        sent = 0;
        recived = spawnpeople;
        posX = -2.5f;
        posY = -3.2f;
        var stored = getInfo.InstanceInfoPlayer.levelsPlayer;
        levelNow = stored != 0 ? stored : 1;
        // A stored level outside the authored ones loads the nearest authored level; play it under its own number,
        // so that its title, its payment and the advance from it are those of the level on screen.
        var authored = LoadGameLevels.instanceLevels.gameLevels.Length;
        if (levelNow > authored)
            levelNow = authored;
        else if (levelNow < 1)
            levelNow = 1;
        createpeople();
        checkpeople();
        hideResultPanels();
        isTutorialTouch = false;
        StartCoroutine(setPositionTextPeople());
    }

    /// <summary>Creates the extra people, then the crowd in a band walked back and forth from the spawn marker.</summary>
    public void createpeople()
    {
        sortPeople = true;
        if (isJointPeople)
            createPeoplesJoint();
        var marker = startpos.Transform;
        for (var i = 0; i < spawnpeople; i++)
        {
            if (i % 10 == 0)
                sortPeople = !sortPeople;
            var p = marker.Position;
            marker.Position = new Vector3(p.X + (sortPeople ? -0.1f : 0.1f), p.Y, p.Z);
            var template = peoples[Random.Range(0, peoples.Length)];
            Log.Write(peoples.Length.ToString(CultureInfo.InvariantCulture) + "LENGTHTHTHT");
            var copy = Instantiate(template, marker.Position, marker.Rotation);
            Log.Write(i == 0 ? "one" : "greater than one..");
            copy.Transform.SetParent(people.Transform);
        }
    }

    /// <summary>Puts one random extra person on each waiting point, as the point's child.</summary>
    public void createPeoplesJoint()
    {
        var points = listPointPeopleJont!.Transform;
        for (var i = 0; i < points.ChildCount; i++)
        {
            var point = points.GetChild(i);
            var template = peoplesJoint[Random.Range(0, peoplesJoint.Length)];
            Instantiate(template, point.Position, point.Rotation, point);
        }
    }

    /// <summary>Collects the crowd in creation order and stops everybody until released.</summary>
    public void checkpeople()
    {
        var crowd = people.Transform;
        for (var i = 0; i < crowd.ChildCount; i++)
            peopleparent.Add(crowd.GetChild(i).GameObject);
        foreach (var person in peopleparent)
        {
            var rider = person.GetComponent<follow>();
            if (rider != null)
                rider.Enabled = false;
        }
    }

    /// <summary>
    /// Runs in every frame in which the release is held: the first person goes at once, the next every 0.1 s of held
    /// time. The countdown carries what a frame overshoots, so the cadence does not depend on the frame time.
    /// </summary>
    public void timer()
    {
        if (spawnedno >= peopleparent.Count)
            return;
        if (time <= ReleaseSlack)
        {
            activepeople(spawnedno);
            time += ReleaseInterval;
            Log.Write("spawn people");
        }

        time -= Time.DeltaTime;
    }

    /// <summary>Releases person <paramref name="i"/>: from its next frame it rides.</summary>
    public void activepeople(int i)
    {
        var rider = peopleparent[i].GetComponent<follow>();
        if (rider != null)
            rider.Enabled = true;
        Log.Write("Come On...!!");
        spawnedno++;
        if (levelNow <= 1)
            isTutorialTouch = false;
    }

    /// <summary>
    /// Makes the waypoint path the rope as it hangs now: every segment's front band point, then the last one's back
    /// band point. Riders follow the rope it is drawn as, also where a moving bar carries one of its bends.
    /// </summary>
    public void calculate()
    {
        var rope = ropeparent.Transform;
        var n = rope.ChildCount;
        if (n == 0 || n + 1 > MaxWaypoints)
            return;
        // Refilled in place: the riders hold this same list.
        wapoints.Clear();
        RopeSegment? last = null;
        for (var i = 0; i < n; i++)
        {
            var segment = rope.GetChild(i).GameObject.GetComponent<RopeSegment>();
            if (segment == null)
                continue;
            wapoints.Add(segment.FrontBandPoint);
            last = segment;
        }

        if (last != null)
            wapoints.Add(last.BackBandPoint);
    }

    /// <summary>On the first level, hides the hint once the handle has reached the target.</summary>
    public void hideTutorial()
    {
        if (levelNow <= 1)
        {
            tutorial?.SetActive(false);
            isTutorialTouch = true;
        }
    }

    /// <summary>Gives person <c>layer</c> the sorting order <c>layer</c> and steps the cursor down.</summary>
    public void changelayer()
    {
        if (layer >= 0 && layer < peopleparent.Count)
        {
            var sprite = peopleparent[layer].GetComponent<SpriteRenderer>();
            if (sprite != null)
                sprite.SortingOrder = layer;
        }

        layer--;
    }

    /// <summary>Shows the arrivals counter at the level's "posTextPeople" 0.1 s after the level starts.</summary>
    public IEnumerator setPositionTextPeople()
    {
        yield return new WaitForSeconds(0.1f);
        posTextPeople = Game.Find("posTextPeople")!.Transform.Position;
        var counter = LoadGameLevels.instanceLevels!.txtPeople;
        counter.Transform.Position = posTextPeople;
        counter.SetActive(true);
        counter.GetComponent<UIText>()!.Text = peopleCounterText();
    }

    /// <summary>Arrivals over quota, as the counter shows them ("4 / 12").</summary>
    public string peopleCounterText() =>
        reachedpeople.Count.ToString(CultureInfo.InvariantCulture) + " / " + peopletofinish.ToString(CultureInfo.InvariantCulture);

    // Both result panels start hidden at every level start (a scene without them has nothing to hide).
    private static void hideResultPanels()
    {
        panelWin.InstancePanelWin?.activeFalsePanelWin();
        panelLose.InstancePanelLose?.activeFalsePanelLose();
    }

    // ---- arrivals, finish rule and level advance ----------------------------------------------------------

    /// <summary>Whether the advance to the next level has been requested (read by the state dump).</summary>
    public bool LevelPass => levelpass;

    /// <summary>Whether the win sequence has started (read by the state dump).</summary>
    public bool IsShowPanelWin => isShowPanelWin;

    /// <summary>
    /// Places arrival <paramref name="i"/> on the target's stack (rows of ten, ten, then the rest), plays the
    /// arrival sound, refreshes the counter and runs the finish test. The caller has appended the arrival to
    /// <see cref="reachedpeople"/> and passes <see cref="childs"/> and <see cref="lastpos"/>; afterwards it raises
    /// <see cref="childs"/> and sets <see cref="posX"/>, <see cref="posY"/> to where the arrival now stands.
    /// </summary>
    public void lastposchange(int i, GameObject pos)
    {
        var arrival = ArrivalAt(i)?.Transform;
        var marker = pos.Transform;
        if (i == 0)
        {
            Place(arrival, lastpos.Transform.Position);
        }
        else if (i <= 9)
        {
            marker.Position = new Vector3(posX + 0.1f, posY, 0.08f);
            Place(arrival, marker.Position);
        }
        else
        {
            if (!limitreached)
            {
                posX = FirstArrival().Transform.Position.X;
                posY = marker.Position.Y + 0.1f;
                marker.Position = new Vector3(posX + 0.1f, posY, 0.08f);
                limitreached = true;
                Place(arrival, new Vector3(posX, posY, 0.8f));
            }
            else if (childs <= 19)
            {
                Place(arrival, new Vector3(posX + 0.1f, posY, 0.8f));
            }

            if (i >= 20)
            {
                // Every row from the third on holds ten too and starts above the last, so that a big crowd stacks
                // up on the deck instead of running off it.
                if (!limitreached1 || i % 10 == 0)
                {
                    posX = FirstArrival().Transform.Position.X;
                    posY = marker.Position.Y + 0.1f;
                    marker.Position = new Vector3(posX + 0.1f, posY, 0.08f);
                    limitreached1 = true;
                    Log.Write("next x");
                    Place(arrival, new Vector3(posX, posY, 0.8f));
                }
                else
                {
                    Log.Write("next x_continous");
                    Place(arrival, new Vector3(posX + 0.1f, posY, 0.8f));
                }
            }
        }

        Log.Write(marker.Position.ToString(null, CultureInfo.InvariantCulture));
        audiomanager.instance?.PlayArrival(getInfo.InstanceInfoPlayer!.isMuteSound);
        Log.Write("wroked...!!!");
        peoplereached++;
        LoadGameLevels.instanceLevels!.txtPeople.GetComponent<UIText>()!.Text = peopleCounterText();
        checkFinishGame();
        if (isShowPanelWin && panelWin.InstancePanelWin is { } open && open.gameWinPanel.ActiveSelf)
        {
            open.ShowResult(this);
            StoreStars(getInfo.InstanceInfoPlayer!);
        }
    }

    // After a skip, the arrival list holds this object as filler behind the real arrivals, so its indices no longer
    // follow `childs`: the person arriving is the list's last entry (callers append it first), and it is what gets
    // placed, for this and every later arrival. The level's own object is never stacked.
    private GameObject? ArrivalAt(int i)
    {
        var entry = skipFilled ? reachedpeople[^1] : reachedpeople[i];
        return ReferenceEquals(entry, GameObject) ? null : entry;
    }

    // Arrival 0, where the rows start: after a skip, the first real person in the list rather than the filler.
    private GameObject FirstArrival()
    {
        if (skipFilled)
        {
            foreach (var p in reachedpeople)
            {
                if (!ReferenceEquals(p, GameObject))
                    return p;
            }
        }

        return reachedpeople[0];
    }

    private static void Place(Transform? arrival, Vector3 position)
    {
        if (arrival != null)
            arrival.Position = position;
    }

    /// <summary>The finish test after every arrival and death: win (and advance when asked), or loss.</summary>
    public void checkFinishGame()
    {
        if (reachedpeople.Count >= peopletofinish)
        {
            if (!isShowPanelWin)
                StartCoroutine(showPanelWin());
            if (levelpass)
            {
                loadlevel();
                levelpass = false;
            }
        }
        else if (recived <= 0 && playerssent == spawnpeople)
        {
            panelLose.InstancePanelLose!.activeTruePanelLose();
        }
    }

    /// <summary>The win sequence: after 1 s, pay the first win of this level, then open the win panel.</summary>
    public IEnumerator showPanelWin()
    {
        isShowPanelWin = true;
        yield return new WaitForSeconds(1f);
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;
        // The profile's level, a fresh profile's 0 read as 1, is levelNow, except past the authored levels, where
        // levelNow is the level loaded; that level's number is the one stored below, so it is the one compared.
        var c = levelNow;
        var win = panelWin.InstancePanelWin!;
        var x5 = eventBtnNextReloadLevel.instanceEventBtnNext!.btnX2Gem;
        // A level at or below the last one that paid has paid already: a replay from the map pays nothing.
        if (c <= profile.levelsPlayed)
        {
            win.txtGemWin.Text = "+0";
            x5.Interactable = false;
        }
        else
        {
            win.txtGemWin.Text = "+" + gemGiveWin.ToString(CultureInfo.InvariantCulture);
            // The gems and the mark that this level paid land in one write: a crash between them would pay again.
            store.Group(() =>
            {
                store.SetInt(StoredKeys.PointGem, GemMath.Add(profile.gemPlayer, gemGiveWin));
                profile.gemPlayer = store.GetInt(StoredKeys.PointGem, 0);
                store.SetInt(StoredKeys.LevelNow, levelNow);
                profile.levelsPlayer = store.GetInt(StoredKeys.LevelNow, 0);
                store.SetInt(StoredKeys.LeverPlayed, levelNow);
                profile.levelsPlayed = store.GetInt(StoredKeys.LeverPlayed, levelNow);
                StoreStars(profile);
            });
            x5.Interactable = true;
        }

        StoreStars(profile);
        win.activeTruePanelWin();
        var loader = LoadGameLevels.instanceLevels!;
        // The balance at the top of the screen stays in sight above the panel: it shows the win's payment too.
        loader.ShowBalance(profile.gemPlayer);
        loader.txtPeople.SetActive(false);
    }

    /// <summary>People of the level: the crowd and the extra people waiting along the route.</summary>
    public int People => spawnpeople + (isJointPeople && listPointPeopleJont != null ? listPointPeopleJont.Transform.ChildCount : 0);

    /// <summary>Real arrivals (a skip's filler entries are not people).</summary>
    public int Arrivals => skipFilled ? childs : reachedpeople.Count;

    /// <summary>Stars of this level's result so far: 0 until won; a skipped level is one star.</summary>
    public int Stars
    {
        get
        {
            if (!isShowPanelWin)
                return 0;
            if (skipFilled)
                return 1;
            var thresholds = GetComponent<LevelStars>();
            return thresholds?.StarsFor(Arrivals, peopletofinish) ?? 1;
        }
    }

    // The level's best stars stay in the profile: arrivals after the win can still raise them while the panel is up.
    private void StoreStars(getInfo profile)
    {
        LevelProgress.RaiseStars(profile.Store, levelNow, Stars);
    }

    /// <summary>Advances the stored level by one and loads it.</summary>
    public void loadlevel()
    {
        levelNow++;
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;

        // The new level and the background it may turn land together.
        store.Group(() =>
        {
            store.SetInt(StoredKeys.LevelNow, levelNow);
            profile.levelsPlayer = store.GetInt(StoredKeys.LevelNow, 0);
            LoadGameLevels.instanceLevels!.loadLevels();
        });
        isShowPanelWin = false;
    }

    /// <summary>Loads the level the profile points at again.</summary>
    public void retrylevel() => LoadGameLevels.instanceLevels!.loadLevels();

    /// <summary>Same as <see cref="retrylevel"/>.</summary>
    public void retrybutton() => LoadGameLevels.instanceLevels!.loadLevels();

    /// <summary>Requests the advance and runs the finish test.</summary>
    public void levelpassmethod()
    {
        levelpass = true;
        checkFinishGame();
    }

    /// <summary>After a watched skip video: fills the arrivals up to the quota and runs the finish test.</summary>
    public void winSkipLevel()
    {
        skipFilled = true;
        for (var n = 0; n < peopletofinish; n++)
            reachedpeople.Add(GameObject);
        checkFinishGame();
    }
}

