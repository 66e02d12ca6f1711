/*
 * Checks how reminders are scheduled at start-up, how the start-up screen hands over to the menu,
 * and how a due reminder is shown on a later run. LocalNotifications is static and reads its time
 * from a replaceable Clock, which each scheduling test sets before the first scene loads so that
 * fire times are exact. Wake builds a manager with a given list, while the other tests use the
 * start-up scene's own. The last test runs three hosts in turn on one profile folder, which
 * carries the schedule between them.
 */
using Skyvault.Content;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Notifications;

namespace Skyvault.Tests.Game.Services;

/// <summary>The start-up screen and the reminders it schedules, run headless with a fake clock.</summary>
public class NotificationManagerTests
{
    static readonly DateTime Monday10 = new(2030, 3, 4, 10, 0, 0);

    /// <summary>
    /// The object is inactive while its fields are filled, so the component wakes only at the
    /// second SetActive and finds its game name and list in place.
    /// </summary>
    static NotificationManager Wake(params Notification[] reminders)
    {
        var go = new GameObject("Reminders");
        go.SetActive(false);
        var m = go.AddComponent<NotificationManager>();
        m._gameName = "Skyvault";
        m._notifications = reminders;
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void Each_wake_schedules_the_list_again_under_the_same_ids_from_that_moment()
    {
        var now = Monday10;
        // The clock reads the local variable on each call, so assigning to it later moves the
        // time.
        using var host = new GameHost(beforeSceneLoad: () => LocalNotifications.Clock = () => now);
        Wake(new Notification("tomorrow", 24), new Notification("in three days", 72));
        Assert.Equal(new[] { new NotificationChannel("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High) },
            LocalNotifications.Channels);
        Assert.Equal(new[]
            {
                new ScheduledNotification(1, "channel_id", "Skyvault", "tomorrow", new DateTime(2030, 3, 5, 10, 0, 0)),
                new ScheduledNotification(2, "channel_id", "Skyvault", "in three days", new DateTime(2030, 3, 7, 10, 0, 0)),
            }, LocalNotifications.Scheduled);

        now = Monday10.AddHours(2);
        Wake(new Notification("tomorrow", 24), new Notification("in three days", 72));
        // Two hours on, the 24 hour reminder moves from 10:00 to 12:00 on the 5th. There are still
        // two entries, so the second wake replaced the first one's reminders and did not add to
        // them.
        Assert.Equal(new[] { (1, new DateTime(2030, 3, 5, 12, 0, 0)), (2, new DateTime(2030, 3, 7, 12, 0, 0)) },
            LocalNotifications.Scheduled.Select(n => (n.Id, n.FireTime)));

        // An empty list still registers the channel, and the earlier reminders go with the old channel.
        Wake();
        Assert.Single(LocalNotifications.Channels);
        Assert.Empty(LocalNotifications.Scheduled);
        host.AssertNoErrors();
    }

    [Fact]
    public void A_delay_past_the_end_of_the_calendar_is_refused_with_a_warning()
    {
        using var host = new GameHost(beforeSceneLoad: () => LocalNotifications.Clock = () => Monday10);
        // int.MaxValue hours is roughly 245,000 years, far beyond the year 9999 where DateTime
        // ends. The other reminder keeps id 2, so ids follow the position in the list and a
        // refused entry leaves a gap.
        Wake(new Notification("never", int.MaxValue), new Notification("soon", 1));
        Assert.Equal(new[] { 2 }, LocalNotifications.Scheduled.Select(n => n.Id));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Notification 1 not scheduled"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_up_screen_loads_the_first_menu_once_whether_closed_early_or_left_to_its_second(bool close)
    {
        int menuLoads = 0;
        // Counts loads of the scene with build index 1, the menu; the name check alone would not
        // reveal a second load.
        void Count(Scene s) { if (s.buildIndex == 1) menuLoads++; }
        using var host = new GameHost(scene: GameContent.StartupScene, beforeSceneLoad: () => SceneManager.sceneLoaded += Count);
        try
        {
            var overlay = host.FindOrFail("MenuAdd");
            if (close)
            {
                // Well before the screen's one second is up, so the menu that follows comes from
                // the click.
                host.Seconds(0.3f);
                Assert.True(UIControl.Click("Btn_Close"));
                Assert.False(overlay.activeSelf);
                host.Frames(2);
                Assert.Equal(GameContentNames.Menu, host.SceneName);
                Assert.Equal(1, menuLoads);
            }
            else
            {
                host.Seconds(0.9f);
                Assert.Equal(GameContent.StartupScene, host.SceneName);
            }
            // In the closed case this runs past the moment when the screen would have moved on by
            // itself, showing that the timer does not load the menu again.
            host.Seconds(2f);
            Assert.Equal(GameContentNames.Menu, host.SceneName);
            Assert.Equal(1, menuLoads);
            host.AssertNoErrors();
        }
        finally { SceneManager.sceneLoaded -= Count; }
    }

    [Fact]
    public void A_reminder_due_since_the_last_run_shows_once_over_the_first_menu_then_fades()
    {
        var profile = TempDir.Make("notify-start");
        try
        {
            using (var first = new GameHost(GameContent.StartupScene, profileDir: profile, beforeSceneLoad: () => LocalNotifications.Clock = () => Monday10))
            {
                Assert.Equal(new[] { 24, 72, 168 }, LocalNotifications.Scheduled.Select(n => (int)(n.FireTime - Monday10).TotalHours));
                Assert.All(LocalNotifications.Scheduled, n => Assert.Equal("Skyvault Racing", n.Title));
                // Long enough to reach the menu, where a due reminder would appear; here the
                // earliest is still a day away.
                first.Seconds(1.5f);
                Assert.Null(first.Find("NotificationPanel"));
            }

            // After 30 hours the 24 hour reminder is six hours overdue while those at 72 and 168
            // hours are still ahead, so exactly one is due.
            var later = Monday10.AddHours(30);
            string dayText = NotificationManager.GameReminders()[0].Message;
            using (var second = new GameHost(GameContent.StartupScene, profileDir: profile, beforeSceneLoad: () => LocalNotifications.Clock = () => later))
            {
                Assert.Single(Log.Lines, l => l.Text == "Notification: Skyvault Racing: " + dayText);
                // Rescheduled from this start, so the shown one waits a day again.
                Assert.Equal(new[] { 24, 72, 168 }, LocalNotifications.Scheduled.Select(n => (int)(n.FireTime - later).TotalHours));
                second.Frames(5);
                Assert.Null(second.Find("NotificationPanel"));          // not over the start-up screen
                Assert.True(second.RunUntil(() => second.SceneName == GameContentNames.Menu && second.Find("NotificationPanel") != null, 2f));
                var panel = second.FindOrFail("NotificationPanel");
                Assert.Contains(panel.GetComponentsInChildren<Text>(), t => t.text == dayText);
                // Half a second before the hold ends the panel must still be fully opaque. The
                // next 1.5 s goes a second past the hold, by which time the fade is over and the
                // panel gone.
                second.Seconds(NotificationToast.HoldSeconds - 0.5f);
                Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
                second.Seconds(1.5f);
                Assert.Null(second.Find("NotificationPanel"));
                second.AssertNoErrors();
            }

            // Starts at the same time as the second run, which had moved the reminders to 24 hours
            // and more from then, so nothing is due and the shown one must not repeat.
            using (var third = new GameHost(GameContent.StartupScene, profileDir: profile, beforeSceneLoad: () => LocalNotifications.Clock = () => later))
            {
                third.Seconds(2f);
                Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("Notification: ", StringComparison.Ordinal));
                Assert.Null(third.Find("NotificationPanel"));
            }
        }
        finally { TempDir.Delete(profile); }
    }
}
