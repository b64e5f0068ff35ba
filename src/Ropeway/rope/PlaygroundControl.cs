
namespace Ropeway.Rope;

/// <summary>
/// The playground's pages: the node rope, the runner and the path editor, one shown at a time under the camera
/// (the others are switched off, so the drag body does not chase a finger meant for another page). Its status line
/// follows the page. Esc (the "Cancel" axis) or the close button goes back to the game.
/// </summary>
public sealed class PlaygroundControl : Behaviour
{
    public static readonly string[] PageNames = ["rope", "run", "path"];

    /// <summary>One root per page, in <see cref="PageNames"/> order.</summary>
    public GameObject[] stations = [];

    /// <summary>What each page is for, shown under the tabs.</summary>
    public string[] hints = [];

    public UIText hint = null!;
    public UIText status = null!;
    public UIButton[] tabs = [];
    public UIButton close = null!;

    public ropescript rope = null!;
    public PlayerMovement runner = null!;
    public pathcreator pathOwner = null!;

    /// <summary>The scene the close button and Esc go back to.</summary>
    public string returnScene = "";

    private int page = -1;
    private int shownCount = -1;
    private int shownGround = -1;

    public int Page => page;

    protected internal override void Awake()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var n = i;
            tabs[i].AddListener(() => Show(n));
        }

        close.AddListener(Leave);
        Show(0);
    }

    protected internal override void Update()
    {
        if (Input.GetAxis("Cancel") > 0f)
        {
            Leave();
            return;
        }

        UpdateStatus();
    }

    /// <summary>Shows page <paramref name="n"/> and switches the others off.</summary>
    public void Show(int n)
    {
        if ((uint)n >= (uint)stations.Length)
            throw new ArgumentOutOfRangeException(nameof(n), n, $"the playground has {stations.Length} pages");
        page = n;
        for (var i = 0; i < stations.Length; i++)
            stations[i].SetActive(i == n);
        var at = stations[n].Transform.Position;
        Game.Camera.Position = new System.Numerics.Vector3(at.X, at.Y, Game.Camera.Position.Z);
        for (var i = 0; i < tabs.Length; i++)
            tabs[i].Color = i == n ? Color.FromHex("#ffb836") : Color.FromHex("#9aa3b5");
        hint.Text = hints[n];
        shownCount = -1;
        shownGround = -1;
        UpdateStatus();
    }

    public void Leave() => Game.Scenes.Load(returnScene);

    // The text changes only when what it shows changes.
    private void UpdateStatus()
    {
        switch (page)
        {
            case 0:
                if (rope.nodes.Count != shownCount)
                {
                    shownCount = rope.nodes.Count;
                    status.Text = "NODES " + shownCount;
                }

                break;
            case 1:
                var ground = runner.groundCheck ? 1 : 0;
                if (ground != shownGround)
                {
                    shownGround = ground;
                    status.Text = runner.groundCheck ? "ON THE GROUND" : "IN THE AIR";
                }

                break;
            case 2:
                var segments = pathOwner.Path?.numsegment ?? 0;
                if (segments != shownCount)
                {
                    shownCount = segments;
                    status.Text = "SEGMENTS " + segments;
                }

                break;
        }
    }
}
