using Kickstand.Engine.UI;

namespace Kickstand.Game.Hud;

/// <summary>
/// Lays the riding screen out for the window it is in, wide or tall: the level title moves under
/// the coin pill when the top row has no room for it, the counter, the camera button and the radar follow below, the
/// radar shrinks to stay clear of the buttons in a short window, and the speedometer rises above the
/// buttons when they leave no room between them. Runs whenever the window's shape changes.
/// </summary>
public sealed class HudLayout : Behaviour
{
    public const float Margin = 40f, Gap = 20f, TimerGap = 6f;

    public RectTransform? CoinPill;
    public RectTransform? Title;
    public RectTransform? Counter;
    public RectTransform? Radar;
    public RectTransform? Pause;
    public RectTransform? Mission;
    public RectTransform? Toast;
    public RectTransform? AdTimer;
    public BikeHud? Hud;

    private Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>Adds the layout to the riding screen's HUD, finding the info panels by name under <paramref name="info"/>.</summary>
    public static HudLayout Attach(BikeHud hud, Canvas info, RectTransform? pause)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(info);
        RectTransform? Find(string name) => info.Transform.Find(name)?.GameObject.GetComponent<RectTransform>();
        return hud.GameObject.AddComponent<HudLayout>(l =>
        {
            l.Hud = hud;
            l.Pause = pause;
            l.CoinPill = Find("CoinPill");
            l.Title = Find("LevelBar");
            l.Counter = Find("CoinAddPanel");
            l.Radar = Find("RadarPanel");
            l.Mission = Find("MissionPanel");
            l.Toast = Find("CheckpointToast");
            l.AdTimer = pause?.Transform.Parent?.Find("AdTimer")?.GameObject.GetComponent<RectTransform>();
        });
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        var size = RootSize();
        if (size != _laidOutFor) Apply();
    }

    private Vector2 RootSize()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.RootRect.Size : new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    /// <summary>Places every panel for the current window.</summary>
    public void Apply()
    {
        var size = RootSize();
        _laidOutFor = size;
        float w = size.X, h = size.Y;

        // Top row, under the top corners' banners: coin pill on the left, pause on the right; the title
        // between them if it fits.
        float rowTop = Menus.AdSlotLayout.TopRow;
        if (CoinPill != null) CoinPill.AnchoredPosition = new Vector2(Margin, rowTop);
        if (Pause != null) Pause.AnchoredPosition = new Vector2(-Margin, rowTop);
        float pillRight = CoinPill != null ? Margin + CoinPill.SizeDelta.X : Margin;
        float pillBottom = CoinPill != null ? rowTop + CoinPill.SizeDelta.Y : rowTop;
        float pauseLeft = Pause != null ? w - Margin - Pause.SizeDelta.X : w - Margin;
        float pauseBottom = Pause != null ? rowTop + Pause.SizeDelta.Y : rowTop;
        float rowBottom = MathF.Max(pillBottom, pauseBottom);
        // The pause button may sit lower than the top row (below a top banner's strip).
        float pauseLow = Pause != null ? MathF.Max(Margin, Pause.AnchoredPosition.Y) + Pause.SizeDelta.Y : Margin;
        float below = rowBottom + Gap;
        if (Title != null)
        {
            float half = Title.SizeDelta.X * 0.5f;
            bool fits = w * 0.5f - half >= pillRight + Gap && w * 0.5f + half <= pauseLeft - Gap;
            float top = fits ? rowTop : below;
            Title.AnchoredPosition = new Vector2(0f, top);
            if (!fits) below = top + Title.SizeDelta.Y + Gap;
        }
        float counterTop = MathF.Max(pillBottom + Gap, below);
        // The camera button on the left, under the place the stoppie counter takes when it shows.
        var cam = Hud?.CameraSwitch?.GameObject.GetComponent<RectTransform>();
        // The buttons along the bottom: how far each group reaches in from its side, and how high.
        var (leftReach, leftTop, rightReach, rightTop) = ButtonGroups(w, h);
        float counterScale = 1f;
        if (Counter != null)
        {
            // A short window leaves it less than its height above the left buttons: it shrinks to fit.
            counterScale = Math.Clamp((leftTop - Gap - counterTop) / Counter.SizeDelta.Y, 0.4f, 1f);
            Counter.AnchoredPosition = new Vector2(Margin, counterTop);
            Counter.Transform.LocalScale = new Vector3(counterScale, counterScale, 1f);
        }

        if (cam != null)
        {
            float top = Counter != null ? counterTop + Counter.SizeDelta.Y * counterScale + Gap : counterTop;
            float x = Margin;
            // In a short window the left buttons reach up to it: beside the counter instead.
            if (top + cam.SizeDelta.Y > leftTop - Gap && Counter != null)
            {
                top = counterTop;
                x = Margin + Counter.SizeDelta.X * counterScale + Gap;
            }
            cam.AnchoredPosition = new Vector2(x, top);
        }

        if (Radar != null)
        {
            // The timed ad's countdown hangs under the radar, out of a top banner's way: room for both.
            float under = AdTimer != null ? TimerGap + AdTimer.SizeDelta.Y : 0f;
            float top = MathF.Max(pauseLow + Gap, below);
            float x = -Margin;
            float s = Math.Clamp((rightTop - Gap - under - top) / Radar.SizeDelta.Y, 0.4f, 1f);
            if (Pause != null && s < 1f)
            {
                // Under the pause button it would shrink: beside it in the top row, it keeps more of its
                // size, as far as the title in the row leaves it room.
                float besideX = Margin + Pause.SizeDelta.X + Gap;
                float room = Title != null && Title.AnchoredPosition.Y <= rowTop ? w - besideX - (w * 0.5f + Title.SizeDelta.X * 0.5f + Gap) : w;
                float high = rightTop - Gap - rowTop;
                // The countdown under it when there is room, else beside it (below).
                float beside = MathF.Min((high - under) / Radar.SizeDelta.Y >= 0.4f ? (high - under) / Radar.SizeDelta.Y : high / Radar.SizeDelta.Y,
                    room / Radar.SizeDelta.X);
                beside = MathF.Min(1f, beside);
                if (beside >= s) (top, x, s) = (rowTop, -besideX, beside);
            }
            Radar.AnchoredPosition = new Vector2(x, top);
            Radar.Transform.LocalScale = new Vector3(s, s, 1f);
            if (AdTimer != null)
            {
                float drawn = Radar.SizeDelta.Y * s;
                // No room under a radar already at its smallest: beside it, level with its top.
                AdTimer.AnchoredPosition = top + drawn + under <= rightTop - Gap
                    ? new Vector2(x, top + drawn + TimerGap)
                    : new Vector2(x - drawn - Gap, top);
            }
        }
        else if (AdTimer != null)
        {
            AdTimer.AnchoredPosition = new Vector2(-Margin, MathF.Max(pauseLow + Gap, below));
        }

        // The speedometer sits at the bottom between the groups, or above them when they leave no room.
        var dash = Hud?.Dashboard;
        float floor = MathF.Min(leftTop, rightTop);
        if (dash != null)
        {
            float half = dash.SizeDelta.X * 0.5f;
            bool fits = w * 0.5f - half >= leftReach + Gap && w * 0.5f + half <= w - rightReach - Gap;
            float lift = fits ? BikeHud.DashboardLift : MathF.Max(h - leftTop, h - rightTop) + Gap;
            dash.AnchoredPosition = new Vector2(0f, -lift);
            floor = MathF.Min(floor, dash.WorldRect.YMin);
        }

        if (Mission != null) PlaceIntro(Mission, w, h, floor);

        // The checkpoint note: centred under whatever of the top panels it would meet, never wider
        // than the window, shrunk to fit above the speedometer if need be.
        if (Toast != null) PlaceUnderTopPanels(Toast, w, h, floor);
    }

    /// <summary>Share of the window's height above which the rider never reaches in the chase view at the start.</summary>
    public const float RiderTop = 0.38f;

    /// <summary>Height in window pixels under which the intro's text is not shrunk to make room.</summary>
    public const float IntroMinTextPixels = 12f;

    /// <summary>
    /// The level intro: in the sky between the top panels and the rider, as large as fits there,
    /// centred where it can be, else slid beside the top panel in its way, never smaller than its text
    /// reads. A window with no such room (a tall narrow one) gets the checkpoint note's place: under
    /// the top panels, shrunk to fit above the speedometer.
    /// </summary>
    private void PlaceIntro(RectTransform panel, float w, float h, float floor)
    {
        float widest = MathF.Min(1f, (w - 2f * Gap) / panel.SizeDelta.X);
        float riderTop = h * RiderTop;
        var cam = Hud?.CameraSwitch?.GameObject.GetComponent<RectTransform>();
        ReadOnlySpan<RectTransform?> tops = [CoinPill, Title, Counter, Radar, AdTimer, Pause, cam];
        float pixelsPerUnit = GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float smallest = IntroMinTextPixels / (UiTheme.BodySize * MathF.Max(pixelsPerUnit, 1e-3f));
        for (float s = widest; s >= smallest - 1e-4f; s -= 0.05f)
        {
            float half = panel.SizeDelta.X * s * 0.5f;
            float bestX = float.NaN, bestTop = 0f;
            void Try(float cx)
            {
                cx = Math.Clamp(cx, Gap + half, w - Gap - half);
                float top = TopPanelsBottom(cx - half, cx + half) + Gap;
                if (top + panel.SizeDelta.Y * s > riderTop) return;
                if (float.IsNaN(bestX) || MathF.Abs(cx - w * 0.5f) < MathF.Abs(bestX - w * 0.5f)) (bestX, bestTop) = (cx, top);
            }
            Try(w * 0.5f);
            foreach (var p in tops)
            {
                if (p == null) continue;
                var r = p.WorldRect;
                Try(r.XMax + Gap + half);
                Try(r.XMin - Gap - half);
            }
            if (float.IsNaN(bestX)) continue;
            panel.Transform.LocalScale = new Vector3(s, s, 1f);
            // Centre-anchored: the offset is from the window's middle to the panel's middle.
            panel.AnchoredPosition = new Vector2(bestX - w * 0.5f, bestTop + panel.SizeDelta.Y * s * 0.5f - h * 0.5f);
            return;
        }
        PlaceUnderTopPanels(panel, w, h, floor);
    }

    private void PlaceUnderTopPanels(RectTransform panel, float w, float h, float floor)
    {
        float scale = MathF.Min(1f, (w - 2f * Gap) / panel.SizeDelta.X);
        float halfWidth = panel.SizeDelta.X * scale * 0.5f;
        float top = TopPanelsBottom(w * 0.5f - halfWidth, w * 0.5f + halfWidth) + Gap;
        float room = floor - Gap - top;
        if (panel.SizeDelta.Y * scale > room) scale = MathF.Max(0.3f, room / panel.SizeDelta.Y);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // Centre-anchored: the offset is from the window's middle to the panel's middle.
        panel.AnchoredPosition = new Vector2(0f, top + panel.SizeDelta.Y * scale * 0.5f - h * 0.5f);
    }

    /// <summary>The lowest bottom edge of the top panels that reach into the span from x0 to x1.</summary>
    private float TopPanelsBottom(float x0, float x1)
    {
        float bottom = 0f;
        // The banners of the top edge count as top panels: what goes under them keeps its clearance.
        var root = RootSize();
        foreach (var ad in Menus.AdSlotLayout.Banners(root.X, root.Y))
        {
            if (ad.YMin < root.Y * 0.5f && ad.XMax > x0 && ad.XMin < x1) bottom = MathF.Max(bottom, ad.YMax + Menus.AdSlotLayout.Clearance - Gap);
        }
        var cam = Hud?.CameraSwitch?.GameObject.GetComponent<RectTransform>();
        foreach (var p in (ReadOnlySpan<RectTransform?>)[CoinPill, Title, Counter, Radar, AdTimer, Pause, cam])
        {
            if (p == null) continue;
            var r = p.WorldRect;
            if (r.XMax > x0 && r.XMin < x1) bottom = MathF.Max(bottom, r.YMax);
        }
        return bottom;
    }

    /// <summary>The hold buttons' extent: how far the left and right groups reach in, and the top of each (y down).</summary>
    private (float LeftReach, float LeftTop, float RightReach, float RightTop) ButtonGroups(float w, float h)
    {
        float leftReach = 0f, rightReach = 0f, leftTop = h, rightTop = h;
        if (Hud == null) return (leftReach, leftTop, rightReach, rightTop);
        foreach (var b in Hud.Buttons)
        {
            if (!b.IsAlive()) continue;
            var r = b.GameObject.GetComponent<RectTransform>()!.WorldRect;
            if (r.Center.X < w * 0.5f)
            {
                leftReach = MathF.Max(leftReach, r.XMax);
                leftTop = MathF.Min(leftTop, r.YMin);
            }
            else
            {
                rightReach = MathF.Max(rightReach, w - r.XMin);
                rightTop = MathF.Min(rightTop, r.YMin);
            }
        }
        return (leftReach, leftTop, rightReach, rightTop);
    }
}
