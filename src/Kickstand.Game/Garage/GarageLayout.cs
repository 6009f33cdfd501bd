using Kickstand.Engine.UI;

namespace Kickstand.Game.Garage;

/// <summary>
/// Fits the garage to the window, wide or tall. Three arrangements, whichever leaves the panels and
/// the bike the largest: the bike's data on the left and the rider on the right with the bike between
/// them (wide windows); the bike's data on the left, the bike top right and the rider under it (square
/// ones); both panels side by side along the top and the bike under them (tall ones). The top bar and
/// the bottom row (bike number, unlock or drive, key hints) stay where they are; the panels shrink, text
/// and all, only as far as the window needs. The bike's zone (<see cref="Zone"/>) is what is left
/// clear of everything; <see cref="StandFraming"/> frames the bike in it and sets the bike arrows
/// beside it. Runs whenever the window's shape changes.
/// </summary>
public sealed class GarageLayout : Behaviour
{
    public const float Margin = 40f, Gap = 40f, ArrowSize = 120f;

    /// <summary>The top bar (back, title, coins) stands under the top corners' banners; the panels start under it.</summary>
    public static readonly float TopBar = Menus.AdSlotLayout.TopRow, Top = TopBar + 145f;

    /// <summary>The bike's place in the list ("1 / 3"), under the title.</summary>
    public const float NumberHeight = 40f;

    public static readonly float NumberTop = TopBar + 100f;
    public const float InfoWidth = 500f, InfoHeight = 740f, RiderWidth = 560f, RiderHeight = 400f, FreeCoinsHeight = 110f, FreeCoinsGap = 30f;
    public const float RiderColumnHeight = RiderHeight + FreeCoinsGap + FreeCoinsHeight;

    /// <summary>The bottom row, from the window's bottom edge: the banner's strip, the key hints, the buttons.</summary>
    public const float BannerRoom = 120f, HintBottom = 132f, HintHeight = 36f, ButtonsBottom = 180f, ButtonHeight = 120f;

    /// <summary>Half the width of the bottom row's buttons with their focus rings.</summary>
    public const float ButtonsHalfWidth = 417f;

    /// <summary>The bottom row's buttons: two side by side (380 wide, 40 apart), or DRIVE NOW alone and wider.</summary>
    public const float PairWidth = 380f, PairOffset = 210f, DriveWidth = 460f;

    /// <summary>The key hints' font size.</summary>
    public const int HintSize = 26;

    /// <summary>The bike's width between the arrows at 1920x1080, the size the arrangements aim for.</summary>
    public const float BikeWidth = 400f;

    // The zone's height a framed bike needs for each unit of its width (its sweep through a turn and
    // the clearances), near enough to choose an arrangement by.
    private const float BikeAspect = 1.1f;

    public enum Arrangement { Beside, Corner, Stacked }

    /// <summary>
    /// Where everything goes in a canvas of the given size: the bike's data, the rider panel and the free
    /// coins button under it (at <see cref="PanelScale"/>), the bike arrows' starting places, the zone the
    /// bike and its arrows keep to, the point the bike is aimed at, and the key hints.
    /// </summary>
    public readonly record struct Placement(
        Arrangement Arrangement, float PanelScale, Rect Info, Rect Rider, Rect FreeCoins, Rect PrevArrow, Rect NextArrow, Rect Zone, Vector2 Aim,
        Rect Hint);

    public Canvas? Canvas;
    public RectTransform? Info, Rider, FreeCoins, PrevArrow, NextArrow, Hint, Title, Number, Unlock, WatchUnlock, DriveNow;
    public Text? HintText;

    /// <summary>The laid-out placement (for the current window once the layout ran).</summary>
    public Placement Current { get; private set; }

    /// <summary>The zone the bike and its arrows keep to, canvas reference pixels.</summary>
    public Rect Zone => Current.Zone;

    private Vector3 _laidOutFor = new(-1f, -1f, -1f);

