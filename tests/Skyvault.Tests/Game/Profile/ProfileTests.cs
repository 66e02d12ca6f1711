/*
 * Pins down the stored profile of both shells: default values, key names, the career theme table,
 * and the colour and status strings. Tests that read or write Prefs, or count warnings, open a
 * BareWorld first for a fresh store and log, while those on plain string and table functions need
 * none. StaticVariables properties are a thin layer over Prefs, so several tests write on one side
 * and read on the other.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Profile;

public class ProfileTests
{
    [Fact]
    public void An_empty_store_reads_the_documented_defaults()
    {
        using var w = new BareWorld();
        Assert.Equal(10000000, StaticVariables._iTotalCoins);
        Assert.Equal("VARNO09", StaticVariables._sUserName);
        Assert.Equal("100000000000000000000", StaticVariables._sUnlockedCars);
        Assert.Equal(21, StaticVariables._sEngineUpgradeStatus.Length);
        Assert.Equal("22222222", StaticVariables._sClassicChallengeWinStatus);
        Assert.Equal(1, StaticVariables._sControlsType);
        Assert.Equal(1, StaticVariables._iUserLevel);
        Assert.Equal(1, StaticVariables._iUnlockedWorldChampionshipLevels);
        Assert.Empty(Prefs.Store.Entries()); // reading writes nothing
    }

    [Fact]
    public void The_two_shells_share_SelectedMode_but_each_reads_only_its_own_kind()
    {
        using var w = new BareWorld();
        // One key serves both shells, one storing text and the other a number. Reading the number
        // while text is stored gives the default 1, and writing the number makes the text read as
        // empty.
        Prefs.SetString("SelectedMode", "SpeedTrap");
        Assert.Equal(1, StaticVariables._iSelectedMode);
        StaticVariables._iSelectedMode = 3;
        Assert.Equal("", Prefs.GetString("SelectedMode"));
        Assert.Equal(3, StaticVariables._iSelectedMode);
    }

    [Fact]
    public void Properties_write_through_at_once()
    {
        using var w = new BareWorld();
        // Prefs is read straight after the assignment with no save call in between, so the
        // property cannot be holding the value back.
        StaticVariables._iTotalCoins = 42;
        StaticVariables._sUserName = "ACE";
        Assert.Equal(42, Prefs.GetInt("TotalCoins"));
        Assert.Equal("ACE", Prefs.GetString("UserName"));
        Assert.Equal(42, StaticVariables._iTotalCoins);
    }

    /// <summary>
    /// Levels run from 1 to 100. The neighbours 0 and 101 give theme 0, which stands for no theme
    /// and makes the scene name null.
    /// </summary>
    [Theory]
    [InlineData(55, 1)]
    [InlineData(100, 8)]
    [InlineData(2, 14)]
    [InlineData(1, 1)]
    [InlineData(78, 18)]
    [InlineData(0, 0)]
    [InlineData(101, 0)]
    public void Theme_of_a_career_level(int level, int theme)
    {
        Assert.Equal(theme, StaticVariables.ThemeOfLevel(level));
        Assert.Equal(theme == 0 ? null : "Theme_" + theme, StaticVariables.ThemeSceneOfLevel(level));
    }

    [Fact]
    public void The_theme_table_holds_every_level_once()
    {
        // Flattening and sorting the rows lets one comparison with 1 to 100 catch a missing,
        // repeated or out-of-range level.
        var all = StaticVariables.Themelevels.SelectMany(r => r).OrderBy(x => x).ToArray();
        Assert.Equal(Enumerable.Range(1, 100), all);
    }

    /// <summary>
    /// Text without an alpha pair reads as fully opaque, 255. In #FF800080 the last pair, 80 in
    /// hexadecimal, gives an alpha of 128.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#FF800080", 255, 128, 0, 128)]
    [InlineData("0x00FF00", 0, 255, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    public void Colour_strings_read_with_optional_prefix_and_alpha(string text, int r, int g, int b, int a)
    {
        // None of the expected colours is black, so a failed read that returned the fallback would
        // fail the test.
        var c = ColorString.Read(text, Color.Black);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Fact]
    public void A_written_colour_never_carries_alpha_and_a_bad_one_falls_back()
    {
        using var w = new BareWorld();
        // The alpha of 40 is dropped: 255, 128 and 0 become FF, 80 and 00 with no fourth pair.
        Assert.Equal("FF8000", ColorString.Write(Color.FromBytes(255, 128, 0, 40)));
        Assert.Equal(Color.Blue, ColorString.Read("orange", Color.Blue));
        // The unreadable text logs one warning, and writing the colour above logs none.
        Assert.Equal(1, Log.Warnings);
    }

    [Theory]
    [InlineData("100000000000000", 3, '0')]
    [InlineData("100000000000000", 0, '1')]
    [InlineData("100000000000000", 15, '0')] // past the end of the ramp shell's 15 cars
    [InlineData("100000000000000", 20, '0')]
    [InlineData("", 0, '0')]
    public void Status_strings_read_by_index_and_short_strings_read_as_not_owned(string status, int index, char expected)
        => Assert.Equal(expected, StatusString.Get(status, index));

    [Fact]
    public void Status_string_writes_keep_the_length_and_pad_only_past_the_end()
    {
        Assert.Equal("101000000000000", StatusString.Set("100000000000000", 2, '1'));
        Assert.Equal(15, StatusString.Set("100000000000000", 14, '1').Length);
        // The string has 15 characters, so writing at index 18 first fills 15 to 17 with zeros and
        // gives 19 in all.
        Assert.Equal("1000000000000000001", StatusString.Set("100000000000000", 18, '1'));
        // The digit comes back as its number, 5, and not as its character code.
        Assert.Equal(5, StatusString.GetValue("005", 2));
        // Index 9 lies past the eight characters, so the caller's own default '2' is used instead
        // of '0'.
        Assert.Equal(2, StatusString.GetValue("22222222", 9, '2'));
        // The index is valid here; it is the non-digit character that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => StatusString.Set("000", 1, 'x'));
    }

    [Fact]
    public void Best_time_keys_use_the_race_type_name_and_the_plain_level_number()
    {
        // The level number is joined without padding or a separator. Changing this format would
        // leave times already stored under the old keys unread.
        Assert.Equal("BestTimeCircuit3", StaticVariables.BestTimeKey("Circuit", 3));
        Assert.Equal("BestTimeFloatCircuit3", StaticVariables.BestTimeFloatKey("Circuit", 3));
    }
}
