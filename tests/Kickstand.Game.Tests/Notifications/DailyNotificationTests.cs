/*
 * Tests the daily reminder from the component that arms it down to the file that keeps it. Most
 * tests set a service and its clock with Service, start the component with Launch, and read the
 * result back with Pending; Relaunch gives a second run on the first one's data. Service must come
 * before Launch, as it supplies the time the reminder is counted from and reads any file left in
 * the data folder. Other tests cover the clock helper, the drawing of texts, the notification
 * settings and a full boot of the game.
 */
using Kickstand.Engine.Testing;
using Kickstand.Game.Notifications;
using Kickstand.Platform.Notifications;
using static Kickstand.Game.Tests.Notifications.NotificationFixture;

namespace Kickstand.Game.Tests.Notifications;

/// <summary>
/// Times such as "2027-01-15 20:00" are local readings in a test zone that is one hour ahead of UTC
/// in winter and two in summer; At turns them into instants and LocalText turns instants back.
/// </summary>
public class DailyNotificationTests
{
    [Fact]
    public void A_launch_at_eight_in_the_evening_schedules_the_reminder_for_eight_the_next_evening_on_its_channel()
    {
        using var h = new EngineHarness();
        var service = Service(h, At("2027-01-15 20:00"));

        Launch(h, Reminder(24, "Ride again!"));

        Assert.True(service.PermissionGranted);
        var channel = Assert.Single(service.Channels);
        // The pattern is set to null in the copy, so this equality covers the channel's other
        // properties and the next assertion alone covers the pattern.
        Assert.Equal(new NotificationChannel
        {
            Id = "DailyNotification", Name = "DailyNotificationCH", Description = "Generic notifications", Importance = 3, LockScreenVisibility = 0,
        }, channel with { VibrationPattern = null });
        Assert.Null(channel.VibrationPattern);

        // As the next launch reads it from notifications.json.
        var reminder = Assert.Single(Pending(h));
        Assert.Equal(("DailyNotification", 1234, "Kickstand", "Ride again!"), (reminder.Channel, reminder.Id, reminder.Title, reminder.Text));
        Assert.Equal(At("2027-01-16 20:00"), reminder.FirstFireUtc);
        Assert.Equal(TimeSpan.FromHours(24), reminder.RepeatInterval);
        // Firings count from 0, so Firing(1) is the second one, a day after FirstFireUtc.
        Assert.Equal("2027-01-17 20:00", LocalText(reminder.Firing(1)));
        Assert.True(h.Engine.HasLogged("DailyNotification: Notification: Daily Notification Canceled."));
        Assert.True(h.Engine.HasLogged("DailyNotification: Notification: Scheduled Success."));
    }

    /// <summary>
    /// Firings are counted on the local clock, not in elapsed hours. From 15:00 on 30 October, 12
    /// hours on the clock lead to 03:00, though 13 hours pass because one is repeated. A skipped
    /// reading moves only its own firing: in the third case the first is due at 02:00 and comes at
    /// 03:00, yet the next is at 14:00, not 15:00.
    /// </summary>
    [Theory]
    [InlineData("2027-03-26 20:00", 24, new[] { "2027-03-27 20:00", "2027-03-28 20:00", "2027-03-29 20:00" })] // summer time starts on the 28th
    [InlineData("2027-10-30 20:00", 24, new[] { "2027-10-31 20:00", "2027-11-01 20:00", "2027-11-02 20:00" })] // and ends on the 31st
    [InlineData("2027-03-27 14:00", 12, new[] { "2027-03-28 03:00", "2027-03-28 14:00", "2027-03-29 02:00" })] // 02:00 is skipped: 03:00 that night
    [InlineData("2027-10-30 15:00", 12, new[] { "2027-10-31 03:00", "2027-10-31 15:00", "2027-11-01 03:00" })]
    public void The_reminder_keeps_its_local_hour_across_a_daylight_saving_change(string launch, int hours, string[] firings)
    {
        using var h = new EngineHarness();
        Service(h, At(launch));

        Launch(h, Reminder(hours));

        var reminder = Assert.Single(Pending(h));
        Assert.Equal(firings, Enumerable.Range(0, 3).Select(n => LocalText(reminder.Firing(n))).ToArray());
    }

