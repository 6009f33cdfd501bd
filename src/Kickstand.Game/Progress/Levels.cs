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
    public const string NextScene = SceneNames.GameLoading;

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

    /// <summary>The level number the icon's name gives, or null when it is none.</summary>
    public int? Number() =>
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

    /// <summary>What a locked level says when it is pressed or walked to.</summary>
    public static string LockedNotice(int level) =>
        "LEVEL " + level.ToString(CultureInfo.InvariantCulture) + " IS LOCKED: FINISH LEVEL " + (level - 1).ToString(CultureInfo.InvariantCulture) + " FIRST";

    /// <summary>A locked level pressed: the icon gives a short shake and the screen says it is locked.</summary>
    public void Locked()
    {
        if (Unlock || Number() is not int n) return;
        SoundManager.Play("ButtonSound");
        Menus.LinkNotice.Show(LockedNotice(n));
        if (btn.IsAlive() && btn.GetComponent<RectTransform>() is { } rt && !_shaking) StartSequence(Shake(rt));
    }

    private bool _shaking;

    private System.Collections.IEnumerator Shake(RectTransform rt)
    {
        _shaking = true;
        var rest = rt.AnchoredPosition;
        float[] offsets = [14f, -12f, 9f, -6f, 3f];
        foreach (float dx in offsets)
        {
            rt.AnchoredPosition = rest + new Vector2(dx, 0f);
            yield return Wait.Realtime(0.04f);
        }
        rt.AnchoredPosition = rest;
        _shaking = false;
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
