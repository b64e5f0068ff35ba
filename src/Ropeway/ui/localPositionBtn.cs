using System.Numerics;

namespace Ropeway.Ui;

/// <summary>
/// The button guard: when a touch begins, records whether it began on the skip button, the settings button or the
/// settings background, so that pressing them neither releases people nor folds the settings node away, and whether
/// the settings node was open, so that the touch that folds it away releases nobody either. The flags hold until the
/// next touch begins.
/// </summary>
/// <remarks>
/// The watched objects are user-interface widgets, placed in canvas units, while this guard asks the physics world.
/// Each watched widget therefore has a collider object in the world, named after it with a suffix (the name test is
/// a substring test, so "btnSettingCollider" counts as "btnSetting"), which <see cref="UiWorldCollider"/> keeps at
/// the world point under the widget and at the widget's size.
/// </remarks>
public sealed class localPositionBtn : Behaviour
{
    /// <summary>The registered guard.</summary>
    public static localPositionBtn? Instance;

    /// <summary>The skip button.</summary>
    public GameObject btnSkip = null!;

    /// <summary>The settings button.</summary>
    public GameObject btnSetting = null!;

    /// <summary>The background of the settings node.</summary>
    public GameObject bgSetting = null!;

    /// <summary>The current touch began on the skip button.</summary>
    public bool isBtnSkip;

    /// <summary>The current touch began on the settings button.</summary>
    public bool isBtnSetting;

    /// <summary>The current touch began on the settings background.</summary>
    public bool isBgSetting;

    /// <summary>
    /// The current touch began with the settings node open. Recorded before the node reads this frame's touch (the
    /// guard runs first), since a touch elsewhere folds the node in its first frame.
    /// </summary>
    public bool isOpenSetting;

    protected internal override void Awake() => Instance = this;

    protected internal override void Update()
    {
        if (!Input.PointerPressed)
            return;
        isOpenSetting = eventBtnSetting.isOpenNodeSetting;
        var skipName = btnSkip.Name;
        var settingName = btnSetting.Name;
        var bgName = bgSetting.Name;
        var world = Game.Camera.ScreenToWorld(Input.PointerScreenPosition);
        var hit = Physics.Raycast(new Vector2(world.X, world.Y), Vector2.Zero, layerMask: PhysicsLayers.Everything);
        if (hit.Collider != null)
        {
            var name = hit.Collider.GameObject.Name;
            isBtnSkip = name.Contains(skipName, StringComparison.Ordinal);
            isBtnSetting = name.Contains(settingName, StringComparison.Ordinal);
            isBgSetting = name.Contains(bgName, StringComparison.Ordinal);
        }
        else
        {
            isBtnSkip = false;
            isBtnSetting = false;
            isBgSetting = false;
        }
    }
}
