using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Menus;

/// <summary>
/// The "LoadingScene" screen: fills its bar at <see cref="fillSpeed"/>, shows the next loading tip
/// every 1.5 s, and when the bar is full loads the scene the main menu stored under "Scene".
/// </summary>
public sealed class loadingStart : Behaviour
{
    /// <summary>Seconds each tip stays up.</summary>
    public const float TipSeconds = 1.5f;

    /// <summary>Used when the scene gives no usable speed: the bar then fills in 4 s.</summary>
    public const float FallbackFillSpeed = 0.25f;

    /// <summary>Where the screen goes when the stored scene is empty or not in the build.</summary>
    public const string FallbackScene = SceneNames.MainMenu;

    public GameObject? loadingBar;
    public string sceneName = "";
    public Image? fillBar;
    public float fillSpeed;
    public Text? LoadingText;
    public List<string> LoadingTips = [];
    public bool IsFirstScene;
    public AudioSource? BGSound;

    public float tipTimer;
    public int currentTipIndex;
    public bool isComplete;

    protected override void Awake()
    {
        GamePause.ClearSceneHolds();
        if (!IsFirstScene) sceneName = Prefs.GetString(PrefKeys.Scene, "");
    }

    protected override void Start()
    {
        AudioListener.Volume = 1f;
        if (loadingBar.IsAlive()) loadingBar.SetActive(true);
        if (!(fillSpeed > 0f) || float.IsInfinity(fillSpeed))
        {
            Log.For(nameof(loadingStart), $"fill speed {fillSpeed} cannot fill the bar; using {FallbackFillSpeed} per second.");
            fillSpeed = FallbackFillSpeed;
        }
        if (string.IsNullOrEmpty(sceneName) || GameEngine.Current.SceneManager.IndexOf(sceneName) < 0)
        {
            Log.For(nameof(loadingStart), $"no scene \"{sceneName}\" to go on to; going back to \"{FallbackScene}\".");
            sceneName = FallbackScene;
        }
        isComplete = true;
    }

    protected override void Update()
    {
        if (!isComplete) return;
        if (fillBar.IsAlive())
        {
            if (fillBar.FillAmount < 1f) fillBar.FillAmount += fillSpeed * Time.DeltaTime;
            if (fillBar.FillAmount >= 1f && !string.IsNullOrEmpty(sceneName))
            {
                SceneManager.LoadScene(sceneName);
                isComplete = false;
            }
        }
        else
        {
            // Without a bar there is nothing to wait for.
            SceneManager.LoadScene(sceneName);
            isComplete = false;
        }

        tipTimer += Time.DeltaTime;
        if (tipTimer >= TipSeconds && LoadingTips.Count > 0)
        {
            currentTipIndex = (currentTipIndex + 1) % LoadingTips.Count;
            if (LoadingText.IsAlive()) LoadingText.Value = LoadingTips[currentTipIndex];
            tipTimer = 0f;
        }
    }
}
