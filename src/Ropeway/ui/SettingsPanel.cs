using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The rows of the settings node beyond the sound toggle: the effects' volume, music on/off and its volume, reduced
/// motion and vibration, each kept in the profile the moment it changes. Usable by keys while the node is open: up and
/// down ("Vertical") choose a row, left and right ("Horizontal") step its volume, Enter or Space ("Submit") switches
/// it; Esc closes the node (<see cref="CancelKey"/>).
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const int RowSound = 0;
    public const int RowMusic = 1;
    public const int RowMotion = 2;
    public const int RowVibration = 3;
    public const int RowCount = 4;

    public eventBtnSetting settings = null!;

    /// <summary>The registered panel of the levels scene.</summary>
    public static SettingsPanel? Instance;

    public UIImage soundBar = null!;
    public UIText soundValue = null!;
    public UIImage musicBar = null!;
    public UIText musicValue = null!;
    public UIImage musicIcon = null!;
    public Sprite musicOn = null!;
    public Sprite musicOff = null!;
    public UIButton motionButton = null!;
    public UIButton vibrationButton = null!;

    /// <summary>The ring round the row the keys act on, shown once a key is used.</summary>
    public UIBox focusRing = null!;

    /// <summary>Canvas height of each row's centre inside the node's background, by row.</summary>
    public float[] rowY = [];

    private float lastVertical;
    private float lastHorizontal;
    private float lastSubmit;

    /// <summary>The row the keys act on.</summary>
    public int Focus { get; private set; }

    /// <summary>A key has been used since the node opened (the ring shows).</summary>
    public bool KeysUsed { get; private set; }

    private PreferenceStore Store => Game.Prefs ?? throw new InvalidOperationException("the preference store is not set");

    protected internal override void Awake() => Instance = this;

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        var v = Input.GetAxis("Vertical");
        var h = Input.GetAxis("Horizontal");
        var submit = Input.GetAxis("Submit");
        var up = v > 0.5f && lastVertical <= 0.5f;
        var down = v < -0.5f && lastVertical >= -0.5f;
        var right = h > 0.5f && lastHorizontal <= 0.5f;
        var left = h < -0.5f && lastHorizontal >= -0.5f;
        var press = submit > 0.5f && lastSubmit <= 0.5f;
        lastVertical = v;
        lastHorizontal = h;
        lastSubmit = submit;
        if (!eventBtnSetting.isOpenNodeSetting || Input.Captured)
        {
            if (!eventBtnSetting.isOpenNodeSetting && KeysUsed)
            {
                KeysUsed = false;
                focusRing.GameObject.SetActive(false);
            }

            return;
        }

        if (!(up || down || left || right || press))
            return;
        if (!KeysUsed)
        {
            // The first key shows where the keys act, on the first row; a first up or down only shows it.
            KeysUsed = true;
            Focus = RowSound;
            if (up || down)
            {
                Refresh();
                return;
            }
        }
        else if (up)
        {
            Focus = (Focus + RowCount - 1) % RowCount;
        }
        else if (down)
        {
            Focus = (Focus + 1) % RowCount;
        }

        if (left || right)
            Step(Focus, right ? 1 : -1);
        if (press)
            Switch(Focus);
        Refresh();
    }

    /// <summary>Switches the row's setting on or off, as its button does.</summary>
    public void Switch(int row)
    {
        audiomanager.instance?.Play("click");
        switch (row)
        {
            case RowSound:
                settings.settingSound();
                break;
            case RowMusic:
                Flip(StoredKeys.MuteMusic, 0);
                break;
            case RowMotion:
                Flip(StoredKeys.ReducedMotion, 0);
                break;
            case RowVibration:
                Flip(StoredKeys.Vibration, 1);
                break;
        }

        Refresh();
    }

    /// <summary>Steps the row's volume by <paramref name="delta"/> tenths (rows without a volume do nothing).</summary>
    public void Step(int row, int delta)
    {
        var (key, fallback) = row switch
        {
            RowSound => (StoredKeys.VolumeSound, PlayerSettings.DefaultSoundVolume),
            RowMusic => (StoredKeys.VolumeMusic, PlayerSettings.DefaultMusicVolume),
            _ => ((string?)null, 0),
        };
        if (key == null)
            return;
        var store = Store;
        var now = Math.Clamp(store.GetInt(key, fallback), 0, PlayerSettings.MaxVolume);
        var next = Math.Clamp(now + delta, 0, PlayerSettings.MaxVolume);
        if (next != now)
            store.SetInt(key, next);
        // Heard at once at the new loudness.
        Game.Audio.EffectsVolume = PlayerSettings.SoundVolume(store) / (float)PlayerSettings.MaxVolume;
        audiomanager.instance?.Play("click");
        Refresh();
    }

    /// <summary>Shows every row as the profile holds it.</summary>
    public void Refresh()
    {
        var store = Store;
        var sound = PlayerSettings.SoundVolume(store);
        var music = PlayerSettings.MusicVolume(store);
        soundBar.FillAmount = sound / (float)PlayerSettings.MaxVolume;
        soundValue.Text = Digits[sound];
        musicBar.FillAmount = music / (float)PlayerSettings.MaxVolume;
        musicValue.Text = Digits[music];
        musicIcon.Sprite = PlayerSettings.MusicOn(store) ? musicOn : musicOff;
        OnOff(motionButton, PlayerSettings.ReducedMotion(store));
        OnOff(vibrationButton, PlayerSettings.Vibration(store));
        focusRing.GameObject.SetActive(KeysUsed);
        if (KeysUsed && (uint)Focus < (uint)rowY.Length)
        {
            var p = focusRing.Transform.LocalPosition;
            focusRing.Transform.LocalPosition = p with { Y = rowY[Focus] };
        }
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    private static readonly Color OnColor = Color.FromHex("#2fbf71");
    private static readonly Color OffColor = Color.FromHex("#6b7280");

    // The word says it, not only the colour.
    private static void OnOff(UIButton button, bool on)
    {
        button.Label = on ? "ON" : "OFF";
        button.Color = on ? OnColor : OffColor;
    }

    private void Flip(string key, int fallback)
    {
        var store = Store;
        store.SetInt(key, store.GetInt(key, fallback) == 1 ? 0 : 1);
    }
}
