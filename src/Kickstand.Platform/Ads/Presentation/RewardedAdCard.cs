namespace Kickstand.Platform.Ads.Presentation;

/// <summary>
/// A rewarded ad: the full-screen card with a countdown; the reward is earned when it reaches zero.
/// The ad can be closed after the skip delay; closing it before the countdown ends earns nothing,
/// and the card says so.
/// </summary>
public sealed class RewardedAdCard : FullScreenAdCard
{
    private Action? _earned;
    private float _rewardSeconds;

    public bool RewardEarned { get; private set; }

    internal static RewardedAdCard Present(string network, string format, double skipSeconds, double rewardSeconds, Action earned,
        Action clicked, Action closed, int pick = 0)
    {
        return Present<RewardedAdCard>(network, format, Math.Min(skipSeconds, rewardSeconds), clicked, closed, pick, card =>
        {
            card._rewardSeconds = (float)rewardSeconds;
            card._earned = earned;
        });
    }

    protected override string CloseCaption => "CLOSE";

    protected override void Tick()
    {
        if (RewardEarned || Watched < _rewardSeconds) return;
        RewardEarned = true;
        _earned?.Invoke();
    }

    protected override string StatusText()
    {
        if (RewardEarned) return "Reward earned \u2014 you can close the ad";
        string left = $"Reward in {Math.Ceiling(_rewardSeconds - Watched):0} s";
        return CanClose ? left + " \u2014 closing now earns nothing" : left;
    }
}
