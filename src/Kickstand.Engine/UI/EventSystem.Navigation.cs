using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>A control the keyboard can reach: its rectangle in window pixels and whether arrows move from it.</summary>
public readonly record struct NavigationTarget(Selectable Selectable, Rect ScreenRect, bool Arrows)
{
    public Vector2 Center => new(ScreenRect.X + ScreenRect.Width * 0.5f, ScreenRect.Y + ScreenRect.Height * 0.5f);
}

/// <summary>
/// Keyboard focus. Every frame, before Update, the reachable controls are gathered: the interactable,
/// visible selectables of the canvases that take input, in drawing order. A full-window raycast target
/// (a modal panel's backdrop, an ad) hides everything drawn before it, so focus stays inside an open
/// panel; an overlay canvas (<see cref="Canvas.AffectsSelection"/> false) takes part only while it covers
/// the window. Tab / Shift+Tab step through them, the arrows move to the nearest one that way (Left /
/// Right nudge a focused slider), Enter or Space presses the focused one. The keys it acts on are
/// used up, so a screen's own shortcut for the same key does not run twice. With nothing reachable the
/// keyboard is left alone (for the scene's own controls).
/// </summary>
public sealed partial class EventSystem
{
    public static readonly Color FocusRingColor = new(1f, 0.86f, 0.2f, 1f);
    private const float FocusRingOutset = 10f, FocusRingWidth = 7f;

    private readonly List<NavigationTarget> _targets = new();
    private readonly List<NavigationTarget> _canvasTargets = new();
    private Selectable? _focused;
    private Selectable? _focusBeforePanel;
    private Vector2? _lastFocusCenter;
    private GameObject? _ring;

    /// <summary>False turns keyboard navigation off for the whole engine.</summary>
    public bool KeyboardNavigationEnabled { get; set; } = true;

    /// <summary>The control the keyboard focus is on, or null.</summary>
    public Selectable? FocusedSelectable => _focused.IsAlive() ? _focused : null;

    /// <summary>The controls the keyboard can reach now, as last gathered.</summary>
    public IReadOnlyList<NavigationTarget> NavigationTargets => _targets;

    /// <summary>Moves the keyboard focus to a control (null clears it).</summary>
    public void SetFocus(Selectable? selectable)
    {
        if (ReferenceEquals(selectable, _focused)) { PlaceRing(); return; }
        if (_focused.IsAlive()) _focused.HasFocus = false;
        _focused = selectable;
        if (_focused.IsAlive()) _focused.HasFocus = true;
        PlaceRing();
    }

    void IUpdateSystem.BeforeUpdate() => Navigate();

    // A scene's controls are not kept alive by the focus once the scene is gone.
    private void ForgetDeadFocus()
    {
        _targets.Clear();
        _canvasTargets.Clear();
        if (!_focused.IsAlive()) _focused = null;
        if (!_focusBeforePanel.IsAlive()) _focusBeforePanel = null;
        if (!_ring.IsAlive()) _ring = null;
    }

    private void Navigate()
    {
        if (!KeyboardNavigationEnabled) { _targets.Clear(); SetFocus(null); return; }
        // While an overlay has the keys (a full-window ad), its own key handling acts, not the focus.
        if (_engine.Input.KeysBlocked) _targets.Clear();
        else GatherTargets();
        if (_targets.Count == 0)
        {
            if (_focused.IsAlive()) _focusBeforePanel = _focused;
            _lastFocusCenter = null;
            SetFocus(null);
            return;
        }
        int index = IndexOf(_focused);
        if (index < 0)
        {
            // Back from a closed panel: the control that opened it; else the screen's main button;
            // else (the focused control went away) the one nearest to where it was.
            int back = IndexOf(_focusBeforePanel);
            if (_focused.IsAlive()) _focusBeforePanel = _focused;
            index = back >= 0 ? back : DefaultIndex(_lastFocusCenter);
            SetFocus(_targets[index].Selectable);
            _lastFocusCenter = _targets[index].Center;
            // A key already down as a screen or panel appears is not for a control the player has
            // not seen focused yet: it stays with the screen's own shortcuts.
            return;
        }

        var input = _engine.Input;
        Keys(input, ref index);
        _lastFocusCenter = _targets[index].Center;
    }

    private void Keys(InputState input, ref int index)
    {
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (input.GetKeyDown(KeyCode.Tab))
        {
            input.Use(KeyCode.Tab);
            int n = _targets.Count;
            index = (index + (shift ? n - 1 : 1)) % n;
            SetFocus(_targets[index].Selectable);
        }
        if (_targets[index].Arrows)
        {
            Arrow(input, KeyCode.LeftArrow, new Vector2(-1f, 0f), -1, ref index);
            Arrow(input, KeyCode.RightArrow, new Vector2(1f, 0f), 1, ref index);
            Arrow(input, KeyCode.UpArrow, new Vector2(0f, -1f), 0, ref index);
            Arrow(input, KeyCode.DownArrow, new Vector2(0f, 1f), 0, ref index);
        }
        foreach (var key in SubmitKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            input.Use(key);
            _targets[index].Selectable.Submit();
            break;
        }
    }

