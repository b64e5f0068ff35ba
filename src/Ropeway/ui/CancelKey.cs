using Ropeway.Platform;

namespace Ropeway.Ui;

/// <summary>
/// The back key (Esc on the desktop, reported as the "Cancel" axis) closes the open popup: the settings node first,
/// else the skin collection. Result panels are not popups; they stay until a button is pressed.
/// </summary>
public sealed class CancelKey : Behaviour
{
    public eventBtnSetting settings = null!;

    private bool wasDown;

    protected internal override void Update()
    {
        var down = Input.GetAxis("Cancel") > 0f;
        var pressed = down && !wasDown;
        wasDown = down;
        if (!pressed)
            return;
        if (eventBtnSetting.isOpenNodeSetting)
        {
            settings.eventActiveNodeSetting();
            return;
        }

        var skins = eventSkins.instanceEvenSkins;
        if (skins?.popupSkins is { } popup && popup.ActiveInHierarchy && !skins.IsDestroyed)
            skins.closePopupSkin();
    }
}
