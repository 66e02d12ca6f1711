/*
 * Checks how a store is written as JSON with ToJson and read back with LoadJson. JSON has no
 * separate int and float, so the kind travels in the way a number is written: a decimal point or
 * exponent means float, bare digits mean int. The tests pin the exact dump text, then a full round
 * trip, then loading text written by hand, and last the errors, where a rejected text must leave
 * the store as it was.
 */
using System.Text.Json;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Prefs;

public class PrefsJsonTests
{
    [Fact]
    public void The_dump_is_one_sorted_json_object_with_typed_values()
    {
        using var s = PreferenceStore.InMemory();
        s.SetInt("GameCoins", 10000000);
        s.SetInt("Debt", -3);
        s.SetFloat("Whole", 1f);
        s.SetFloat("Half", 0.5f);
        s.SetFloat("Tiny", 1e-5f);
        s.SetString("Name", "Zoë \"Z\" \\ 🚗\n\t<&>+");
        s.SetString("Empty", "");

        // Keys come out sorted, not in the order written. Characters outside ASCII are escaped,
        // the car as the surrogate pair D83D DE97, while <, &, > and + stay readable. Whole is
        // "1.0" so that it does not read back as an int.
        string expected =
            "{\n" +
            "  \"Debt\": -3,\n" +
            "  \"Empty\": \"\",\n" +
            "  \"GameCoins\": 10000000,\n" +
            "  \"Half\": 0.5,\n" +
            "  \"Name\": \"Zo\\u00EB \\\"Z\\\" \\\\ \\uD83D\\uDE97\\n\\t<&>+\",\n" +
            "  \"Tiny\": 1.0E-05,\n" +
            "  \"Whole\": 1.0\n" +
            "}";
        Assert.Equal(expected, s.ToJson());

        // An independent parser has to accept the dump and undo the escapes, so the format is real
        // JSON and not just text that LoadJson understands.
        using var doc = JsonDocument.Parse(s.ToJson());
        Assert.Equal("Zoë \"Z\" \\ 🚗\n\t<&>+", doc.RootElement.GetProperty("Name").GetString());
        Assert.Equal(1e-5f, doc.RootElement.GetProperty("Tiny").GetSingle());
    }

    [Fact]
    public void An_empty_store_dumps_an_empty_object()
    {
        using var s = PreferenceStore.InMemory();
        Assert.Equal("{}", s.ToJson());
    }

    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(-2f, "-2.0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0f, "-0.0")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e-5f, "1.0E-05")]
    [InlineData(1.5e-5f, "1.5E-05")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1.0E-45")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    public void Floats_always_carry_a_decimal_point(float value, string text)
    {
        using var s = PreferenceStore.InMemory();
        // A whole number gains ".0", and so does a bare mantissa: 1e-5 becomes 1.0E-05, while
        // 1.5E-05 already has its point. NaN and infinity have no JSON number form and are written
        // as quoted text.
        s.SetFloat("F", value);
        Assert.Equal("{\n  \"F\": " + text + "\n}", s.ToJson());
    }

    [Fact]
    public void A_dump_loads_back_into_the_same_entries_bit_for_bit()
    {
        using var source = PreferenceStore.InMemory();
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            string key = "K" + i;
            // Kinds take turns by index: K0 is an int, K1 a float, K2 a string.
            switch (i % 3)
            {
                case 0: source.SetInt(key, rng.Next(int.MinValue, int.MaxValue)); break;
                case 1:
                    float f;
                    // Random bits may form a NaN or an infinity, which are not dumped as numbers,
                    // so it draws until the value is finite.
                    do f = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue)); while (!float.IsFinite(f));
                    source.SetFloat(key, f);
                    break;
                default:
                    // Lengths run from 0 to 11. The characters stay below 0xD800, where surrogates
                    // begin, because a lone surrogate is not valid text and could not survive the
                    // trip.
                    source.SetString(key, new string(Enumerable.Range(0, rng.Next(12)).Select(_ => (char)rng.Next(1, 0xD7FF)).ToArray()));
                    break;
            }
        }
        source.SetFloat("NegZero", -0f);
        source.SetInt("IntMin", int.MinValue);

