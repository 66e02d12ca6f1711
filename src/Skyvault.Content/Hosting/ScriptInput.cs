using Skyvault.Engine;

namespace Skyvault.Content.Hosting;

/// <summary>What a script can do to the game: the same input paths a player's devices use.</summary>
internal static class ScriptInput
{
    public static bool IsKey(string name) => true;
    public static void Click(string objectName) => Log.Info($"script: click {objectName}");
    public static void Type(string objectName, string text) => Log.Info($"script: type {objectName} {text}");
    public static void Key(string key, bool down) { }
    public static void Pointer(float x, float y, bool? down) { }
    public static void Tilt(float value) { }
}
