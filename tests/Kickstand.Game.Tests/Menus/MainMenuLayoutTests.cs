using Kickstand.Engine.UI;
using Kickstand.Game.Menus;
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
    [InlineData(640, 1000)]
    [InlineData(720, 1280)]
    [InlineData(3840, 1080)]
    [InlineData(2560, 1600)]
    public void Both_columns_stay_inside_the_window_under_the_title_and_apart(int width, int height)
    {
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
        Assert.Equal(column.Width / L.ColumnWidth, p.ColumnScale, 3);
        Assert.True(p.ColumnScale > 0.45f, $"Column shrunk to {p.ColumnScale:0.00} in {w:0}x{h:0}.");
    }
}
