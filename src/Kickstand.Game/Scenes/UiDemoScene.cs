/*
 * Builds a single canvas that shows the UI widgets with sample data, and keeps part of it moving.
 * Build lays out the page in one pass, top bar first and coin burst last, and the local function
 * Reward ties the widgets together: it counts the coin label up, plays the burst and refills the
 * stat bars. Reward runs from the +250 button and also from UiDemoDial, a component added to the
 * canvas at the end of Build. UiDemoDial then turns the dial and its seconds label from its
 * per-frame Update. The coin total is kept nowhere but in the label's text.
 */
using Kickstand.Game.Flow;
using Kickstand.Game.Look;
using System.Globalization;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Tweening;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Scenes;

/// <summary>A page showing every UI widget in its states, for looking at the UI layer (--scene UiDemo).</summary>
public sealed class UiDemoScene : SceneDefinition
{
    public const string SceneName = SceneNames.UiDemo;

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        // Offsets are measured from the anchor, with x to the right and y downwards, so widgets
        // anchored right or bottom use negative values to stay inside.
        var canvas = UiBuilder.Canvas("Demo Canvas");
        var bg = UiBuilder.Image(canvas, "Background", new Color(0.16f, 0.3f, 0.55f));
        bg.GradientBottom = new Color(0.05f, 0.08f, 0.2f);
        // The backdrop is only decoration, so it is taken out of pointer hits.
        bg.RaycastTarget = false;

        // Top bar: title and the coin counter.
        UiBuilder.Text(canvas, "Title", "Garage & Settings", UiTheme.TitleSize, new Vector2(60f, 40f), new Vector2(900f, 100f),
            Anchors.TopLeft, TextAnchor.MiddleLeft, bold: true);
        var coinBar = UiBuilder.Panel(canvas, "Coin Bar", UiTheme.Panel, new Vector2(-60f, 45f), new Vector2(380f, 90f), Anchors.TopRight, 45f);
        UiBuilder.Image(coinBar, "Coin Icon", Color.White, new Vector2(12f, 0f), new Vector2(76f, 76f), Anchors.Left, GameSprites.Coin);
        var coins = UiBuilder.Text(coinBar, "Coins", "1250", UiTheme.HeadingSize, new Vector2(-28f, 0f), new Vector2(250f, 80f),
            Anchors.Right, TextAnchor.MiddleRight, GameTheme.Coin, bold: true);