    private static readonly KeyCode[] SubmitKeys = [KeyCode.Enter, KeyCode.Space];

    private void Arrow(InputState input, KeyCode key, Vector2 direction, int nudge, ref int index)
    {
        if (!input.GetKeyDown(key)) return;
        input.Use(key);
        if (nudge != 0 && _targets[index].Selectable.Nudge(nudge)) return;
        int next = Nearest(_targets, index, direction);
        if (next < 0) return;
        index = next;
        SetFocus(_targets[index].Selectable);
    }

    /// <summary>
    /// The target nearest to <paramref name="from"/> that lies in <paramref name="direction"/> (window
    /// pixels, y down), weighing sideways distance double so a row or column is followed; -1 for none.
    /// </summary>
    public static int Nearest(IReadOnlyList<NavigationTarget> targets, int from, Vector2 direction)
    {
        var start = targets[from].Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (i == from) continue;
            var d = targets[i].Center - start;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    private int IndexOf(Selectable? s)
    {
        if (!s.IsAlive()) return -1;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (ReferenceEquals(_targets[i].Selectable, s)) return i;
        }
        return -1;
    }

    // The topmost marked main button, else the control nearest to the last focus, else the first.
    private int DefaultIndex(Vector2? near)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i].Selectable.IsDefaultSelection) return i;
        }
        if (near is not { } p) return 0;
        int best = 0;
        for (int i = 1; i < _targets.Count; i++)
        {
            if (Vector2.DistanceSquared(_targets[i].Center, p) < Vector2.DistanceSquared(_targets[best].Center, p)) best = i;
        }
        return best;
    }

    private void GatherTargets()
    {
        _targets.Clear();
        var canvases = Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            _canvasTargets.Clear();
            var root = canvas.RootRect;
            bool covers = false;
            GatherIn(canvas.GameObject, root, Vector2.One, NoClip, root, ref covers);
            if (!canvas.AffectsSelection && !covers) continue;
            if (covers) _targets.Clear();
            if (!canvas.KeyboardNavigation) continue;
            float scale = canvas.ScaleFactor;
            foreach (var t in _canvasTargets)
            {
                var r = t.ScreenRect;
                _targets.Add(t with { ScreenRect = new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale), Arrows = canvas.ArrowNavigation });
            }
        }
    }

    // Walks one canvas in drawing order; a full-canvas raycast target drops what was found before it.
    private void GatherIn(GameObject go, Rect rect, Vector2 scale, Rect clip, Rect root, ref bool covers)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && Covers(rect.Intersect(clip), root))
            {
                covers = true;
                _canvasTargets.Clear();
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.IsInteractable() && IsVisible(rect, clip, root))
                _canvasTargets.Add(new NavigationTarget(s, rect, true));
        }
        if (go.GetComponent<RectMask>() != null) clip = clip.Intersect(rect);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || !child.Alive || ReferenceEquals(child, _ring)) continue;
            if (child.GetComponent<Canvas>() is { Enabled: false }) continue;
            var rt = child.GetComponent<RectTransform>();
            Vector2 childScale = scale;
            Rect childRect = rt != null ? rt.Layout(rect, scale, out childScale) : rect;
            GatherIn(child, childRect, childScale, clip, root, ref covers);
        }
    }

    private static bool Covers(Rect r, Rect root) =>
        r.X <= root.X + 1f && r.Y <= root.Y + 1f && r.X + r.Width >= root.X + root.Width - 1f && r.Y + r.Height >= root.Y + root.Height - 1f;

    // Its centre is on the canvas and not clipped away by a scrolling area.
    private static bool IsVisible(Rect rect, Rect clip, Rect root)
    {
        var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        return rect.Width > 0f && rect.Height > 0f && clip.Contains(c) && root.Contains(c);
    }

    // The ring is four bars laid round the focused control as its last child, so it draws over it.
    private void PlaceRing()
    {
        var target = FocusedSelectable;
        if (target == null)
        {
            if (_ring.IsAlive()) _ring.SetActive(false);
            return;
        }
        if (!_ring.IsAlive())
        {
            _ring = new GameObject(_engine, "FocusRing");
            _ring.AddComponent<RectTransform>();
            Bar("Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, FocusRingWidth));
            Bar("Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, FocusRingWidth));
            Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(FocusRingWidth, 0f));
            Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(FocusRingWidth, 0f));
        }
        var t = _ring.Transform;
        if (!ReferenceEquals(t.Parent, target.Transform) || t.SiblingIndex != target.Transform.Children.Count - 1)
        {
            t.SetParent(null, keepWorld: false);
            t.SetParent(target.Transform, keepWorld: false);
        }
        _ring.GetComponent<RectTransform>()!.Stretch(-FocusRingOutset);
        _ring.SetActive(true);
    }

    private void Bar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(_engine, name);
        go.Transform.SetParent(_ring!.Transform, keepWorld: false);
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = (anchorMin + anchorMax) * 0.5f;
            r.SizeDelta = size;
        });
        go.AddComponent<Image>(i =>
        {
            i.Color = FocusRingColor;
            i.Type = ImageType.Rounded;
            i.CornerRadius = FocusRingWidth * 0.5f;
            i.RaycastTarget = false;
        });
    }
}