    public static Placement Compute(float w, float h, float hintWidth)
    {
        float cx = w * 0.5f;
        hintWidth = Math.Min(hintWidth, w - 2f * Margin);
        var hint = new Rect(cx - hintWidth * 0.5f, h - HintBottom - HintHeight, hintWidth, HintHeight);

        // How far down a panel spanning x0..x1 may reach: above whatever of the bottom row lies under it,
        // by gap, or beside it by gap (the bike's zone, whose bike keeps a clearance of its own, may touch
        // them). The buttons' span holds their focus rings, which keeps them clear of a panel's ring too.
        float Limit(float x0, float x1, float gap = 20f)
        {
            bool Over(float a0, float a1, float pad) => x0 < a1 + pad && x1 > a0 - pad;
            float limit = h - BannerRoom - gap;
            if (Over(hint.X, hint.XMax, gap)) limit = Math.Min(limit, hint.Y - Math.Min(gap, 2f));
            if (Over(cx - ButtonsHalfWidth, cx + ButtonsHalfWidth, 0f)) limit = Math.Min(limit, h - ButtonsBottom - ButtonHeight - 17f - gap);
            return limit;
        }
        float Score(float k, float zoneWidth, float zoneHeight)
        {
            if (zoneWidth <= 0f || zoneHeight <= 0f) return 0f;
            return Math.Min(k, Math.Min(zoneWidth, zoneHeight / BikeAspect) / BikeWidth);
        }

        Placement? best = null;
        float bestScore = -1f;
        void Offer(Placement p, float score)
        {
            // Ties go to the arrangement offered first.
            if (score > bestScore + 1e-4f) { best = p; bestScore = score; }
        }

        for (float k = 1f; k >= 0.4f; k -= 0.01f)
        {
            // Beside: the panels in the top corners, the bike between them.
            var info = new Rect(Margin, Top, InfoWidth * k, InfoHeight * k);
            var rider = new Rect(w - Margin - RiderWidth * k, Top, RiderWidth * k, RiderColumnHeight * k);
            if (info.YMax <= Limit(info.X, info.XMax) && rider.YMax <= Limit(rider.X, rider.XMax))
            {
                float inset = Math.Max(info.XMax, w - rider.X) + Gap;
                var zone = new Rect(inset, Top, w - 2f * inset, 0f);
                zone = zone with { Height = Limit(zone.X, zone.XMax, 0f) - Top };
                // The bike is aimed at the window's centre, as at 1920x1080, as far as the zone allows.
                Offer(Make(Arrangement.Beside, k, info, rider, zone, new Vector2(cx, h * 0.5f), hint),
                    Score(k, zone.Width - 2f * ArrowSize, zone.Height));
            }
        }
        for (float kInfo = 1f; kInfo >= 0.4f; kInfo -= 0.02f)
        {
            var info = new Rect(Margin, Top, InfoWidth * kInfo, InfoHeight * kInfo);
            if (info.YMax > Limit(info.X, info.XMax)) continue;
            for (float k = 1f; k >= 0.4f; k -= 0.02f)
            {
                // Corner: the bike's data on the left, the bike top right, the rider under the bike.
                float left = info.XMax + Gap, right = w - Margin;
                float x = right - RiderWidth * k;
                if (x < left) continue;
                float bottom = Limit(x, right);
                var rider = new Rect(x, bottom - RiderColumnHeight * k, RiderWidth * k, RiderColumnHeight * k);
                var zone = new Rect(left, Top, right - left, rider.Y - Gap * 0.5f - Top);
                Offer(Make(Arrangement.Corner, Math.Min(kInfo, k), info, rider, zone, zone.Center, hint),
                    Score(Math.Min(kInfo, k), zone.Width - 2f * ArrowSize, zone.Height));
            }
        }
        for (float k = 1f; k >= 0.4f; k -= 0.01f)
        {
            // Stacked: both panels along the top, the bike under them.
            var info = new Rect(Margin, Top, InfoWidth * k, InfoHeight * k);
            var rider = new Rect(w - Margin - RiderWidth * k, Top, RiderWidth * k, RiderColumnHeight * k);
            if (info.XMax + Gap > rider.X) continue;
            float y = Math.Max(info.YMax, rider.YMax) + Gap * 0.5f;
            var zone = new Rect(Margin, y, w - 2f * Margin, 0f);
            zone = zone with { Height = Limit(zone.X, zone.XMax, 0f) - y };
            Offer(Make(Arrangement.Stacked, k, info, rider, zone, zone.Center, hint), Score(k, zone.Width - 2f * ArrowSize, zone.Height));
        }
        return best ?? Make(Arrangement.Beside, 0.4f, new Rect(Margin, Top, InfoWidth * 0.4f, InfoHeight * 0.4f),
            new Rect(w - Margin - RiderWidth * 0.4f, Top, RiderWidth * 0.4f, RiderColumnHeight * 0.4f), new Rect(0f, Top, w, 0f), new Vector2(cx, h * 0.5f), hint);
    }

