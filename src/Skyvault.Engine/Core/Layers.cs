namespace Skyvault.Engine;

/// <summary>Named layers 0..31. The game registers its own names; the first few are fixed.</summary>
public static class Layers
{
    static readonly string?[] Names = new string?[32];

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static Layers()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }

    /// <summary>Gives a name to a free layer slot (or returns the slot that already has it).</summary>
    public static int Define(string name, int index)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        if (Names[index] is not null) throw new InvalidOperationException($"Layer {index} is already \"{Names[index]}\"");
        Names[index] = name;
        return index;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public const int Everything = ~0;
}
