namespace Kickstand.Platform.Ads.Presentation;

/// <summary>
/// A rewarded ad: the full-screen card with a countdown; the reward is earned when it reaches zero
/// and the ad can be closed from then on. Closing earlier is not possible from the close button
/// (it shows only after the countdown); taking the ad down earlier earns nothing.
/// </summary>
public sealed class RewardedAdCard : FullScreenAdCard
{
    private Action? _earned;
    private float _rewardSeconds;

    public bool RewardEarned { get; private set; }

    internal static RewardedAdCard Present(string network, string format, double rewardSeconds, Action earned, Action clicked, Action closed)
    {
        var card = Present<RewardedAdCard>(network, format, rewardSeconds, clicked, closed);
        card._rewardSeconds = (float)rewardSeconds;
        card._earned = earned;
        return card;
    }

    protected override void Tick()
    {
        if (RewardEarned || Watched < _rewardSeconds) return;
        RewardEarned = true;
        _earned?.Invoke();
    }

    protected override string StatusText() =>
        RewardEarned ? "Reward earned \u2014 you can close the ad" : $"Reward in {Math.Ceiling(_rewardSeconds - Watched):0} s";
}
