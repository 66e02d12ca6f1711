/*
 * Uses reflection to find the game assembly's static fields that can be reassigned and are not
 * marked as caches, and checks that GameStatics covers them. One test requires a reset method for
 * each field's class. The other resets, records the values, disturbs the fields, resets again and
 * compares, so a new static left out of its class's reset is reported by name.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Services;

/// <summary>Every mutable static of the game goes back to its start value with one reset, or says it is a cache.</summary>
public class GameStaticsTests
{
    /// <summary>
    /// Constants and readonly fields are left out, whatever a readonly field holds.
    /// Compiler-generated types are skipped, as are open generic types, whose statics have no value
    /// until type arguments are given.
    /// </summary>
    static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !IsCache(f));

    /// <summary>A field marked as a cache, or the backing field of a property or event marked so.</summary>
    static bool IsCache(FieldInfo f)
    {
        if (f.IsDefined(typeof(StaticCacheAttribute))) return true;
        var t = f.DeclaringType!;
        // An auto-property's backing field is named like <Score>k__BackingField, from which this
        // takes Score. A field-like event shares its name with its field, so that name is used
        // unchanged.
        string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return t.GetProperty(name, all)?.IsDefined(typeof(StaticCacheAttribute)) == true
               || t.GetEvent(name, all)?.IsDefined(typeof(StaticCacheAttribute)) == true;
    }

    [Fact]
    public void Every_mutable_static_belongs_to_a_class_the_reset_knows()
    {
        var escaped = MutableStatics().Where(f => GameStatics.ResetMethod(f.DeclaringType!) == null)
            .Select(f => f.DeclaringType!.FullName + "." + f.Name).ToList();
        Assert.True(escaped.Count == 0, "statics outside the reset:\n" + string.Join("\n", escaped));
    }

    [Fact]
    public void The_reset_puts_every_static_back_to_its_start_value()
    {
        using var world = new BareWorld();
        // Earlier tests in the same process may have changed statics, so the start values are read
        // only after a reset.
        GameStatics.ResetAll();
        var fields = MutableStatics().ToList();
        // Collections are recorded as a count in text, because a kept reference would change along
        // with the list.
        var start = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));
        foreach (var f in fields) Disturb(f);
        GameStatics.ResetAll();
        var kept = fields.Where(f => !Equals(start[f], Snapshot(f.GetValue(null)))).Select(f => f.DeclaringType!.Name + "." + f.Name).ToList();
        Assert.True(kept.Count == 0, "not put back by the reset:\n" + string.Join("\n", kept));
    }

    /// <summary>What a value looks like for the comparison: plain values as they are, collections by their count, objects by being there.</summary>
    static object? Snapshot(object? v) => v switch
    {
        null => null,
        string or bool or int or float or double or long or Enum => v,
        ICollection c => "count " + c.Count,
        _ when v.GetType().IsValueType => v,
        Delegate => "delegate",
        _ => "object",
    };

    static void Disturb(FieldInfo f)
    {
        var t = f.FieldType;
        object? v = f.GetValue(null);
        // The first matching arm wins, so lists must come before the general reference arm, which
        // would set them to null instead of growing them. A null string becomes "x"; value types
        // with no arm of their own keep their value.
        object? next = t switch
        {
            _ when t == typeof(int) => (int)v! + 7,
            _ when t == typeof(bool) => !(bool)v!,
            _ when t == typeof(float) => (float)v! + 1.5f,
            _ when t == typeof(string) => (string?)v + "x",
            _ when t.IsEnum => Enum.GetValues(t).Cast<object>().FirstOrDefault(e => !e.Equals(v)) ?? v,
            _ when Nullable.GetUnderlyingType(t) is { IsEnum: true } e => v == null ? Enum.GetValues(e).GetValue(0) : null,
            _ when v is IList list && !list.IsFixedSize && !list.IsReadOnly => AddOne(list),
            _ when typeof(Delegate).IsAssignableFrom(t) => v == null ? null : null,
            _ when !t.IsValueType => null,
            _ => v,
        };
        // A value the field will not take leaves the field as it was and does not fail the test.
        try { f.SetValue(null, next); } catch (ArgumentException) { }
    }

    static IList AddOne(IList list)
    {
        // A list of int gets a 0 and a list of objects gets a null; a list that refuses the item
        // keeps its count.
        var item = list.GetType().GetGenericArguments().FirstOrDefault() is { } e && e.IsValueType ? Activator.CreateInstance(e) : null;
        try { list.Add(item); } catch (ArgumentException) { } catch (InvalidCastException) { }
        return list;
    }
}
