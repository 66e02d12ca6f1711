namespace Skyvault.Platform.Notifications;

/// <summary>How loudly a channel's notifications announce themselves.</summary>
public enum NotificationImportance { None, Low, Default, High }

/// <summary>A named group of notifications the player can see in the device's settings.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>One notification waiting for its time: shown once at <see cref="FireTime"/> (local time) or at the first start after it.</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, DateTime FireTime);
