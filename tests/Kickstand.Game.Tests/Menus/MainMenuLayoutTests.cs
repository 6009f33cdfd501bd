/*
 * Checks the main menu's layout at two levels. Compute is called directly with canvas sizes, to
 * test the columns and the top row as plain arithmetic; then the real scene is built in a headless
 * window and its rectangles, labels and focus rings are measured through ScreenLayout. The scene
 * tests gather faults in a list and assert on it at the end, so one failing window reports its
 * misplaced controls together.
 */
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;
using L = Kickstand.Game.Menus.MainMenuLayout;

namespace Kickstand.Game.Tests.Menus;

/// <summary>The main menu's two columns fit windows of any shape from 640x360 up, clear of each other and of the edges.</summary>
public class MainMenuLayoutTests
{
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1900, 600)]
    [InlineData(1000, 1000)]
    [InlineData(720, 1000)]
    [InlineData(800, 600)]
    [InlineData(640, 1000)]
    [InlineData(720, 1280)]
    [InlineData(640, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 1080)]
    [InlineData(2560, 1600)]
    public void Both_columns_stay_inside_the_window_under_the_title_and_apart(int width, int height)
    {
        // Compute works in canvas units, so the window's pixels are divided by the canvas scale
        // first. The limits below are in those units too, with half a unit of slack on most edges
        // for rounding.
        float s = Canvas.ScaleFor(width, height);
        float w = width / s, h = height / s;
        var p = L.Compute(w, h);
        var column = p.Column;
        var side = p.Side;

        Assert.True(column.X >= L.Margin - 0.5f && column.Y >= L.TitleBand - 0.5f, $"Column at {column} in {w:0}x{h:0}.");
        Assert.True(column.YMax <= h - L.BannerBand, $"Column bottom {column.YMax:0} below the banner strip of {h:0}.");
        Assert.True(side.YMax <= h - L.BannerBand + 0.5f && side.XMax <= w - L.Margin + 0.5f, $"Side column at {side} in {w:0}x{h:0}.");
        Assert.True(column.XMax <= side.X - L.Gap + 0.5f, $"Column {column} runs into the side column {side}.");
        // Over the ad buttons' corner the column ends above them.
        if (column.X < L.Margin + L.AdButtonsWidth)
            Assert.True(column.YMax <= h - L.AdButtonsTop, $"Column {column} runs into the ad buttons in {w:0}x{h:0}.");
        // The reported scale must match the width the column really got, to three decimals, since
        // whatever is drawn in the column is sized by one and placed by the other.
        Assert.Equal(column.Width / L.ColumnWidth, p.ColumnScale, 3);
        Assert.True(p.ColumnScale > 0.45f, $"Column shrunk to {p.ColumnScale:0.00} in {w:0}x{h:0}.");
    }
}

/// <summary>
/// Pins the places of the title, the coin total and the columns for a title 662 units wide, passed
/// as the third argument, in a wide canvas and in narrow ones.
/// </summary>
public class MainMenuTopRowTests
{
    [Fact]
    public void At_1920x1080_the_top_row_stands_under_the_top_banners_with_the_coin_total_at_the_top_centre_beside_the_title()
    {
        var p = L.Compute(1920f, 1080f, 662f);
        // The coin total's centre is 760 + 400 / 2 = 960, half of 1920. The title ends at 80 + 662
        // = 742, 18 units to its left, and both are centred on the same height: 160 + 50 = 130 +
        // 80 = 210.
        Assert.Equal(new Rect(760f, 160f, 400f, 100f), p.Coins);
        Assert.Equal(new Rect(80f, 130f, 662f, 160f), p.Title);
        Assert.Equal(L.SideTop, p.Side.Y);
    }

    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(1152f, 1800f)]
    public void In_a_narrow_window_the_coin_total_goes_under_the_title_and_the_columns_under_both(float w, float h)
    {
        var p = L.Compute(w, h, 662f);
        // Here the coin total takes the title's left edge and a row of its own. The main column
        // must clear that row, while the side column is only required to clear the title.
        Assert.Equal(L.TitleX, p.Coins.X);
        Assert.True(p.Coins.Y >= p.Title.YMax, $"Coins {p.Coins} beside the title {p.Title}.");
        Assert.True(p.Column.Y >= p.Coins.YMax && p.Side.Y >= p.Title.YMax, $"Column {p.Column} or side {p.Side} reaches into the top rows.");
    }
}

/// <summary>The whole main menu, built by its scene, in windows wide, square and tall: every control and the coin total clear of the title and of each other.</summary>
public class MainMenuScreenLayoutTests
{
    /// <summary>
    /// Path prefix for lookups under the menu's canvas. It shares its name with the engine's Canvas
    /// type, but GetComponent&lt;Canvas&gt; still finds the type, because a type argument is looked
    /// up among types only.
    /// </summary>
    private const string Canvas = "MainMenuCanvas/";

    /// <summary>
    /// Builds the menu with no prefs written first, so panels that open by themselves may be
    /// showing when it returns. The caller disposes the harness.
    /// </summary>
    private static EngineHarness MainMenuIn(int width, int height)
    {
        var h = ScreenLayout.Window(width, height);
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        h.Frames(3);
        return h;
    }

