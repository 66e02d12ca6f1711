namespace Skyvault.Engine;

/// <summary>
/// The preference store the game code talks to (<c>Prefs.GetInt("GameCoins", 0)</c>).
/// Starts as an in-memory store; the host swaps in the file-backed one at start-up.
/// </summary>
public static class Prefs
{
    static PreferenceStore _store = PreferenceStore.InMemory();

    public static PreferenceStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int def = 0) => _store.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => _store.GetFloat(key, def);
    public static string GetString(string key, string def = "") => _store.GetString(key, def);
    public static void SetInt(string key, int v) => _store.SetInt(key, v);
    public static void SetFloat(string key, float v) => _store.SetFloat(key, v);
    public static void SetString(string key, string? v) => _store.SetString(key, v);
    public static bool HasKey(string key) => _store.HasKey(key);
}