    // The rider column's width gives its scale; k is the smaller of the two panels' scales.
    private static Placement Make(Arrangement arrangement, float k, Rect info, Rect riderColumn, Rect zone, Vector2 aim, Rect hint)
    {
        float kr = riderColumn.Width / RiderWidth;
        var rider = riderColumn with { Height = RiderHeight * kr };
        var free = new Rect(riderColumn.X, riderColumn.Y + (RiderHeight + FreeCoinsGap) * kr, RiderWidth * kr, FreeCoinsHeight * kr);
        // The arrows start at the zone's sides, level with the aim; the framing then sets them beside the bike.
        float ay = Math.Clamp(aim.Y - ArrowSize * 0.5f, zone.Y, Math.Max(zone.Y, zone.YMax - ArrowSize));
        var prev = new Rect(zone.X, ay, ArrowSize, ArrowSize);
        var next = new Rect(zone.XMax - ArrowSize, ay, ArrowSize, ArrowSize);
        return new Placement(arrangement, k, info, rider, free, prev, next, zone, aim, hint);
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        Apply();
        PlaceBottomRow();
    }

    /// <summary>
    /// The bottom row's shown buttons side by side, never one over another: the unlock button on the left
    /// (the price, or greyed once the bike is unlocked by an ad) with the ad unlock or DRIVE NOW beside it,
    /// or DRIVE NOW alone in the middle.
    /// </summary>
    public void PlaceBottomRow()
    {
        if (!DriveNow.IsAlive()) return;
        bool unlockShown = Unlock.IsAlive() && Unlock.GameObject.ActiveSelf;
        float y = DriveNow.AnchoredPosition.Y;
        if (unlockShown)
        {
            Unlock!.AnchoredPosition = new Vector2(-PairOffset, y);
            Unlock.SizeDelta = new Vector2(PairWidth, ButtonHeight);
            DriveNow.AnchoredPosition = new Vector2(PairOffset, y);
            DriveNow.SizeDelta = new Vector2(PairWidth, ButtonHeight);
        }
        else
        {
            DriveNow.AnchoredPosition = new Vector2(0f, y);
            DriveNow.SizeDelta = new Vector2(DriveWidth, ButtonHeight);
        }
        if (WatchUnlock.IsAlive()) WatchUnlock.AnchoredPosition = new Vector2(PairOffset, y);
    }

    /// <summary>Lays the garage out for the window if its shape changed since the last time.</summary>
    public void Apply()
    {
        if (!Canvas.IsAlive()) return;
        var root = Canvas.RootRect;
        // The hints' width at their full size (FitToWidth shrinks them where the window is narrower).
        float hintWidth = HintText.IsAlive()
            ? MathF.Ceiling(TextLayout.For(HintText.Value, HintSize, float.PositiveInfinity, measurer: TextMetrics.Measurer).Width) + 20f
            : 1200f;
        var key = new Vector3(root.Width, root.Height, hintWidth);
        if (key == _laidOutFor) return;
        _laidOutFor = key;
        var p = Compute(root.Width, root.Height, hintWidth);
        Current = p;
        float infoScale = p.Info.Width / InfoWidth, riderScale = p.Rider.Width / RiderWidth;
        Put(Info, p.Info, InfoWidth, InfoHeight);
        Put(Rider, p.Rider, RiderWidth, RiderHeight);
        Put(FreeCoins, p.FreeCoins, RiderWidth, FreeCoinsHeight);
        Scale(Info, infoScale);
        Scale(Rider, riderScale);
        Scale(FreeCoins, riderScale);
        Put(PrevArrow, p.PrevArrow, ArrowSize, ArrowSize);
        Put(NextArrow, p.NextArrow, ArrowSize, ArrowSize);
        Put(Hint, p.Hint, p.Hint.Width, p.Hint.Height);
        if (Title.IsAlive())
        {
            // Centred, unless a narrow window leaves it more room on the left of the coin box than on its right.
            float half = Title.SizeDelta.X * 0.5f;
            float x = Math.Clamp(root.Width * 0.5f, TitleLeft + half, Math.Max(TitleLeft + half, root.Width - TitleRight - half));
            Title.AnchoredPosition = new Vector2(x - root.Width * 0.5f, Title.AnchoredPosition.Y);
            if (Number.IsAlive()) Number.AnchoredPosition = new Vector2(x - root.Width * 0.5f, NumberTop);
        }
    }

    /// <summary>The top bar: the title stays clear of BACK on its left and the coin box on its right (focus rings included).</summary>
    public const float TitleLeft = 300f, TitleRight = 400f;

    // An element's scale shrinks its box and what it draws, text included.
    private static void Scale(RectTransform? rt, float scale)
    {
        if (rt.IsAlive()) rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    // Places an element by its top-left corner in the canvas; its scale makes up the rest of the size.
    private static void Put(RectTransform? rt, Rect r, float width, float height)
    {
        if (rt.IsAlive()) rt.Place(new Vector2(0f, 0f), r.Position, new Vector2(width, height), new Vector2(0f, 0f));
    }
}
