/*
 * Builds the daily-reward window in code and hands its widgets to a DailyRewardsInterface, which
 * does the live work. Build runs once per panel: it hides the root, lays out one tile per
 * configured reward, adds the buttons and a nested congratulation box, then attaches the component
 * with its references filled in. From then on the component's Refresh colours the tiles and sets
 * the countdown, and its claim handler opens the congratulation. The only behaviour wired here is
 * closing.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Game.Look;
using System.Globalization;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Platform.DailyRewards;

namespace Kickstand.Game.DailyReward;

/// <summary>Builds the daily-reward panel: seven day tiles, the claim buttons, the countdown and the congratulation.</summary>
public static class DailyRewardPanel
{
    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (hidden) and returns it; its close buttons
    /// hide it again. <paramref name="rewards"/> defaults to the engine's package.
    /// </summary>
    public static DailyRewardsInterface Build(Component parent, DailyRewards? rewards = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The tile count is fixed from this list during the build; rewards added to it later get
        // no tile.
        rewards ??= DailyRewards.For(GameEngine.Current);
        var root = UiBuilder.Element(parent, "DailyRewardPanel");
        root.GameObject.SetActive(false);
        UiBuilder.Image(root, "Backdrop", UiTheme.Backdrop);
        var panel = UiBuilder.Panel(root, "Panel", UiTheme.Panel, Vector2.Zero, new Vector2(1500f, 820f), Anchors.Center);
        UiBuilder.Text(panel, "Title", "DAILY REWARD", UiTheme.TitleSize, new Vector2(0f, 50f), new Vector2(1200f, 100f), Anchors.Top, bold: true);

        var tiles = new List<Image>();
        for (int i = 0; i < rewards.rewards.Count; i++)
        {
            // Centres the row on the panel whatever the count. With 7 rewards the first tile is at
            // (0 - 3) * 195 = -585 and the last at +585; the 195 step leaves 15 between tiles 180
            // wide. Dividing by 2f keeps the half step an even count needs.
            float x = (i - (rewards.rewards.Count - 1) / 2f) * 195f;
            var tile = UiBuilder.Panel(panel, "Day" + (i + 1), DailyRewardsInterface.TileLater, new Vector2(x, 190f), new Vector2(180f, 240f), Anchors.Top, 22f);
            UiBuilder.Text(tile, "Day", "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), 34, new Vector2(0f, 14f), new Vector2(170f, 50f), Anchors.Top, bold: true);
            UiBuilder.Image(tile, "Coin", Color.White, new Vector2(0f, 0f), new Vector2(80f, 80f), Anchors.Center, GameSprites.Coin).RaycastTarget = false;
            UiBuilder.Text(tile, "Amount", rewards.rewards[i].Amount.ToString(CultureInfo.InvariantCulture), 38, new Vector2(0f, -14f), new Vector2(170f, 50f), Anchors.Bottom,
                color: GameTheme.Coin, bold: true);
            // List order matters: Refresh treats index i as day i + 1.
            tiles.Add(tile);
        }
        var due = UiBuilder.Text(panel, "TimeDue", "", UiTheme.BodySize, new Vector2(0f, 470f), new Vector2(1300f, 70f), Anchors.Top,
            TextAnchor.MiddleCenter, UiTheme.TextDim);
        // Both claim buttons are built without a click action, because the component's Start adds
        // Claim to them. Claim also plays the click sound, so only the close and OK buttons get a
        // sound component here.
        var claim = UiBuilder.Button(panel, "ClaimButton", "CLAIM", null, new Vector2(-330f, -70f), new Vector2(400f, 120f), Anchors.Bottom, ButtonStyle.Success);
        var claim2x = UiBuilder.Button(panel, "Claim2xButton", "CLAIM 2X", null, new Vector2(120f, -70f), new Vector2(400f, 120f), Anchors.Bottom, ButtonStyle.Primary);
        var close = UiBuilder.Button(panel, "CloseButton", "CLOSE", () => root.GameObject.SetActive(false), new Vector2(500f, -70f), new Vector2(260f, 120f),
            Anchors.Bottom, ButtonStyle.Dark);
        close.GameObject.AddComponent<PlaySFX_OnClick>();

        // A child of root, not of panel, so it has its own backdrop and still disappears when root
        // is hidden. It stays inactive until OnClaimPrize shows it.
        var reward = UiBuilder.Element(root, "RewardPanel");
        reward.GameObject.SetActive(false);
        UiBuilder.Image(reward, "Backdrop", UiTheme.Backdrop);
        var rewardBox = UiBuilder.Panel(reward, "Panel", UiTheme.Panel, Vector2.Zero, new Vector2(1200f, 560f), Anchors.Center);
        var picture = UiBuilder.Image(rewardBox, "RewardImage", Color.White, new Vector2(0f, 60f), new Vector2(150f, 150f), Anchors.Top, GameSprites.Coin);
        var text = UiBuilder.Text(rewardBox, "RewardText", "", UiTheme.BodySize, new Vector2(0f, 240f), new Vector2(1100f, 120f), Anchors.Top, bold: true);
        var ok = UiBuilder.Button(rewardBox, "OkButton", "GREAT!", () => root.GameObject.SetActive(false), new Vector2(0f, -60f), new Vector2(360f, 110f),
            Anchors.Bottom, ButtonStyle.Success);
        ok.GameObject.AddComponent<PlaySFX_OnClick>();
        // The congratulation closes with the panel, ready for the next visit.
        close.OnClick.AddListener(() => reward.GameObject.SetActive(false));
        ok.OnClick.AddListener(() => reward.GameObject.SetActive(false));

        return root.GameObject.AddComponent<DailyRewardsInterface>(d =>
        {
            // Set here so that Awake, which only fills in a missing value, keeps the same rewards
            // the tiles were built from.
            d.dailyRewards = rewards;
            d.buttonClaim = claim;
            d.button2xClaim = claim2x;
            d.panelReward = reward.GameObject;
            d.textReward = text;
            d.imageReward = picture;
            d.dayTiles = tiles;
            d.textTimeDue = due;
        });
    }
}