    /// <summary>
    /// Paths below the canvas. Their last part becomes the control's name in the list of
    /// rectangles, and CheckRings relies on that match to leave a control's own rectangle out when
    /// it tests the ring.
    /// </summary>
    private static readonly string[] Controls =
        ["MainColumn/Modes/WheelieMode", "MainColumn/Modes/StuntMode", "MainColumn/PlayButton", "MainColumn/LevelSelectButton", "MainColumn/GarageButton",
         "Side/DailyRewardButton", "Side/SettingsButton", "Side/RateButton", "Side/MoreGamesButton", "Side/ExitButton", "Side/AdTestButton",
         "FreeCoinsButton", "AdButton"];

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void Title_coin_total_and_every_button_stay_in_the_window_apart_with_room_for_the_focus_ring(int width, int height)
    {
        using var h = MainMenuIn(width, height);
        // An open reward panel would lie over the controls being measured. The null check lets the
        // test run when no such panel is found.
        GameObject.Find("DailyRewardPanel")?.SetActive(false);
        h.Frames(2);

        var window = GameObject.Find("MainMenuCanvas")!.GetComponent<Canvas>()!.RootRect;
        var title = GameSession.FindShown(Canvas + "Title")!.GetComponent<Text>()!;
        var rects = new List<(string, Rect)> { ("Title", title.RectTransform.WorldRect), ("CoinTotal", ScreenLayout.RectAt(Canvas + "CoinTotal")) };
        // Keeps what follows the last slash: "Side/ExitButton" gives "ExitButton". For "AdButton"
        // LastIndexOf returns -1, so the slice starts at 0 and keeps the whole name.
        rects.AddRange(Controls.Select(c => (c[(c.LastIndexOf('/') + 1)..], ScreenLayout.RectAt(Canvas + c))));
        var faults = new List<string>();
        string label = $"{width}x{height}";
        ScreenLayout.Check(label, rects, window, faults);
        // The title's rectangle holds its word, so clear of it means clear of the letters.
        var titleRect = title.RectTransform.WorldRect;
        if (title.PreferredWidth > titleRect.Width + 0.5f || title.FontSize * title.LineSpacing > titleRect.Height + 0.5f)
            faults.Add($"{label}: the title needs {title.PreferredWidth:0} x {title.FontSize * title.LineSpacing:0} but has {titleRect}.");
        // Shrunk with their column, the labels still fit their buttons.
        foreach (string control in Controls) ScreenLayout.CheckTexts(label, Canvas + control, faults);
        ScreenLayout.CheckTexts(label, Canvas + "CoinTotal", faults);
        // Runs after the rectangles were taken, because it moves the keyboard focus from control
        // to control.
        ScreenLayout.CheckRings(h, label, Controls.Select(c => Canvas + c), rects, window, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1000, 1000)]
    [InlineData(720, 1000)]
    [InlineData(720, 1280)]
    [InlineData(640, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1900, 600)]
    public void The_daily_reward_settings_and_ad_test_panels_open_whole_in_the_window(int width, int height)
    {
        using var h = MainMenuIn(width, height);
        var canvas = GameObject.Find("MainMenuCanvas")!;
        var window = canvas.GetComponent<Canvas>()!.RootRect;
        var faults = new List<string>();
        foreach (string overlay in new[] { "DailyRewardPanel", "SettingsPanel", "AdsTestPanel" })
        {
            // Exactly one of the three panels is left active, so each is measured without the
            // others on top of it.
            foreach (string other in new[] { "DailyRewardPanel", "SettingsPanel", "AdsTestPanel" }) canvas.Transform.Find(other)!.GameObject.SetActive(other == overlay);
            h.Frames(2);
            string label = $"{width}x{height} {overlay}";
            string path = Canvas + overlay + "/Panel";
            var box = ScreenLayout.RectAt(path);
            // The bottom band is 0 here: an open panel may reach over the banner strip, which the
            // menu's own controls must keep clear of.
            if (!ScreenLayout.Inside(box, window, 0f)) faults.Add($"{label}: the panel at {box} leaves the window {window.Width:0}x{window.Height:0}.");
            // The ad test panel's long hint is measured too wide without the window's font; its labels are left out.
            if (overlay != "AdsTestPanel") ScreenLayout.CheckTexts(label, path, faults);
            foreach (var control in GameSession.FindShown(path)!.GetComponentsInChildren<Selectable>())
            {
                var r = control.GetComponent<RectTransform>()!.WorldRect;
                // Compared edge by edge because ScreenLayout.Inside measures from a window corner
                // at zero, whereas a panel starts at its own XMin and YMin.
                if (!(r.XMin >= box.XMin - 0.5f && r.XMax <= box.XMax + 0.5f && r.YMin >= box.YMin - 0.5f && r.YMax <= box.YMax + 0.5f))
                    faults.Add($"{label}: {control.GameObject.Name} at {r} sticks out of its panel {box}.");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
