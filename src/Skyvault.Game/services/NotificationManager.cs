using Skyvault.Engine;
using Skyvault.Platform.Notifications;

namespace Skyvault.Game;

/// <summary>One reminder: its text and how many hours after scheduling it shows.</summary>
[Serializable]
public class Notification
{
    public string Message = "";
    public int Delay;

    public Notification() { }
    public Notification(string message, int delay) { Message = message; Delay = delay; }
}

/// <summary>
/// Registers the game's notification channel and schedules the reminder list each time it wakes,
/// under ids 1 to n counted from that moment, so a reminder always replaces its earlier copy.
/// </summary>
public class NotificationManager : Behaviour
{
    public const string ChannelId = "channel_id";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const NotificationImportance ChannelImportance = NotificationImportance.High;

    /// <summary>The title of every notification.</summary>
    public string _gameName = "Test";
    /// <summary>The reminders, in order.</summary>
    public Notification[] _notifications = System.Array.Empty<Notification>();

    /// <summary>The game's own reminders: a day, three days and a week away.</summary>
    public static Notification[] GameReminders() =>
    [
        new("Your car is fuelled and the ramps are waiting. Come back for a run!", 24),
        new("New records are there for the taking. Beat your best jump today!", 72),
        new("The sky is quiet without you. Your garage misses you!", 168),
    ];

    public const string GameName = "Skyvault Racing";

    public override void Awake() => Notifcations();

    public void Notifcations()
    {
        LocalNotifications.DeleteChannel(ChannelId);
        LocalNotifications.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, ChannelImportance));
        var list = _notifications ?? System.Array.Empty<Notification>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is not { } n) continue;
            SendNotification(ChannelId, i + 1, _gameName, n.Message, n.Delay);
        }
    }

    /// <summary>Schedules one notification <paramref name="time"/> hours from now under <paramref name="notificationID"/>.</summary>
    public void SendNotification(string channel, int notificationID, string title, string text, int time)
    {
        var now = LocalNotifications.Clock();
        // AddHours throws past the calendar's ends; such a reminder could never show anyway.
        double hoursLeft = time >= 0 ? (DateTime.MaxValue - now).TotalHours : (now - DateTime.MinValue).TotalHours;
        if (Math.Abs((double)time) > hoursLeft)
        {
            Log.Warning($"Notification {notificationID} not scheduled: {time} hours is beyond the calendar");
            return;
        }
        LocalNotifications.Schedule(channel, notificationID, title, text, now.AddHours(time));
    }

    /// <summary>A fresh run opens the notification file of its own profile, with the real clock.</summary>
    public static void ResetStatics() => LocalNotifications.Reset();
}