    /// <summary>
    /// Checks the helper that the other tests take their expected instants from. The skipped 02:30
    /// is read as 03:30 summer time, which is 01:30 UTC; the repeated 02:30 is taken at two hours
    /// ahead, which is 00:30 UTC.
    /// </summary>
    [Theory]
    [InlineData("2027-01-16 20:00", "2027-01-16T19:00:00Z")]
    [InlineData("2027-07-16 20:00", "2027-07-16T18:00:00Z")]
    [InlineData("2027-03-28 02:30", "2027-03-28T01:30:00Z")] // skipped: as far past 03:00 as it is past 02:00
    [InlineData("2027-10-31 02:30", "2027-10-31T00:30:00Z")] // shown twice: the first, still in summer time
    public void A_local_clock_reading_is_the_instant_the_clock_shows_it(string local, string utc)
    {
        Assert.Equal(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), At(local));
    }

    /// <summary>
    /// Covers the three scopes of the once-only rule: components and scene loads within one game
    /// share it, a second game running beside it has its own, and a relaunch starts afresh.
    /// </summary>
    [Fact]
    public void The_reminder_is_re_armed_once_per_running_game_and_again_at_the_next_launch()
    {
        using var h = new EngineHarness();
        var service = Service(h, At("2027-01-15 20:00"));

        // Two components in one scene, then the scene loaded again: only the first re-arms.
        Launch(h, Reminder(24, "first"), Reminder(24, "second"));
        Launch(h, Reminder(24, "third"));
        Assert.Equal(1, Count(h, "Scheduled Success."));
        Assert.Equal(1, Count(h, "Daily Notification Canceled."));
        // The text tells which component did the arming: "second" or "third" here would mean a
        // later one had replaced the first.
        Assert.Equal("first", Assert.Single(Pending(h)).Text);

        // Another game running beside it re-arms on its own.
        using (var other = new EngineHarness())
        {
            Service(other, At("2027-01-15 20:00"));
            Launch(other, Reminder(24, "elsewhere"));
            Assert.Equal("elsewhere", Assert.Single(Pending(other)).Text);
        }

        // Relaunched two hours later: the first firing moves to 24 hours after the relaunch, and
        // the same channel and id leave exactly one reminder pending.
        h.Engine.MakeCurrent();
        using var next = h.Relaunch();
        var again = Service(next, At("2027-01-15 22:00"));
        Launch(next, Reminder(24, "later"));
        var reminder = Assert.Single(Pending(next));
        Assert.Equal(("later", At("2027-01-16 22:00")), (reminder.Text, reminder.FirstFireUtc));
        // The channel was already stored by the first run, so registering it again under the same
        // id must replace it and not add another.
        Assert.Single(again.Channels);
    }

    /// <summary>
    /// Zero and negative hours are refused with a message of their own, while the two large values
    /// fail by exception. The largest int is about 245,000 years of hours, far past year 9999;
    /// 10,000 hours, about 417 days, is a valid date but more than the stored form accepts as a
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData(0, "Nothing scheduled: Hours is 0;")]
    [InlineData(-1, "Nothing scheduled: Hours is -1;")]
    [InlineData(-24, "Nothing scheduled: Hours is -24;")]
    [InlineData(int.MaxValue, "Exception in Creating...System.ArgumentOutOfRangeException")] // past the calendar's end
    [InlineData(10_000, "Exception in Creating...Kickstand.Platform.Notifications.NotificationServiceException: the notification cannot be kept: its repeat interval of 10000 hours")] // the next launch could not read it back
    public void Bad_hours_schedule_nothing_and_say_why(int hours, string why)
    {
        using var h = new EngineHarness();
        Service(h, At("2027-01-15 20:00"));
        // Leaves a reminder pending from an earlier run, so the empty list below proves that
        // cancelling happens even when the new schedule is refused.
        Launch(h, Reminder(24, "earlier"));
        using var next = h.Relaunch();
        Service(next, At("2027-01-15 21:00"));

        Launch(next, Reminder(hours));

        Assert.Empty(Pending(next)); // the earlier reminder is cancelled all the same
        Assert.True(next.Engine.HasLogged("DailyNotification: Notification: " + why), why);
        Assert.False(next.Engine.HasLogged("Scheduled Success."));
        // The flag is set after a refusal as well, so the same running game does not try again.
        Assert.True(DailyNotification.isOnceDone);
    }

    /// <summary>
    /// An empty list, no list at all, and a list of blanks only: all three must end in the same
    /// message, without an exception.
    /// </summary>
    public static TheoryData<string[]?> NoTexts => new() { Array.Empty<string>(), null, new[] { "", "   " } };

    [Theory]
    [MemberData(nameof(NoTexts))]
    public void No_reminder_text_schedules_nothing_and_says_why(string[]? texts)
    {
        using var h = new EngineHarness();
        Service(h, At("2027-01-15 20:00"));

        // The null case is passed on as null, so the component meets a missing list and not an
        // empty one.
        Launch(h, n => { n.Hours = 24; n.MessageTexts = texts?.ToList()!; });

        Assert.Empty(Pending(h));
        Assert.True(h.Engine.HasLogged("DailyNotification: Notification: Nothing scheduled: MessageTexts holds no reminder text."));
        Assert.True(DailyNotification.isOnceDone);
    }

    /// <summary>
    /// Blank texts must be left out before the draw, not replaced by a neighbour after it, or one
    /// text would come up twice as often as the others.
    /// </summary>
    [Fact]
    public void Every_text_is_drawn_equally_often_and_a_blank_one_never()
    {
        using var h = new EngineHarness(seed: 99);
        var n = new GameObject(h.Engine, "DailyNotification").AddComponent<DailyNotification>(d => d.MessageTexts = ["a", "", "b", "c", "d"]);

        var counts = Enumerable.Range(0, 4000).Select(_ => n.GetRandomMessage()).GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(["a", "b", "c", "d"], counts.Keys.Order());
        // Four usable texts in 4000 draws give 1000 each on average. The standard deviation is
        // about 27, so a margin of 150 is wide for an even draw but far too narrow for a text
        // drawn at double rate. The fixed seed keeps the result repeatable.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));

        n.MessageTexts = ["only"];
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("only", n.GetRandomMessage()));
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var h = new EngineHarness();
        Service(h, At("2027-01-15 20:00"));
        Directory.CreateDirectory(Path.Combine(h.DataFolder, LocalNotifications.FileName)); // a folder where the file goes

        Launch(h, Reminder());

        // One failed write is logged at two stages, scheduling and creating, and neither may reach
        // the engine's error list checked below.
        Assert.True(h.Engine.HasLogged("DailyNotification: Notification: Exception in Scheduling..."));
        Assert.True(h.Engine.HasLogged("DailyNotification: Notification: Exception in Creating..."));
        Assert.False(h.Engine.HasLogged("Scheduled Success."));
        Assert.True(DailyNotification.isOnceDone);
        Assert.Empty(h.Engine.Errors);
    }

    /// <summary>
    /// The reminder is due 24 hours after the first launch. At 49 hours two firings have passed, at
    /// 24 and 48, but a single post is expected.
    /// </summary>
    [Theory]
    [InlineData(25, true, 1)] // the reminder came while the game was closed
    [InlineData(49, true, 1)] // and again the day after: shown once
    [InlineData(23, true, 0)] // not yet
    [InlineData(25, false, 0)] // the player refused the permission
    public void A_reminder_that_came_while_the_game_was_closed_is_shown_on_the_desktop_at_the_next_launch(int hoursLater, bool granted, int shown)
    {
        using var h = new EngineHarness();
        Service(h, At("2027-01-15 20:00"));
        Launch(h, Reminder(24, "Ride again!"));
        using var next = h.Relaunch();
        var desktop = new RecordingDesktop();
        Service(next, At("2027-01-15 20:00").AddHours(hoursLater), desktop, granted);

        Launch(next, Reminder(24, "Ride again!"));

        Assert.Equal(Enumerable.Repeat(("Kickstand", "Ride again!"), shown), desktop.Posts);
        // The missed firing is logged once it is past, whether or not the permission was given; a
        // refusal holds back only the desktop post.
        Assert.Equal(hoursLater >= 24 ? 1 : 0, Count(next, "came due at 2027-01-16 20:00 +01:00 (19:00 UTC) while the game was closed"));
        // Shown, then replaced by the new day's reminder.
        Assert.Equal(At("2027-01-15 20:00").AddHours(hoursLater + 24), Assert.Single(Pending(next)).FirstFireUtc);
    }

    [Fact]
    public void A_damaged_notifications_file_is_kept_aside_and_a_fresh_schedule_written()
    {
        using var h = new EngineHarness();
        string path = Path.Combine(h.DataFolder, LocalNotifications.FileName);
        // JSON cut off in the middle, as an interrupted write could leave it.
        File.WriteAllText(path, "{ \"scheduled\": [ {");
        Service(h, At("2027-01-15 20:00"));

        Launch(h, Reminder());

        // The copy must hold the damaged text unchanged, while the file under the usual name is
        // replaced by a readable one.
        Assert.Equal("{ \"scheduled\": [ {", File.ReadAllText(path + ".corrupt"));
        Assert.Single(Pending(h));
        Assert.True(h.Engine.HasLogged("is not a notifications file"));
    }

    // One pending reminder as notifications.json keeps it; "firstFireLocal" and "repeatIntervalHours" as given (null leaves one out).
    private static string Entry(int id, string? firstFireLocal = "\"2027-01-16T20:00:00\"", string? repeatIntervalHours = "24") =>
        "{\"channel\": \"DailyNotification\", \"id\": " + id + ", \"title\": \"Kickstand\", \"text\": \"old\", \"firstFireUtc\": \"2027-01-16T19:00:00Z\"" +
        (firstFireLocal == null ? "" : ", \"firstFireLocal\": " + firstFireLocal) +
        (repeatIntervalHours == null ? "" : ", \"repeatIntervalHours\": " + repeatIntervalHours) +
        ", \"repeatKeepsLocalTime\": true, \"timeZone\": \"Test/Central\"}";

    /// <summary>
    /// Entries are joined as raw JSON, so a caller can also pass "null" or a malformed entry.
    /// </summary>
    private static string Notifications(params string[] entries) =>
        "{\"permission\": null, \"channels\": [], \"scheduled\": [" + string.Join(", ", entries) + "]}";

    /// <summary>
    /// Two kinds of damage are covered. When the file can be read but an entry cannot be used, only
    /// that entry is dropped: with 7 sound and 1234 repeating every 1e300 hours, 7 is kept. When
    /// the JSON has the wrong shape, such as a string where a number belongs, the file is refused
    /// as a whole and nothing is kept.
    /// </summary>
    public static TheoryData<string, string, int[]> BadReminderFiles => new()
    {
        // The file, why it is refused, and the ids of what it held that are kept.
        { Notifications(Entry(1234, repeatIntervalHours: "1e300")), "its repeat interval of 1E+300 hours", [] },
        { Notifications(Entry(1234, firstFireLocal: null)), "it has no first firing", [] },          // year 1 in UTC+1 is before any instant
        { Notifications(Entry(1234, firstFireLocal: "\"0001-01-01T00:30:00\"")), "its first firing 0001-01-01 00:30", [] },
        { Notifications(Entry(1234, firstFireLocal: "\"9999-12-31T23:59:59\"")), "its first firing 9999-12-31 23:59", [] },
        { Notifications(Entry(1234, repeatIntervalHours: "-5")), "its repeat interval of -5 hours", [] },
        { Notifications(Entry(1234, repeatIntervalHours: "0.001")), "its repeat interval of 0.001 hours", [] },
        { Notifications(Entry(7, repeatIntervalHours: "168"), Entry(1234, repeatIntervalHours: "1e300")), "notification 1234:", [7] },
        { Notifications("null", Entry(7)), "a notification without its channel, title or text", [7] },
        { Notifications(Entry(1234, repeatIntervalHours: "\"NaN\"")), "is not a notifications file", [] },
        { "{\"scheduled\": {}}", "is not a notifications file", [] },
        { "null", "is not a notifications file", [] },
    };

    /// <summary>
    /// Follows a bad file through three stages: the service's start, which sets it aside and saves
    /// the usable entries, the launch, which replaces those with the new reminder, and a second
    /// run, which must find nothing wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadReminderFiles))]
    public void A_bad_reminder_file_is_logged_kept_aside_and_rewritten_and_the_reminder_re_armed(string file, string why, int[] kept)
    {
        using var h = new EngineHarness();
        string path = Path.Combine(h.DataFolder, LocalNotifications.FileName);
        File.WriteAllText(path, file);
        Service(h, At("2027-01-15 20:00"));

        // Read at the service's start: the file is kept aside and rewritten with what could be kept.
        Assert.True(h.Engine.HasLogged(why), why);
        Assert.True(h.Engine.HasLogged("kept aside as " + path + ".corrupt"));
        Assert.Equal(file, File.ReadAllText(path + ".corrupt"));
        // Checked before the launch, because the launch cancels the entries that were kept.
        Assert.Equal(kept, Pending(h).Select(p => p.Id).ToArray());

        // The launch cancels them all and re-arms the reminder.
        Launch(h, Reminder(24, "Ride again!"));
        Assert.True(h.Engine.HasLogged("DailyNotification: Notification: Scheduled Success."));
        var reminder = Assert.Single(Pending(h));
        Assert.Equal((1234, "Ride again!", At("2027-01-16 20:00")), (reminder.Id, reminder.Text, reminder.FirstFireUtc));
        // The bad file is reported in the log but must not count as an engine error.
        Assert.Empty(h.Engine.Errors);

        // The rewritten file is sound: the next launch keeps nothing aside.
        using var next = h.Relaunch();
        Service(next, At("2027-01-15 21:00"));
        Launch(next, Reminder(24, "Ride again!"));
        Assert.False(next.Engine.HasLogged("kept aside"));
    }

    /// <summary>
    /// A missing, misspelt or wrongly typed setting falls back to granted and to posting on the
    /// desktop. "maybe" and "yes" therefore both read as true, with a warning, while a file that
    /// only lacks the notifications section gives the same answers silently.
    /// </summary>
    [Theory]
    [InlineData("{\"notifications\":{\"permission\":\"denied\",\"postToDesktop\":false}}", false, false, null)]
    [InlineData("{\"notifications\":{\"permission\":\"granted\"}}", true, true, null)]
    [InlineData("{\"notifications\":{\"permission\":\"maybe\",\"postToDesktop\":\"yes\"}}", true, true, "is not \"granted\" or \"denied\"")]
    [InlineData("{\"notifications\":[1]}", true, true, "\"notifications\" in")]
    [InlineData("{ nope", true, true, "is not valid JSON")]
    [InlineData("{\"phone\":{\"totalMemoryMb\":4000}}", true, true, null)]
    public void The_stand_in_settings_choose_the_answer_to_the_permission_and_the_desktop(string standIns, bool granted, bool desktop, string? logged)
    {
        using var h = new EngineHarness();
        File.WriteAllText(Path.Combine(h.DataFolder, "standins.json"), standIns);

        var settings = NotificationSettings.Read(h.DataFolder);

        Assert.Equal((granted, desktop), (settings.PermissionGranted, settings.PostToDesktop));
        // Where no message is expected, no warning of any kind may be logged, not just none about
        // notifications.
        if (logged != null) Assert.True(h.Engine.HasLogged(logged), logged);
        else Assert.DoesNotContain(h.Engine.LogLines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Boots the game through GameHost without the fixture's service or clock, so it shows that the
    /// normal start arms the reminder, whichever scene comes first and even over an unusable file.
    /// </summary>
    [Theory]
    [InlineData(null, "Consent", false)]
    [InlineData("GamePlayScene", "GamePlayScene", false)]   // a game started straight into a level re-arms it too
    [InlineData(null, "Consent", true)]                     // whatever the reminder file holds
    public void The_start_of_the_game_re_arms_the_game_reminder(string? scene, string expectedScene, bool badFile)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kickstand-reminder-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            if (badFile) File.WriteAllText(Path.Combine(dir, LocalNotifications.FileName), Notifications(Entry(1234, repeatIntervalHours: "1e300")));
            // The engine is disposed at the end of this block, before the folder is read again, so
            // the check below sees only what reached the disk.
            using (var engine = GameHost.Boot(new LaunchOptions { DataDir = dir, Scene = scene }, new ManualClock(), openLog: false)!)
            {
                engine.Tick();
                Assert.Equal(expectedScene, engine.SceneManager.ActiveScene.Name);
            }
            // A new LocalNotifications on the same folder reads the schedule as the next launch
            // would.
            var reminder = Assert.Single(new LocalNotifications(dir, TimeProvider.System).Scheduled);
            // The text is drawn at random, so any of the game's texts is accepted.
            Assert.Contains(reminder.Text, GameReminder.Texts);
            Assert.Equal(TimeSpan.FromHours(GameReminder.Hours), reminder.RepeatInterval);
            // The boot ran on the system's time, so only a range can be tested. Two hours either
            // side of 24 leave room for a daylight saving change, which shifts the instant by an
            // hour, and for the time the test takes.
            Assert.InRange(reminder.FirstFireUtc - DateTimeOffset.UtcNow, TimeSpan.FromHours(22), TimeSpan.FromHours(26));
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that an IOException in the
            // clean-up does not hide the test's own result.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
