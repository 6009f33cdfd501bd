using System.Globalization;
using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Progress;

/// <summary>
/// One level's icon on the level-select screen. Its object's name is its level number; it draws
/// itself from <see cref="LevelManger.ins"/> (locked or open, stars, the current-level marker) and
/// its button starts that level through the "4_Loading" screen.
/// </summary>
public sealed class Levels : Behaviour
{
    public const string NextScene = "4_Loading";

    public bool Unlock;
    public Button? btn;
    public Text? LevelNo;
    public List<GameObject> Stars = [];
    public GameObject? CurrentLevel;
    public GameObject? LockIcon;

    protected override void Start()
    {
        GamePause.ClearSceneHolds();
        var m = LevelManger.ins;
        if (!m.IsAlive())
        {
            Log.For(nameof(Levels), $"icon {Name} has no level manager to draw from.");
            return;
        }
        if (m.zigzag) InitializeLevel();
        if (m.icons) InitializeIcons();
    }

    public void InitializeLevel() => Draw(scroll: true);

    public void InitializeIcons()
    {
        var m = LevelManger.ins;
        if (m.IsAlive() && Number() is int n && btn.IsAlive() && n - 1 < m.icon.Count && btn.GetComponent<Image>() is { } picture)
            picture.Sprite = m.icon[n - 1];
        Draw(scroll: false);
    }

    private int? Number() =>
        int.TryParse(Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null;

    private void Draw(bool scroll)
    {
        var m = LevelManger.ins;
        if (!m.IsAlive()) return;
        if (LevelNo.IsAlive()) LevelNo.Value = Name;
        // A name that is no level number, or a level the file has no entry for, stays locked.
        if (Number() is not int n || n > m.TotalLevels)
        {
            Log.For(nameof(Levels), $"icon '{Name}' is not one of the {m.TotalLevels} levels.");
            return;
        }
        int k = n - 1 < m.Stars.Length ? m.Stars[n - 1] : 0;
        Unlock = n - 1 < m.Levels.Length && m.Levels[n - 1];
        if (Unlock)
        {
            if (LockIcon.IsAlive()) LockIcon.SetActive(false);
            if (btn.IsAlive()) btn.Interactable = true;
            if (scroll) m.ScrollPosition(n - 1);
            if (LevelNo.IsAlive()) LevelNo.GameObject.SetActive(true);
        }
        if (m.currentLevel == n)
        {
            if (CurrentLevel.IsAlive()) CurrentLevel.SetActive(true);
        }
        else
        {
            for (int i = 0; i < Stars.Count; i++)
            {
                if (Stars[i].IsAlive()) Stars[i].SetActive(i < k);
            }
        }
    }

    /// <summary>The icon's button: stores the level (in stunt mode) and opens the loading screen.</summary>
    public void Play()
    {
        if (Number() is not int n) return;
        SoundManager.Play("ButtonSound");
        Prefs.SetInt(GlobalPrefs.Level, n);
        Prefs.SetInt(PrefKeys.Complete, n);
        // Levels are stunt levels: the gameplay scene plays the chosen one only in that mode.
        Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeStunt);
        SceneManager.LoadScene(NextScene);
    }
}
