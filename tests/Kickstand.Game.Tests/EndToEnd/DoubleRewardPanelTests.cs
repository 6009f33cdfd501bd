using System.Globalization;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>The end panel's reward lines add up, before and after the double reward, and match the coins paid.</summary>
public sealed class DoubleRewardPanelTests
{
    private static int Shown(Kickstand.Engine.UI.Text? label) => int.Parse(label!.Value, CultureInfo.InvariantCulture);

    [Fact]
    public void The_reward_lines_add_up_to_the_total_paid_before_and_after_the_double_reward()
    {
        using var s = new GameSession("Stunt", 1);
        int start = GlobalPrefs.TotalCoins;
        s.G.LevelUP(0f);
        Assert.True(s.H.RunUntil(() => GameSession.Shown("SuccessPanel"), 3f));
        int paid = GlobalPrefs.TotalCoins - start;
        Assert.Equal(Shown(s.G.txtLevelCompleteTotalCoins) + Shown(s.G.txtBonus), Shown(s.G.txtReward));
        Assert.Equal(paid, Shown(s.G.txtReward));

        // The ad's reward arrives: the level's reward is paid once more, and the panel shows the doubled sum.
        s.G.onCoins2X();
        s.H.Frames(2);
        Assert.Equal(start + 2 * paid, GlobalPrefs.TotalCoins);
        Assert.Equal(2 * paid, Shown(s.G.txtReward));
        Assert.Equal(Shown(s.G.txtLevelCompleteTotalCoins) + Shown(s.G.txtBonus), Shown(s.G.txtReward));

        // A second delivery pays nothing and changes nothing shown.
        s.G.onCoins2X();
        Assert.Equal(start + 2 * paid, GlobalPrefs.TotalCoins);
        Assert.Equal(2 * paid, Shown(s.G.txtReward));
        Assert.Equal(Shown(s.G.txtLevelCompleteTotalCoins) + Shown(s.G.txtBonus), Shown(s.G.txtReward));
    }
}
