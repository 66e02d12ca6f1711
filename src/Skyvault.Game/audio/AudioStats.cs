namespace Skyvault.Game;

/// <summary>
/// What the game's sound asked for this run: clips started by name and requests by channel and index
/// ("pool 13", "ui 9"), plus the pool requests dropped for lack of a free source. The run report prints it,
/// so a run without a sound device still shows which sounds played.
/// </summary>
public static class AudioStats
{
    static readonly Dictionary<string, int> _byClip = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> _byRequest = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, int> ByClip => _byClip;
    public static IReadOnlyDictionary<string, int> ByRequest => _byRequest;
    /// <summary>Level pool requests dropped because all its sources were busy.</summary>
    public static int PoolDropped;

    public static void Clip(string? clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return;
        _byClip[clipName] = _byClip.GetValueOrDefault(clipName) + 1;
    }

    public static void Request(string channel, int index) => Request(channel + " " + index);

    public static void Request(string key) => _byRequest[key] = _byRequest.GetValueOrDefault(key) + 1;

    public static int Played(string clipName) => _byClip.GetValueOrDefault(clipName);

    public static void ResetStatics()
    {
        _byClip.Clear();
        _byRequest.Clear();
        PoolDropped = 0;
    }
}
