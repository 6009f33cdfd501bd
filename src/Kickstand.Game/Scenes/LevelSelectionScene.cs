using Kickstand.Engine.Rendering;
using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Look;
using Kickstand.Game.Menus;
using Kickstand.Game.Progress;

namespace Kickstand.Game.Scenes;

/// <summary>"LevelSelection": one icon per stunt level in a scrolling strip, a back button, and the progress manager.</summary>
public sealed class LevelSelectionScene : SceneDefinition
{
    public const string SceneName = SceneNames.LevelSelection;

    public static readonly Vector2 IconSize = new(240f, 330f);

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        MenuBackground.Build(engine);
        var canvas = UiBuilder.Canvas("LevelSelectCanvas");
        canvas.ArrowNavigation = false; // Left and Right walk the levels (below); Tab moves the focus
        var title = UiBuilder.Text(canvas, "Title", "SELECT LEVEL", UiTheme.TitleSize, new Vector2(0f, 70f), new Vector2(1400f, 110f), Anchors.Top, bold: true);
        title.GameObject.AddComponent<FitToWidth>(f => f.FullSize = UiTheme.TitleSize);
        var back = UiBuilder.Button(canvas, "BackButton", "BACK", null, new Vector2(60f, 60f), new Vector2(260f, 100f), Anchors.TopLeft, ButtonStyle.Dark);
        // Above the strip of the main menu's bottom banner, which stays up here.
        var hint = UiBuilder.Text(canvas, "Hint", Hint, UiTheme.BodySize, new Vector2(0f, -190f),
            new Vector2(1600f, 70f), Anchors.Bottom, TextAnchor.MiddleCenter, UiTheme.TextDim);
        hint.GameObject.AddComponent<FitToWidth>(f => f.FullSize = UiTheme.BodySize);
        var empty = UiBuilder.Text(canvas, "NoLevels", "No levels to choose from.", UiTheme.BodySize, Vector2.Zero, new Vector2(1200f, 80f), Anchors.Center);
        var view = UiBuilder.ScrollView(canvas, "LevelScroll", new Vector2(1700f, IconSize.Y + 60f), new Vector2(0f, 30f), new Vector2(1760f, IconSize.Y + 80f), Anchors.Center);
        // As wide as the window less a margin either side, so a narrow or square window scrolls the
        // strip instead of cutting its first icon at the edge.
        var strip = view.GameObject.GetComponent<RectTransform>()!;
        strip.AnchorMin = new Vector2(0f, 0.5f);
        strip.AnchorMax = new Vector2(1f, 0.5f);
        strip.SizeDelta = new Vector2(-2f * StripMargin, IconSize.Y + 80f);