        // Settings panel: three sliders, a toggle and the button states.
        var panel = UiBuilder.Panel(canvas, "Settings Panel", UiTheme.Panel, new Vector2(60f, 170f), new Vector2(1000f, 640f), Anchors.TopLeft);
        UiBuilder.Text(panel, "Heading", "Volume", UiTheme.HeadingSize, new Vector2(0f, 30f), new Vector2(900f, 70f), Anchors.Top, bold: true);
        // Paired by index with the values below; the loop runs over the names, so a new name needs
        // a value too or the lookup throws.
        string[] names = ["Master", "Music", "Effects"];
        float[] values = [1f, 0.7f, 0.35f];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows start at 140, 240 and 340. The last one is 60 high and ends at 400, just above
            // the toggles at 405.
            float y = 140f + i * 100f;
            UiBuilder.Text(panel, names[i] + " Label", names[i], UiTheme.BodySize, new Vector2(50f, y), new Vector2(220f, 60f), Anchors.TopLeft,
                TextAnchor.MiddleLeft, UiTheme.TextDim);
            // Declared inside the loop, so the slider callback below captures this row's own label
            // and not one shared by the three rows.
            var value = UiBuilder.Text(panel, names[i] + " Value", Percent(values[i]), UiTheme.BodySize, new Vector2(-50f, y), new Vector2(120f, 60f),
                Anchors.TopRight, TextAnchor.MiddleRight, bold: true);
            // The label column ends at 50 + 220 = 270, which is where the slider starts.
            UiBuilder.Slider(panel, names[i] + " Slider", 0f, 1f, values[i], v => value.Value = Percent(v), new Vector2(270f, y + 2f),
                new Vector2(560f, UiTheme.SliderHeight), Anchors.TopLeft);
        }
        // The toggles have no change handler; they are here to show the on state and the off
        // state.
        UiBuilder.Toggle(panel, "Vibration", "Vibration", true, null, new Vector2(50f, 405f), new Vector2(420f, 80f), Anchors.TopLeft);
        UiBuilder.Toggle(panel, "Left Handed", "Left-handed", false, null, new Vector2(520f, 405f), new Vector2(420f, 80f), Anchors.TopLeft);
        var row = UiBuilder.Element(panel, "Buttons", new Vector2(0f, -24f), new Vector2(920f, 110f), Anchors.Bottom);
        UiBuilder.Button(row, "Play", "PLAY", null, new Vector2(0f, 0f), new Vector2(280f, 110f), Anchors.Left, ButtonStyle.Success);
        UiBuilder.Button(row, "Garage", "GARAGE", null, Vector2.Zero, new Vector2(280f, 110f), Anchors.Center, ButtonStyle.Secondary);
        var locked = UiBuilder.Button(row, "Locked", "LOCKED", null, Vector2.Zero, new Vector2(280f, 110f), Anchors.Right);
        locked.Interactable = false;

        // Bike stats: four bars and a dial.
        var stats = UiBuilder.Panel(canvas, "Stats Panel", UiTheme.Panel, new Vector2(-60f, 170f), new Vector2(740f, 640f), Anchors.TopRight);
        UiBuilder.Text(stats, "Heading", "Bike", UiTheme.HeadingSize, new Vector2(0f, 30f), new Vector2(700f, 70f), Anchors.Top, bold: true);
        string[] stat = ["Handling", "Brake", "Speed", "Acceleration"];
        // Matched to the stat names by index, so both arrays must grow together.
        Color[] statColor = [UiTheme.Success, UiTheme.Secondary, UiTheme.Primary, UiTheme.Danger];
        var bars = new Image[stat.Length];
        for (int i = 0; i < stat.Length; i++)
        {
            float y = 130f + i * 80f;
            UiBuilder.Text(stats, stat[i], stat[i], UiTheme.SmallSize, new Vector2(40f, y), new Vector2(240f, 50f), Anchors.TopLeft,
                TextAnchor.MiddleLeft, UiTheme.TextDim);
            // The starting fills are 0.25, 0.45, 0.65 and 0.85. The bars are kept in the array so
            // that Reward can animate them later.
            bars[i] = UiBuilder.FillBar(stats, stat[i] + " Bar", 0.25f + 0.2f * i, statColor[i], new Vector2(270f, y + 7f), new Vector2(420f, 36f), Anchors.TopLeft);
        }
        // The fill of 0.66 and the "20" below are only starting values, as UiDemoDial overwrites
        // both. The text must stay a child of the dial, because that is how UiDemoDial finds it.
        var dial = UiBuilder.RadialFill(stats, "Timer", 0.66f, UiTheme.Primary, new Vector2(110f, -50f), new Vector2(150f, 150f), Anchors.BottomLeft);
        UiBuilder.Text(dial, "Seconds", "20", UiTheme.HeadingSize, bold: true);
        // Declared before Reward, which captures it, but assigned only at the end of Build because
        // the burst has to be created last. Until then the null check in Reward skips it.
        UiParticleBurst? burst = null;
        void Reward()
        {
            // The label's text is the stored total, so it has to stay a plain integer: a currency
            // sign or other text would make the parse throw.
            int from = int.Parse(coins.Value, CultureInfo.InvariantCulture);
            Tweens.Number(coins, from, from + 250, 1f);
            Tweens.PunchScale(coins.Transform, new Vector3(0.25f, 0.25f, 0f), 0.4f);
            burst?.Play();
            foreach (var b in bars) Tweens.Fill(b, Random.Range(0.1f, 1f), 1f);
        }
        UiBuilder.Button(stats, "Reward", "+250", Reward, new Vector2(-40f, -40f), new Vector2(300f, 110f), Anchors.BottomRight, ButtonStyle.Primary);


        // Rich and wrapped text.
        var note = UiBuilder.Panel(canvas, "Note", new Color(0f, 0f, 0f, 0.35f), new Vector2(60f, -40f), new Vector2(1000f, 210f), Anchors.BottomLeft, 24f);
        note.BorderWidth = 0f;
        UiBuilder.Text(note, "Rich", "<b>Bold</b>, <color=#ffcc33>gold</color> and <size=52>big</size> words in one line",
            UiTheme.BodySize, new Vector2(30f, 20f), new Vector2(940f, 60f), Anchors.TopLeft, TextAnchor.MiddleLeft);
        UiBuilder.Text(note, "Wrapped", "Long lines wrap at spaces to fit their box, so a hint or a tutorial message stays inside its panel.",
            UiTheme.SmallSize, new Vector2(30f, 90f), new Vector2(940f, 100f), Anchors.TopLeft, TextAnchor.UpperLeft, UiTheme.TextDim);

        // Level strip: a horizontal scroll view of level buttons.
        var scroll = UiBuilder.ScrollView(canvas, "Levels", new Vector2(20 * 170f + 20f, 200f), new Vector2(-60f, -40f), new Vector2(740f, 210f),
            Anchors.BottomRight);
        // Buttons are 150 wide at a step of 170. The last starts at 20 + 19 * 170 = 3250 and ends
        // at 3400, which leaves a margin of 20 in the 3420 wide content. The count of 20 also
        // appears in that width, so change both together.
        for (int i = 0; i < 20; i++)
        {
            var level = UiBuilder.Button(scroll.Content!, "Level " + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), null,
                new Vector2(20f + i * 170f, 20f), new Vector2(150f, 150f), Anchors.TopLeft, i < 6 ? ButtonStyle.Secondary : ButtonStyle.Dark, UiTheme.HeadingSize);
            // The first six levels are open; the same limit picks the button style above and the
            // gold stars below.
            level.Interactable = i < 6;
            for (int s = 0; s < 3; s++)
            {
                // Open levels cycle through 3, 2 and 1 gold stars: level 5 has i = 4, so 3 - 4 % 3
                // = 2 are gold. Locked levels get three faint ones. The stars sit at -38, 0 and 38
                // around the middle.
                var star = UiBuilder.Image(level, "Star", s < 3 - i % 3 && i < 6 ? GameTheme.Coin : new Color(1f, 1f, 1f, 0.2f),
                    new Vector2((s - 1) * 38f, -8f), new Vector2(36f, 36f), Anchors.Bottom, UiSprites.Star);
                // Keeps the star from taking a press meant for the level button beneath it.
                star.RaycastTarget = false;
            }
        }
        // Last, so the coins fly over everything; they start from the reward button.
        burst = UiBuilder.CoinBurst(canvas, "Coin Burst", new Vector2(1665f, 710f), Anchors.TopLeft, 28);
        burst.Sprite = GameSprites.Coin;
        burst.Target = coins.RectTransform;
        canvas.GameObject.AddComponent<UiDemoDial>(d => { d.Dial = dial; d.AutoReward = Reward; });
    }

    /// <summary>
    /// Rounds, since a plain cast would show a value just below a whole percent as one less. Exact
    /// halves go to the even number: 0.125 gives 12%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>Runs the demo's dial round like a countdown.</summary>
