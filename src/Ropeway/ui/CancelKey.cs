
namespace Ropeway.Ui;

/// <summary>
/// The back key (Esc on the desktop, reported as the "Cancel" axis) closes the open popup: a teaching card first, then
/// the settings node, else the skin collection, the level map, the pause menu. On a result card it backs out to the
/// level map; in play it opens the pause menu. While an advert covers the screen the key does nothing.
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
        // Under an advert card the key is the card's: the popups beneath stay as they are.
        if (!pressed || MenuKeys.AdvertShowing(Game) || (Input.Captured && !PauseMenu.Holding))
            return;
        if (HintCard.Instance is { Showing: not null, IsDestroyed: false } hint && hint.Game == Game)
        {
            hint.Dismiss();
            return;
        }

        // The pause menu stands over everything beneath it, popups included, which stand still (their closing
        // animations too) until it resumes: it goes first.
        if (PauseMenu.Instance is { IsOpen: true, IsDestroyed: false } paused && paused.Game == Game)
        {
            paused.Close();
            return;
        }

        if (eventBtnSetting.isOpenNodeSetting)
        {
            settings.eventActiveNodeSetting();
            return;
        }

        var skins = eventSkins.instanceEvenSkins;
        if (skins?.popupSkins is { } popup && popup.ActiveInHierarchy && !skins.IsDestroyed)
        {
            skins.closePopupSkin();
            return;
        }

        // Then the menus: the map closes, the pause menu resumes; a result card backs out to the map; in play the
        // key pauses.
        if (LevelMap.Instance is { IsOpen: true } map)
            map.Close();
        else if (PauseMenu.Instance is { IsOpen: true } pause)
            pause.Close();
        else if (MenuKeys.ResultOpen)
            LevelMap.Instance?.Open();
        else
            PauseMenu.Instance?.Open();
    }
}
