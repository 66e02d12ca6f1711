using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyvault.Game;

/// <summary>
/// A static that holds no session state: built on demand and the same for every run (mesh and texture
/// caches, build settings). The session reset leaves it alone.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class StaticCacheAttribute : Attribute { }

/// <summary>
/// Puts every per-process static of the game back to its start value. A real start of the game has
/// them fresh already; a host that runs several sessions in one process (the tests) calls this first.
/// A class with session statics registers by declaring <c>public static void ResetStatics()</c>; every
/// other mutable static of the game is marked <see cref="StaticCacheAttribute"/> (a test checks both).
/// </summary>
public static class GameStatics
{
    [StaticCache] static Type[]? _registered;

    /// <summary>The classes whose statics the reset puts back, found once.</summary>
    public static IReadOnlyList<Type> Registered => _registered ??= typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && ResetMethod(t) != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    public static MethodInfo? ResetMethod(Type t) =>
        t.GetMethod("ResetStatics", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void) ? m : null;

    public static void ResetAll()
    {
        foreach (var t in Registered) ResetMethod(t)!.Invoke(null, null);
        // The layers under the game keep a few run flags of their own.
        Platform.Vehicles.AIDriver.RaceStarted = false;
        Platform.Ads.AdService.Reset();
    }
}