public sealed class UiDemoDial : Behaviour
{
    public Image? Dial { get; set; }

    /// <summary>Given once on the 45th frame, so a screenshot a little later shows the burst and the count-up.</summary>
    public Action? AutoReward { get; set; }

    private int _frames;

    protected override void Update()
    {
        // Runs ahead of the dial check, so the reward does not depend on the dial being there. The
        // counter goes on past 45, which is why the call is not repeated.
        if (++_frames == 45) AutoReward?.Invoke();
        if (!Dial.IsAlive()) return;
        // The remainder is taken in double and only then narrowed, so the countdown stays smooth
        // after a long run. The phase follows the engine's clock, so the dial need not start full
        // when the scene opens.
        float t = (float)(GameObject.Engine.Time.RealtimeSinceStartup % 20.0);
        Dial.FillAmount = 1f - t / 20f;
        var label = Dial.GetComponentInChildren<Text>();
        // Rounds up, so a second stays shown until it has fully passed: at t = 7.5 the fill is
        // 0.625 and the label reads 13. The index runs from 20 at t = 0 down to 0, which is
        // reached only if the narrowing to float rounds t up to 20.
        if (label != null) label.Value = SecondsText[(int)MathF.Ceiling(20f - t) % SecondsText.Length];
    }

    /// <summary>
    /// The texts "0" to "20" are made once, so the per-frame update does not build a new string.
    /// </summary>
    private static readonly string[] SecondsText = Enumerable.Range(0, 21).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