        using var copy = PreferenceStore.InMemory();
        copy.LoadJson(source.ToJson());

        var a = source.Entries().ToArray();
        var b = copy.Entries().ToArray();
        Assert.Equal(a.Length, b.Length);
        // Entries are sorted by key, so equal stores line up index by index. Floats are compared
        // by bits, since -0f and 0f would otherwise count as equal.
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Key, b[i].Key);
            Assert.Equal(a[i].Kind, b[i].Kind);
            if (a[i].Value is float fa) Assert.Equal(BitConverter.SingleToInt32Bits(fa), BitConverter.SingleToInt32Bits((float)b[i].Value));
            else Assert.Equal(a[i].Value, b[i].Value);
        }
    }

    [Fact]
    public void Loading_picks_the_kind_from_the_json_form_merges_and_persists()
    {
        using var folder = new TempFolder();
        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            s.SetString("SelectedMode", "SpeedTrap");
            s.SetInt("Kept", 9);
            // SelectedMode changes from string to int because the JSON form decides, not the old
            // kind. 2E3 is a whole number but has an exponent, so it loads as the float 2000. Kept
            // is absent from the text and must survive.
            s.LoadJson("""
                { "SelectedMode": 2, "Laps": -3, "Time": 1.0, "Big": 2E3, "Small": 5e-1,
                  "Name": "Ana \u00e9", "Digits": "0011" }
                """);
        }
        using var r = PreferenceStore.OpenFolder(folder.Path);
        Assert.Equal(PrefKind.Int, r.KindOf("SelectedMode"));
        Assert.Equal(2, r.GetInt("SelectedMode"));
        Assert.Equal("", r.GetString("SelectedMode"));
        Assert.Equal(-3, r.GetInt("Laps"));
        Assert.Equal(PrefKind.Float, r.KindOf("Time"));
        Assert.Equal(1f, r.GetFloat("Time"));
        Assert.Equal(2000f, r.GetFloat("Big"));
        Assert.Equal(0.5f, r.GetFloat("Small"));
        Assert.Equal("Ana é", r.GetString("Name"));
        // Quoted digits stay a string, leading zeros included.
        Assert.Equal("0011", r.GetString("Digits"));
        Assert.Equal(9, r.GetInt("Kept"));
    }

    [Theory]
    [InlineData("""{"Sound": true}""", "\"Sound\"", "boolean")]
    [InlineData("""{"a": 1, "Name": null}""", "\"Name\"", "null")]
    [InlineData("""{"Cars": [1, 0, 0]}""", "\"Cars\"", "array")]
    [InlineData("""{"Color": {"r": 1}}""", "\"Color\"", "object")]
    [InlineData("""{"Coins": 2147483648}""", "\"Coins\"", "32-bit integer")]
    [InlineData("""{"Speed": 1e39}""", "\"Speed\"", "32-bit float")]
    [InlineData("""{"Twice": 1, "Twice": 2}""", "\"Twice\"", "twice")]
    [InlineData("""[{"a": 1}]""", "root", "array")]
    [InlineData("42", "root", "number")]
    [InlineData("\"text\"", "root", "string")]
    [InlineData("", "line 1", "malformed")]
    [InlineData("{\n  \"a\": 1,\n  \"b\": 2,,\n}", "line 3", "malformed")]
    [InlineData("{\"a\": 1} trailing", "line 1", "malformed")]
    [InlineData("{\"a\": NaN}", "line 1", "malformed")]
    [InlineData("{'a': 1}", "line 1", "malformed")]
    public void Bad_json_throws_a_format_exception_naming_the_problem_and_writes_nothing(string json, string where, string what)
    {
        using var s = PreferenceStore.InMemory();
        // Several of the bad texts hold a valid "a": 1 ahead of the fault, so an entry applied too
        // early would turn this 7 into 1.
        s.SetInt("a", 7);
        var e = Assert.Throws<FormatException>(() => s.LoadJson(json));
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
        // Loading is all or nothing: after the exception the store holds exactly what it held
        // before.
        Assert.Equal([("a", PrefKind.Int, (object)7)], s.Entries().ToArray());
    }
}
