using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Testing;
using Kickstand.Game.Ads;
using Kickstand.Game.Flow;
using Kickstand.Game.Tests.Ads;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>The end panel's double reward, as a player meets it: a passed level, the button, the ad in the window.</summary>
public sealed class RewardedAdFlowTests
{
    /// <summary>A passed stunt level 1, its success panel up.</summary>
    private static GameSession PassedLevel()
    {
        // The session's networks fill every load and never fail.
        var s = new GameSession("Stunt", 1);
        Assert.True(s.RideToTheEnd(150f), "The level was not passed.");
        s.H.RunFor(1.5f);
        Assert.True(GameSession.Shown("SuccessPanel"));
        // The remote settings arrive on a worker thread in real time, which a headless ride outruns:
        // wait for them and for the rewarded ad they start.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!(AdsManager.instance.IsAlive() && AdsManager.instance.IsMaxRewardedAdReady()))
        {
            Assert.True(DateTime.UtcNow < until, "No rewarded ad was loaded.");
            s.H.Frame();
            Thread.Sleep(1);
        }
        return s;
    }

    private const string Card = "AdFullScreen/AppLovin MAX Rewarded";

    [Fact]
    public void Watching_the_rewarded_ad_to_its_end_doubles_the_level_reward_once()
    {
        using var s = PassedLevel();
        int afterLevel = GlobalPrefs.TotalCoins;
        int reward = int.Parse(s.G.txtReward!.Value, System.Globalization.CultureInfo.InvariantCulture);

        s.Click("SuccessPanel/Panel/DoubleReward");
        // The loading overlay first, holding the keys: Enter does not take the next level meanwhile.
        Assert.True(GameSession.Shown("AdLoading"));
        s.Tap(KeyCode.Enter);
        Assert.True(GameSession.Shown("SuccessPanel"));
        Assert.True(s.H.RunUntil(() => AdOverlay.CurrentFullScreen != null, 3f), "No ad came up.");
        var card = Assert.IsType<RewardedAdCard>(AdOverlay.CurrentFullScreen);
        Assert.Equal(("AppLovin MAX", "Rewarded"), (card.Network, card.Format));
        // The game stands still and is silent behind the ad.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.Equal(afterLevel, GlobalPrefs.TotalCoins);

        Assert.True(s.H.RunUntil(() => card.RewardEarned, 6f));
        s.H.Frames(2);
        Assert.Equal(afterLevel + reward, GlobalPrefs.TotalCoins);
        // The reward handler's time scale 1 waits for the ad to go.
        Assert.Equal(0f, Time.TimeScale);
        s.Click(Card + "/Close");
        s.H.Frames(3);
        Assert.Null(AdOverlay.CurrentFullScreen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.False(GameSession.Shown("DoubleReward"));
        Assert.Equal(reward * 2, int.Parse(s.G.txtReward.Value, System.Globalization.CultureInfo.InvariantCulture));

        // Nothing later pays it again: the next rewarded ad is ridden out too.
        s.H.RunFor(3f);
        s.G.WatchVideo();
        s.H.RunFor(9f);
        if (AdOverlay.CurrentFullScreen is { } again) again.Close();
        s.H.Frames(3);
        Assert.Equal(afterLevel + reward, GlobalPrefs.TotalCoins);
    }

    [Fact]
    public void Closing_the_rewarded_ad_early_pays_nothing_extra()
    {
        using var s = PassedLevel();
        int afterLevel = GlobalPrefs.TotalCoins;

        s.Click("SuccessPanel/Panel/DoubleReward");
        Assert.True(s.H.RunUntil(() => AdOverlay.CurrentFullScreen is { CanClose: true }, 6f));
        var card = (RewardedAdCard)AdOverlay.CurrentFullScreen!;
        s.Click(Card + "/Close");
        s.H.RunFor(8f);
        Assert.False(card.RewardEarned);
        Assert.Equal(afterLevel, GlobalPrefs.TotalCoins);
        Assert.True(GameSession.Shown("DoubleReward"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.H.Engine.Input.KeysBlocked);
    }
}
