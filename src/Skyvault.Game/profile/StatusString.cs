namespace Skyvault.Game;

/// <summary>
/// Status strings: one decimal digit per item (car, upgrade level, challenge race). A reader asking
/// past the end of a shorter string (the ramp shell stores 15 cars, the career shell reads 21) gets
/// the item's "nothing yet" digit; a writer past the end pads with that digit, so a purchase is never lost.
/// </summary>
public static class StatusString
{
    /// <summary>The digit character of item <paramref name="index"/>, or <paramref name="missing"/> when the string is too short.</summary>
    public static char Get(string? status, int index, char missing = '0')
    {
        if (status is null || index < 0 || index >= status.Length) return missing;
        return status[index];
    }

    /// <summary>The decimal value of item <paramref name="index"/>'s digit (upgrade levels); a non-digit reads as the missing value.</summary>
    public static int GetValue(string? status, int index, char missing = '0')
    {
        char c = Get(status, index, missing);
        return c is >= '0' and <= '9' ? c - '0' : missing - '0';
    }

    /// <summary>The same string with item <paramref name="index"/> replaced by <paramref name="digit"/>; the length stays unless the index lies past the end.</summary>
    public static string Set(string? status, int index, char digit, char pad = '0')
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "status index must not be negative");
        if (digit is < '0' or > '9') throw new ArgumentOutOfRangeException(nameof(digit), $"status digit must be 0..9, got '{digit}'");
        var s = status ?? "";
        if (index >= s.Length) s = s.PadRight(index + 1, pad);
        return string.Create(s.Length, (s, index, digit), static (span, st) =>
        {
            st.s.AsSpan().CopyTo(span);
            span[st.index] = st.digit;
        });
    }

    public static bool IsSet(string? status, int index) => Get(status, index) == '1';
}
