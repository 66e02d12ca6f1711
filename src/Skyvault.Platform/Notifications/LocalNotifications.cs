using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyvault.Engine;

namespace Skyvault.Platform.Notifications;

/// <summary>
/// Our stand-in for a device's local notification service. Channels and scheduled notifications live in
/// notifications.json next to the preference store and survive the game being closed; a notification
/// scheduled under an id already taken replaces the old one. The desktop has no tray to pop them into,
/// so the ones whose time has come are delivered when the service first opens in a run: logged once,
/// removed from the file, and handed to whoever shows them (<see cref="TakeDelivered"/>).
/// A damaged or unreadable file costs one log line and gives an empty service, never a crash.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";
    const int FormatVersion = 1;

    static readonly List<NotificationChannel> ChannelList = new();
    static readonly List<ScheduledNotification> Pending = new();
    static readonly List<ScheduledNotification> DeliveredList = new();
    static PreferenceStore? _openedFor;
    static string? _path;
    static bool _saveFailed;

    /// <summary>Local date and time; tests put a fake clock here.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The file behind the service, or null when this run keeps notifications in memory only.</summary>
    public static string? FilePath { get { EnsureOpen(); return _path; } }

    public static IReadOnlyList<NotificationChannel> Channels { get { EnsureOpen(); return ChannelList.ToArray(); } }

    /// <summary>Everything still waiting, soonest first.</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { EnsureOpen(); return Pending.OrderBy(n => n.FireTime).ThenBy(n => n.Id).ToArray(); }
    }

    /// <summary>Removes a channel and the notifications waiting on it. An unknown id does nothing.</summary>
    public static void DeleteChannel(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        EnsureOpen();
        int removed = ChannelList.RemoveAll(c => c.Id == id) + Pending.RemoveAll(n => n.Channel == id);
        if (removed > 0) Save();
    }

    /// <summary>Adds a channel, or updates the one with the same id.</summary>
    public static void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        EnsureOpen();
        int i = ChannelList.FindIndex(c => c.Id == channel.Id);
        if (i >= 0) ChannelList[i] = channel; else ChannelList.Add(channel);
        Save();
    }

    /// <summary>
    /// Schedules a notification under <paramref name="id"/>, replacing any notification with that id.
    /// False, with a log line, when the channel is not registered: such a notification would never show.
    /// </summary>
    public static bool Schedule(string channel, int id, string title, string text, DateTime fireTime)
    {
        ArgumentNullException.ThrowIfNull(channel);
        EnsureOpen();
        if (!ChannelList.Any(c => c.Id == channel))
        {
            Log.Warning($"Notification {id} not scheduled: no channel \"{channel}\"");
            return false;
        }
        Pending.RemoveAll(n => n.Id == id);
        Pending.Add(new ScheduledNotification(id, channel, title ?? "", text ?? "", fireTime));
        Save();
        return true;
    }

    /// <summary>The notifications delivered at this start and not yet taken; taking them empties the list.</summary>
    public static IReadOnlyList<ScheduledNotification> TakeDelivered()
    {
        EnsureOpen();
        var taken = DeliveredList.ToArray();
        DeliveredList.Clear();
        return taken;
    }

    /// <summary>Forgets the open file and restores the real clock; the next use opens the current profile again.</summary>
    public static void Reset()
    {
        Close();
        Clock = () => DateTime.Now;
    }

    static void Close()
    {
        ChannelList.Clear();
        Pending.Clear();
        DeliveredList.Clear();
        _openedFor = null;
        _path = null;
        _saveFailed = false;
    }

    /// <summary>Opens the file of the profile in use; a new preference store (a new run) opens it afresh.</summary>
    static void EnsureOpen()
    {
        var store = Prefs.Store;
        if (ReferenceEquals(store, _openedFor)) return;
        Close();
        _openedFor = store;
        var dir = store.FilePath is { } prefsFile ? Path.GetDirectoryName(prefsFile) : null;
        _path = dir is null ? null : Path.Combine(dir, FileName);
        if (_path is not null) Load(_path);
        Deliver();
    }

    static void Deliver()
    {
        var now = Clock();
        var due = Pending.Where(n => n.FireTime <= now).OrderBy(n => n.FireTime).ThenBy(n => n.Id).ToList();
        if (due.Count == 0) return;
        foreach (var n in due)
        {
            Pending.Remove(n);
            DeliveredList.Add(n);
            Log.Info($"Notification: {n.Title}: {n.Text}");
        }
        Save();
    }

    static void Load(string path)
    {
        string json;
        try
        {
            if (!File.Exists(path)) return;
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notification file {path} cannot be read ({e.Message.TrimEnd('.')}); no notifications this run.");
            _path = null;   // leave what is there for a later run
            return;
        }
        try
        {
            var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("not a JSON object");
            var channels = new List<NotificationChannel>();
            foreach (var c in Array(root, "channels"))
            {
                var o = c as JsonObject ?? throw new FormatException("a channel is not an object");
                var importance = Str(o, "importance");
                if (!Enum.TryParse<NotificationImportance>(importance, out var imp)) throw new FormatException($"importance \"{importance}\"");
                channels.Add(new NotificationChannel(Str(o, "id"), Str(o, "name"), Str(o, "description"), imp));
            }
            var scheduled = new List<ScheduledNotification>();
            foreach (var s in Array(root, "scheduled"))
            {
                var o = s as JsonObject ?? throw new FormatException("a notification is not an object");
                int id = o["id"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : throw new FormatException("id");
                var when = Str(o, "fireTime");
                if (!DateTime.TryParseExact(when, "s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    throw new FormatException($"fireTime \"{when}\"");
                scheduled.Add(new ScheduledNotification(id, Str(o, "channel"), Str(o, "title"), Str(o, "text"), at));
            }
            ChannelList.AddRange(channels);
            foreach (var n in scheduled)
            {
                Pending.RemoveAll(p => p.Id == n.Id);
                Pending.Add(n);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"The notification file {path} is damaged ({e.Message.TrimEnd('.')}); starting with no notifications.");
            ChannelList.Clear();
            Pending.Clear();
        }
    }

    static JsonArray Array(JsonObject root, string name) =>
        root[name] as JsonArray ?? throw new FormatException($"no \"{name}\" list");

    static string Str(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"no text \"{name}\"");

    /// <summary>Writes the whole state to a temporary file, flushes it to the disk and renames it over the old one.</summary>
    static void Save()
    {
        if (_path is null || _saveFailed) return;
        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            ["channels"] = new JsonArray(ChannelList.Select(c => (JsonNode)new JsonObject
            {
                ["id"] = c.Id, ["name"] = c.Name, ["description"] = c.Description, ["importance"] = c.Importance.ToString(),
            }).ToArray()),
            ["scheduled"] = new JsonArray(Pending.OrderBy(n => n.Id).Select(n => (JsonNode)new JsonObject
            {
                ["id"] = n.Id, ["channel"] = n.Channel, ["title"] = n.Title, ["text"] = n.Text,
                ["fireTime"] = n.FireTime.ToString("s", CultureInfo.InvariantCulture),
            }).ToArray()),
        };
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run: the notifications stay in memory for this run.
            _saveFailed = true;
            Log.Error($"The notification file {_path} could not be written ({e.Message.TrimEnd('.')}); notifications scheduled in this run will not be kept.");
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
