using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>A player who closes every full-screen ad as soon as its close button shows.</summary>
internal sealed class AdDismisser : Behaviour
{
    public int Closed { get; private set; }

    /// <summary>Puts the player on the running engine; the object lives across scene loads.</summary>
    public static AdDismisser Attach()
    {
        var go = new GameObject("AdDismisser");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<AdDismisser>();
    }

    protected override void Update()
    {
        if (AdOverlay.CurrentFullScreen is not { CanClose: true } card) return;
        card.Close();
        Closed++;
    }
}
