/*
 * Checks the local notification service against a real file in a temporary folder. Each test
 * registers channels and schedules notifications through the static LocalNotifications, moves the
 * fake clock by assigning _now, and calls OpenProfile to imitate a restart. The service, the log
 * and Prefs.Store are static state shared with other tests, so the constructor resets them and
 * Dispose puts an in-memory store back. What a test reads after OpenProfile has therefore come
 * through the file, not from memory.
 */
using Skyvault.Engine;
using Skyvault.Platform.Notifications;

namespace Skyvault.Tests.Platform;

/// <summary>The local notification stand-in on a real profile folder, with a fake clock.</summary>
public class NotificationsTests : IDisposable
{
    static readonly DateTime Monday10 = new(2030, 3, 4, 10, 0, 0);
    static readonly NotificationChannel Channel = new("reminders", "Reminders", "Come back", NotificationImportance.High);

    readonly string _dir = TempDir.Make("notify");
    /// <summary>
    /// xUnit builds a new instance for each test case, so time starts at Monday10 every time. The
    /// clock lambda reads this field on each call, so assigning it moves the service's time at
    /// once.
    /// </summary>
    DateTime _now = Monday10;

    public NotificationsTests()
    {
        Log.Console = false;
        Log.Reset();
        LocalNotifications.Reset();
        LocalNotifications.Clock = () => _now;
        OpenProfile();
    }

    /// <summary>A new run on the same profile: a new preference store, so the service reads its file again.</summary>
    void OpenProfile()
    {
        // The old store is closed before another is opened on the same folder. In the constructor
        // this closes whatever store was current before the test.
        Prefs.Store.Dispose();
        Prefs.Store = PreferenceStore.OpenFolder(_dir);
    }

    string FilePath => Path.Combine(_dir, LocalNotifications.FileName);

    public void Dispose()
    {
        // The store is closed and replaced before its folder is deleted, so the next test doesn't
        // start with a store on a missing folder.
        Prefs.Store.Dispose();
        Prefs.Store = PreferenceStore.InMemory();
        LocalNotifications.Reset();
        TempDir.Delete(_dir);
    }

    [Fact]
    public void Channels_and_notifications_survive_a_restart_and_the_same_id_replaces()
    {
        LocalNotifications.RegisterChannel(Channel);
        Assert.True(LocalNotifications.Schedule("reminders", 1, "Skyvault", "first", Monday10.AddHours(24)));
        Assert.True(LocalNotifications.Schedule("reminders", 2, "Skyvault", "second", Monday10.AddHours(48)));
        // Scheduling id 1 again must replace the entry, text and time both: hour 24 becomes hour
        // 30, and the list below holds two entries, not three.
        Assert.True(LocalNotifications.Schedule("reminders", 1, "Skyvault", "first again", Monday10.AddHours(30)));
        Assert.False(File.Exists(FilePath + ".tmp"));

        OpenProfile();
        Assert.Equal(new[] { Channel }, LocalNotifications.Channels);
        Assert.Equal(new[] { (1, "first again", Monday10.AddHours(30)), (2, "second", Monday10.AddHours(48)) },
            LocalNotifications.Scheduled.Select(n => (n.Id, n.Text, n.FireTime)));
        // The clock still stands at hour 0 and the entries are due at hours 30 and 48, so the
        // restart delivers nothing.
        Assert.Empty(LocalNotifications.TakeDelivered());
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Deleting_a_channel_drops_its_notifications_and_an_unknown_channel_schedules_nothing()
    {
        LocalNotifications.RegisterChannel(Channel);
        LocalNotifications.Schedule("reminders", 1, "T", "x", Monday10.AddHours(1));
        LocalNotifications.DeleteChannel("reminders");
        Assert.Empty(LocalNotifications.Channels);
        Assert.Empty(LocalNotifications.Scheduled);

        Assert.False(LocalNotifications.Schedule("reminders", 1, "T", "x", Monday10.AddHours(1)));
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Contains(Log.Lines, l => l.Text.Contains("no channel \"reminders\""));
    }

    [Fact]
    public void A_due_notification_is_delivered_once_at_the_next_start_and_a_later_one_waits()
    {
        LocalNotifications.RegisterChannel(Channel);
        LocalNotifications.Schedule("reminders", 1, "Skyvault", "a day later", Monday10.AddHours(24));
        LocalNotifications.Schedule("reminders", 2, "Skyvault", "a week later", Monday10.AddHours(168));

        // At hour 25 the 24-hour notification is overdue and the 168-hour one is not, so only id 1
        // may be delivered by the restart.
        _now = Monday10.AddHours(25);
        OpenProfile();
        var shown = LocalNotifications.TakeDelivered();
        Assert.Equal(new[] { "a day later" }, shown.Select(n => n.Text));
        Assert.Contains(Log.Lines, l => l.Text == "Notification: Skyvault: a day later");
        // Taking the delivered list empties it, so a second call in the same run returns nothing.
        Assert.Empty(LocalNotifications.TakeDelivered());
        Assert.Equal(new[] { 2 }, LocalNotifications.Scheduled.Select(n => n.Id));

        // Another start must not bring id 1 back: the delivery has to be recorded in the file, and
        // the log still holds one notification line.
        OpenProfile();
        Assert.Empty(LocalNotifications.TakeDelivered());
        Assert.Single(Log.Lines, l => l.Text.StartsWith("Notification: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"channels": [], "scheduled": [{"id": "one", "channel": "reminders", "title": "T", "text": "x", "fireTime": "2030-03-04T10:00:00"}]}""")]
    [InlineData("""{"channels": [{"id": "reminders", "name": "R", "description": "D", "importance": "Deafening"}], "scheduled": []}""")]
    [InlineData("""{"channels": [], "scheduled": [{"id": 1, "channel": "reminders", "title": "T", "text": "x", "fireTime": "next Tuesday"}]}""")]
    [InlineData("{\"channels\": [")]
    public void A_damaged_file_is_one_error_line_and_an_empty_service_that_writes_a_good_file_again(string content)
    {
        // The cases cover text that isn't JSON, a root of the wrong kind, a text id, an unknown
        // importance, an unreadable time and a file cut short.
        File.WriteAllText(FilePath, content);
        OpenProfile();
        Assert.Empty(LocalNotifications.Channels);
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Equal(1, Log.Errors);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged"));

        LocalNotifications.RegisterChannel(Channel);
        LocalNotifications.Schedule("reminders", 3, "T", "x", Monday10.AddHours(2));
        // Reading id 3 back proves that the damaged file was overwritten with a good one. The
        // error count stays at 1 because this second read succeeds.
        OpenProfile();
        Assert.Equal(new[] { 3 }, LocalNotifications.Scheduled.Select(n => n.Id));
        Assert.Equal(1, Log.Errors);
    }

    [Fact]
    public void Without_a_profile_file_the_service_works_in_memory()
    {
        Prefs.Store.Dispose();
        Prefs.Store = PreferenceStore.InMemory();
        Assert.Null(LocalNotifications.FilePath);
        LocalNotifications.RegisterChannel(Channel);
        // The fire time equals the clock's time, and the entry is still accepted and listed as
        // scheduled.
        Assert.True(LocalNotifications.Schedule("reminders", 1, "T", "x", Monday10));
        Assert.Single(LocalNotifications.Scheduled);
        Assert.False(File.Exists(FilePath));
    }
}
