/*
 * Opens each kind of advert from the code behind its button and checks that the card and the
 * advert object name the same reward, while an interstitial shows no purpose and no progress bar.
 */
using Ropeway.Profile;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class RewardPurposeTests
{
    [Theory]
    [InlineData("skip", "Watch to skip this level")]
    [InlineData("x5", "Watch for 5\u00d7 gems")]
    [InlineData("gift", "Watch for +50 gems")]
    [InlineData("interstitial", "")]
    public void The_card_says_what_a_rewarded_video_is_for_and_an_interstitial_offers_nothing(string button, string purpose)
    {
        using var r = new ShellRig(s => s.SetInt(StoredKeys.LevelNow, 3));
        // The five-fold reward belongs to a won level, so the win has to come first.
        if (button == "x5")
            r.Win();
        Action press = button switch
        {
            "skip" => r.Buttons.eventSkipLevel,
            "x5" => r.Buttons.eventX5Coint,
            "gift" => r.Buttons.eventGiveCoint,
            _ => () => r.Ads.ShowInterstitial(_ => { }),
        };
        press();
        r.Frames(2);
        Assert.Equal(purpose, r.Ads.Purpose);
        var shown = r.Game.Find("txtAdPurpose")!.GetComponent<UIText>()!;
        Assert.Equal(purpose, shown.Text);
        // The progress bar must be visible exactly when there is a purpose text; a missing object
        // counts as not visible.
        Assert.Equal(purpose.Length > 0, r.Game.Find("adProgressBar") is { ActiveInHierarchy: true });
    }
}
