/*
 * Builds the start-up screen: a title, a consent panel and a loading bar on one canvas, plus the
 * controller that runs them. Build creates the services and background first, then the views, then
 * the controller with references to those views. The buttons and the Enter key are connected last,
 * since their handlers are methods of the controller.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;
using Kickstand.Game.Services;

namespace Kickstand.Game.Scenes;

/// <summary>
/// The first scene of the build: wakes the persistent services, then the consent panel (first run)
/// or the loading bar straight away, which leads to the main menu.
/// </summary>
public sealed class ConsentScene : SceneDefinition
{
    public const string SceneName = SceneNames.Consent;

    public const string Message =
        "Kickstand is free to ride because it shows ads. Our ad partners may use an identifier of this " +
        "device to choose and count the ads you see. Accept to start riding; the privacy policy says " +
        "what is collected and how to ask for it to be removed.";

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        PersistentServices.Create();
        PlaceholderScene.BuildCountryside(engine, "Countryside");

        var canvas = UiBuilder.Canvas("ConsentCanvas");
        // Under the top corners' banners, which come up here after the first-open ad.
        UiBuilder.Text(canvas, "Title", "KICKSTAND", 110, new Vector2(0f, Menus.AdSlotLayout.TopRow), new Vector2(1400f, 150f), Anchors.Top, bold: true);

        // Backdrop and panel share this parent, so one switch hides both. The loading view is its
        // sibling under the canvas and can stay visible without them.
        var panelRoot = UiBuilder.Element(canvas, "ConsentPanel");
        UiBuilder.Image(panelRoot, "Backdrop", UiTheme.Backdrop);
        var panel = UiBuilder.Panel(panelRoot, "Panel", UiTheme.Panel, new Vector2(0f, 40f), new Vector2(1240f, 640f), Anchors.Center);
        panel.GameObject.AddComponent<FitInWindow>();
        UiBuilder.Text(panel, "Heading", "BEFORE YOU RIDE", UiTheme.TitleSize, new Vector2(0f, 50f), new Vector2(1100f, 100f), Anchors.Top, bold: true);
        UiBuilder.Text(panel, "Body", Message, UiTheme.BodySize, new Vector2(0f, 170f), new Vector2(1080f, 260f), Anchors.Top, TextAnchor.MiddleCenter, UiTheme.TextDim);
        // Created without a click handler because the controller does not exist yet; the listeners
        // are added at the end of Build.
        var accept = UiBuilder.Button(panel, "AcceptButton", "ACCEPT", null, new Vector2(250f, -60f), new Vector2(420f, 120f), Anchors.Bottom, ButtonStyle.Success);
        var privacy = UiBuilder.Button(panel, "PrivacyButton", "PRIVACY POLICY", null, new Vector2(-250f, -60f), new Vector2(460f, 120f), Anchors.Bottom, ButtonStyle.Secondary, 40);

        var loading = UiBuilder.Element(canvas, "LoadingView", new Vector2(0f, -90f), new Vector2(1100f, 150f), Anchors.Bottom);
        UiBuilder.Text(loading, "LoadingLabel", "LOADING...", UiTheme.BodySize, new Vector2(0f, 0f), new Vector2(1100f, 70f), Anchors.Top, bold: true);
        // Starts empty at 0; the controller gets the bar itself and can fill it.
        var bar = UiBuilder.FillBar(loading, "LoadBar", 0f, UiTheme.Fill, new Vector2(0f, -20f), new Vector2(1000f, 44f), Anchors.Bottom);

        var screen = new GameObject("AdsConsentFirst");
        screen.AddComponent<Splash>();
        // Neither view is hidden here, so which of them is seen is left to the controller.
        var controller = screen.AddComponent<AdsConsentFirstController>(c =>
        {
            c.consentpanel = panelRoot.GameObject;
            c.Loading = loading.GameObject;
            c.LoadBar = bar;
        });
        accept.OnClick.AddListener(controller.Okbutton);
        privacy.OnClick.AddListener(controller.PrivacyOpen);
        // Enter does the same as the accept button, but the condition limits it to while the panel
        // is active. Without it, pressing Enter during loading would run the accept step again.
        screen.AddComponent<MenuKeys>().On(KeyCode.Enter, controller.Okbutton, () => panelRoot.GameObject.ActiveSelf);
    }
}
