namespace Kickstand.Game.Notifications;

/// <summary>The game's own reminder: once a day, with one of a few invitations to ride.</summary>
public static class GameReminder
{
    public const int Hours = 24;

    public static readonly IReadOnlyList<string> Texts =
    [
        "Your bike is warmed up. Time for a ride!",
        "How long can you hold a wheelie today?",
        "The stunt courses are waiting for you.",
        "Coins are waiting on the road. Come and collect them!",
    ];

    /// <summary>Adds the reminder to a new object "DailyNotification" of the running scene.</summary>
    public static DailyNotification Create(GameEngine engine) => AddTo(new GameObject(engine, "DailyNotification"));

    /// <summary>Adds the reminder, with the game's hours and texts, to <paramref name="owner"/>.</summary>
    public static DailyNotification AddTo(GameObject owner) =>
        owner.AddComponent<DailyNotification>(n =>
        {
            n.Hours = Hours;
            n.MessageTexts = Texts.ToList();
        });
}
