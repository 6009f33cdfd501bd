using System.Collections;
using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Menus;

/// <summary>
/// The first scene's screen. On the first run it shows the consent panel until the player accepts;
/// then (and at once on later runs) it fills the loading bar for about 13 s and opens the main menu.
/// </summary>
public sealed class AdsConsentFirstController : Behaviour
{
    public const int MainMenuBuildIndex = 1;

    public GameObject? consentpanel;
    public GameObject? Loading;
    public Image? LoadBar;
    public string PrivacyLink = StoreLinks.Privacy;

    // The bar sequence runs once, however often accept is pressed.
    private bool _waiting;

    protected override void Start()
    {
        GamePause.ClearSceneHolds();
        if (Prefs.GetInt(PrefKeys.ConsentAd, 0) == 0)
        {
            Consent1Load();
            return;
        }
        if (consentpanel.IsAlive()) consentpanel.SetActive(false);
        if (Loading.IsAlive()) Loading.SetActive(true);
        BeginWait();
    }

    public void Consent1Load()
    {
        if (Loading.IsAlive()) Loading.SetActive(false);
    }

    /// <summary>The accept button.</summary>
    public void Okbutton()
    {
        if (_waiting) return;
        if (Loading.IsAlive()) Loading.SetActive(true);
        if (consentpanel.IsAlive()) consentpanel.SetActive(false);
        Prefs.SetInt(PrefKeys.ConsentAd, 1);
        // Kept at once: a game closed during the bar still knows the player accepted.
        Prefs.Save();
        BeginWait();
    }

    /// <summary>The privacy button.</summary>
    public void PrivacyOpen() => LinkNotice.Open(PrivacyLink);

    /// <summary>True once the bar is on its way to the main menu.</summary>
    public bool IsWaiting => _waiting;

    private void BeginWait()
    {
        _waiting = true;
        StartSequence(WaitForMainMenu());
    }

    private float Fill(float without) => LoadBar.IsAlive() ? LoadBar.FillAmount : without;

    public IEnumerator WaitForMainMenu()
    {
        if (LoadBar.IsAlive()) LoadBar.FillAmount = 0f;
        yield return Wait.Seconds(4f);
        // Steps of 0.01 in float arithmetic: the ninetieth leaves 0.8999994, so the bar takes 91.
        float fill = 0f;
        while ((double)Fill(fill) < 0.9)
        {
            fill = Fill(fill) + 0.01f;
            if (LoadBar.IsAlive()) LoadBar.FillAmount = fill;
            yield return Wait.Seconds(0.1f);
        }
        SceneManager.LoadScene(MainMenuBuildIndex);
    }
}

/// <summary>A splash screen's component: its sequence only waits for the next frame.</summary>
public sealed class Splash : Behaviour
{
    protected override void Start() => StartSequence(InitialAds());

    public IEnumerator InitialAds()
    {
        yield return null;
    }

    protected override void Update() { }
}