        var manager = new GameObject("LevelManager").AddComponent<LevelManger>(m =>
        {
            m.parentFirst = view.Content!.Transform;
            m.IconTemplate = IconTemplate;
            m.scrollRect = view;
            m.zigzag = true;
            m.emptyNotice = empty.GameObject;
        });
        back.OnClick.AddListener(manager.MainMenu);
        var keys = canvas.GameObject.AddComponent<MenuKeys>();
        keys.On(KeyCode.Escape, manager.MainMenu).On(KeyCode.Enter, PlayNewest)
            .On(KeyCode.LeftArrow, () => Walk(view, -1)).On(KeyCode.RightArrow, () => Walk(view, 1));
        canvas.GameObject.AddComponent<NewestLevelFocus>();
        // Title, BACK, strip and hint fitted to the window, clear of the banners.
        canvas.GameObject.AddComponent<LevelSelectLayout>(l =>
        {
            l.Canvas = canvas;
            l.Back = back.GetComponent<RectTransform>();
            l.Title = title;
            l.Hint = hint;
            l.Strip = strip;
        });
    }

    /// <summary>The line under the strip: what the keys do here.</summary>
    public const string Hint = "Left and Right pick a level, Enter plays it, Escape goes back. Click an open level to play it.";

    /// <summary>
    /// Moves the keyboard focus one level left or right and scrolls the strip until that icon shows
    /// whole. A locked level next in line keeps the focus where it is and says it is locked; from a
    /// control that is no level (BACK) the focus comes back to the newest open level.
    /// </summary>
    private static void Walk(ScrollView view, int direction)
    {
        var m = LevelManger.ins;
        if (!m.IsAlive()) return;
        var events = EventSystem.For(view.GameObject.Engine);
        var icons = Component.FindObjectsOfType<Progress.Levels>();
        var focused = events.FocusedSelectable?.GetComponentInParent<Progress.Levels>();
        int from = focused?.Number() ?? 0;
        var target = from == 0 ? Icon(icons, m.currentLevel) : Icon(icons, from + direction);
        if (target == null) return;
        ScrollIntoView(view, target, m);
        if (!target.Unlock)
        {
            target.Locked();
            return;
        }
        if (target.btn.IsAlive()) events.SetFocus(target.btn);
    }

    private static Progress.Levels? Icon(IEnumerable<Progress.Levels> icons, int n) =>
        icons.FirstOrDefault(i => i.Number() == n);

    /// <summary>Steps the strip, stop by stop, until <paramref name="icon"/> lies whole inside it.</summary>
    private static void ScrollIntoView(ScrollView view, Progress.Levels icon, LevelManger m)
    {
        if (!view.Content.IsAlive() || !view.Viewport.IsAlive() || icon.GetComponent<RectTransform>() is not { } rt) return;
        float range = view.Content.WorldRect.Width - view.Viewport.WorldRect.Width;
        if (range <= 0f) return;
        for (int guard = 0; guard <= m.TotalLevels + 1; guard++)
        {
            var port = view.Viewport.WorldRect;
            var box = rt.WorldRect;
            int direction = box.XMin < port.XMin ? -1 : box.XMax > port.XMax ? 1 : 0;
            if (direction == 0) return;
            float at = view.HorizontalNormalizedPosition * range;
            float next = StepStop(at, direction, m.iconSpacing, m.TotalLevels, range);
            if (MathF.Abs(next - at) < 0.5f) return;
            view.HorizontalNormalizedPosition = next / range;
        }
    }

    /// <summary>Puts the keyboard focus on the newest open level's icon once the strip is built, so Enter plays it.</summary>
    private sealed class NewestLevelFocus : Behaviour
    {
        protected override void Update()
        {
            var m = LevelManger.ins;
            if (!m.IsAlive() || m.currentLevel < 1) return;
            foreach (var icon in FindObjectsOfType<Progress.Levels>())
            {
                if (icon.Name != m.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) || !icon.Unlock) continue;
                if (icon.GetComponentInChildren<Button>() is not { } button) return;
                button.IsDefaultSelection = true;
                // Shown whole, or the focus would fall off a half-hidden icon onto BACK.
                if (m.scrollRect.IsAlive()) ScrollIntoView(m.scrollRect, icon, m);
                EventSystem.For(GameObject.Engine).SetFocus(button);
                Enabled = false;
                return;
            }
        }
    }

    /// <summary>Room between the strip and each side of the window.</summary>
    public const float StripMargin = 80f;

    /// <summary>Left edge of a shown icon kept clear of the strip's edge after a step.</summary>
    public const float StepMargin = 30f;

    /// <summary>
    /// The scroll offset (pixels) of the next stop from <paramref name="at"/>: the start, then each level
    /// from the second with its icon <see cref="StepMargin"/> inside the edge, then the end.
    /// </summary>
    public static float StepStop(float at, int direction, float spacing, int levels, float range)
    {
        var stops = new List<float> { 0f };
        for (int n = 2; n <= levels; n++)
        {
            float stop = spacing * (n - 0.5f) - StepMargin;
            if (stop < range) stops.Add(stop);
        }
        stops.Add(range);
        if (direction > 0) return stops.FirstOrDefault(x => x > at + 1f, range);
        return stops.LastOrDefault(x => x < at - 1f, 0f);
    }

    /// <summary>Plays the current (highest open) level, as clicking its icon would.</summary>
    private static void PlayNewest()
    {
        var m = LevelManger.ins;
        if (!m.IsAlive() || m.currentLevel < 1) return;
        foreach (var icon in Component.FindObjectsOfType<Progress.Levels>())
        {
            if (icon.Name == m.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) && icon.Unlock)
            {
                icon.Play();
                return;
            }
        }
    }

    /// <summary>A level icon: its button with the number, the lock, three stars and the current-level marker.</summary>
    public static readonly Prefab IconTemplate = new("LevelIcon", engine =>
    {
        var root = new GameObject(engine, "LevelIcon");
        var rt = root.AddComponent<RectTransform>();
        rt.Place(Anchors.Left, Vector2.Zero, IconSize);
        var button = UiBuilder.Button(rt, "Button", "", null, new Vector2(0f, 20f), new Vector2(220f, 220f), Anchors.Top, ButtonStyle.Secondary);
        button.Interactable = false;
        // A press on a locked level is answered: the icon shakes and says it is locked.
        button.GameObject.AddComponent<LockedLevelPress>();
        // A locked level shows its number too, dimmed, over a padlock.
        var number = UiBuilder.Text(button, "LevelNo", "", 96, bold: true);
        var lockIcon = UiBuilder.Image(button, "LockIcon", Color.White, new Vector2(0f, -12f), new Vector2(52f, 52f), Anchors.Bottom, Garage.GaragePanel.Padlock("LevelLock", open: false));
        lockIcon.RaycastTarget = false;
        var marker = UiBuilder.Panel(rt, "CurrentLevel", UiTheme.Primary, new Vector2(0f, -12f), new Vector2(200f, 60f), Anchors.Bottom, 20f);
        UiBuilder.Text(marker, "Text", "PLAY", 40, bold: true);
        marker.GameObject.SetActive(false);
        var stars = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuilder.Image(rt, "Star" + (i + 1), GameTheme.Coin, new Vector2((i - 1) * 70f, -12f), new Vector2(62f, 62f), Anchors.Bottom, UiSprites.Star);
            star.RaycastTarget = false;
            star.GameObject.SetActive(false);
            stars.Add(star.GameObject);
        }
        var icon = root.AddComponent<Progress.Levels>(l =>
        {
            l.btn = button;
            l.LevelNo = number;
            l.LockIcon = lockIcon.GameObject;
            l.CurrentLevel = marker.GameObject;
            l.Stars = stars;
        });
        button.OnClick.AddListener(icon.Play);
        return root;
    });

    /// <summary>Answers a click on a locked level's button, which itself takes no clicks.</summary>
    private sealed class LockedLevelPress : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e)
        {
            var icon = GetComponentInParent<Progress.Levels>();
            if (icon.IsAlive() && !icon.Unlock) icon.Locked();
        }
    }
}
