namespace Kickstand.Game.Ads;

/// <summary>
/// One retried format of one network in the ad manager: the network it loads from, the remote
/// setting that decides whether that network serves the format, the loader that the retry rule
/// calls by name, and that loader's failed loads in a row.
/// </summary>
internal sealed class AdSlot(AdNetwork network, Func<AdNetwork> setting, string loaderName, Action load)
{
    /// <summary>The network this slot loads from.</summary>
    public AdNetwork Network { get; } = network;

    /// <summary>The name the retry rule calls the loader by.</summary>
    public string LoaderName { get; } = loaderName;

    /// <summary>Failed loads in a row since the last one that loaded.</summary>
    public int RetryAttempt;

    /// <summary>The format's remote setting picks this slot's network now.</summary>
    public bool IsOn => setting() == Network;

    /// <summary>Calls the slot's loader, which applies its own tests again.</summary>
    public void Load() => load();

    /// <summary>A load came back with an ad: the back-off starts over.</summary>
    public void Loaded() => RetryAttempt = 0;
}
