using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Opens the game's outside links (rate, more games, privacy) and, when one cannot be opened, says so
/// for a moment at the bottom of the screen instead of leaving the press unanswered. Other shortcuts
/// out of the game (the Wi-Fi settings) answer a failure with the same notice.
/// </summary>
public sealed class LinkNotice : Behaviour
{
    public const string Message = "Couldn't open the link";
    public const string CanvasName = "LinkNoticeCanvas";
    public const float Seconds = 2.5f;

    private float _left = Seconds;

    public static void Open(string url) => Application.OpenURL(url, Show);

    /// <summary>Shows the message (again, from the start, if it is already up).</summary>
    public static void Show() => Show(Message);

    /// <summary>Shows <paramref name="message"/> the same way (again, from the start, if a notice is already up).</summary>
    public static void Show(string message)
    {
        var existing = GameObject.Find(CanvasName);
        if (existing.IsAlive()) GameObject.Destroy(existing);
        var canvas = UiBuilder.Canvas(CanvasName, 900);
        var pill = UiBuilder.Panel(canvas, "Notice", UiTheme.Panel, new Vector2(0f, -230f), new Vector2(760f, 100f), Anchors.Bottom, 50f);
        pill.RaycastTarget = false;
        var text = UiBuilder.Text(pill, "Text", message, UiTheme.BodySize, bold: true);
        text.RaycastTarget = false;
        canvas.GameObject.AddComponent<LinkNotice>();
    }

    protected override void Update()
    {
        _left -= GameObject.Engine.Time.UnscaledDeltaTime;
        if (_left <= 0f) Destroy(GameObject);
    }
}
