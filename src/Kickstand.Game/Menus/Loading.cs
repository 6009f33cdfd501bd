using System.Collections;
using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Menus;

/// <summary>
/// The "4_Loading" screen: loads the gameplay scene (build index 3) in the background and lets it
/// take over once the bar, filling at <see cref="fillSpeed"/> per second, reaches 0.99.
/// </summary>
public sealed class Loading : Behaviour
{
    public const int GameplayBuildIndex = 3;
    public const string BuiltInScene = "5_MainScene";

    /// <summary>What loads at once without a bar when neither the stored name nor the built-in one is a scene.</summary>
    public const string FallbackScene = SceneNames.GamePlayScene;

    public string sceneName = BuiltInScene;
    public Image? imgLoadingFill;
    public float fillSpeed = 0.1f;
    public AsyncOperation? async;

    protected override void Awake() => sceneName = Prefs.GetString(PrefKeys.Mode, BuiltInScene);

    protected override void Start()
    {
        GamePause.ClearSceneHolds();
        if (!imgLoadingFill.IsAlive())
        {
            string target = GameEngine.Current.SceneManager.IndexOf(sceneName) >= 0 ? sceneName : FallbackScene;
            if (target != sceneName) Log.For(nameof(Loading), $"\"{sceneName}\" is no scene; loading \"{target}\".");
            SceneManager.LoadScene(target);
            Enabled = false;
            return;
        }
        fillSpeed = Math.Clamp(fillSpeed, 0.01f, 0.5f);
        imgLoadingFill.FillAmount = 0f;
        StartSequence(StartLoading());
    }

    public IEnumerator StartLoading()
    {
        yield return Wait.EndOfFrame;
        async = SceneManager.LoadSceneAsync(GameplayBuildIndex);
        async.AllowSceneActivation = false;
    }

    protected override void Update()
    {
        if (!imgLoadingFill.IsAlive()) return;
        if (imgLoadingFill.FillAmount < 0.99f) imgLoadingFill.FillAmount += Time.DeltaTime * fillSpeed;
        else
        {
            imgLoadingFill.FillAmount = 1f;
            if (async != null) async.AllowSceneActivation = true;
        }
    }
}
