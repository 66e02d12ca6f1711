/*
 * Exercises the ramp shell's saved profile, coin balance and outside links, along with the
 * real-time clock and the start-up scene. Most tests boot a whole scene through GameHost and read
 * Prefs, Application or the scene name afterwards; the coin test needs only a bare world. Two
 * hosts given the same profile directory act as two runs of the game, where stored values survive
 * and run-time statics start again.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Profile;

public class GameDataHandlerTests
{
    [Fact]
    public void The_menu_writes_the_first_ramp_profile_once_and_registers_itself()
    {
        // Both hosts share this directory, so the second one reads what the first one saved. The
        // finally block deletes it even when an assertion fails.
        var dir = TempDir.Make("gdh");
        try
        {
            // The block ends the first host before the second starts, as a real restart would.
            using (var host = new GameHost("Menu_skyvault", profileDir: dir))
            {
                Assert.Same(host.Get<GameDataHandler>(), GameDataHandler.mee);
                Assert.Equal(1, Prefs.GetInt("UnlockedLevels"));
                Assert.Equal("100000000000000", Prefs.GetString("UnlockedCars"));
                // The default of -1 tells a stored zero from a missing key, which would otherwise
                // both read as 0.
                Assert.Equal(0, Prefs.GetInt("GameCoins", -1));
                Assert.Equal("Yes", Prefs.GetString("NeedTutorial"));
                // The career shell reading car 3 of the ramp shell's string gets "not owned".
                Assert.Equal('0', StatusString.Get(StaticVariables._sUnlockedCars, 3));
                // These differ from the first-run values, so a second start that wrote the
                // defaults again would be noticed below.
                Prefs.SetInt("GameCoins", 77);
                Prefs.SetString("NeedTutorial", "No");
                host.AssertNoErrors();
            }
            using (var again = new GameHost("Menu_skyvault", profileDir: dir))
            {
                Assert.Equal(77, Prefs.GetInt("GameCoins"));
                Assert.Equal("No", Prefs.GetString("NeedTutorial"));
                // A new process starts the run-time state afresh.
                Assert.Equal(1, StaticVariables._iPlayerRank);
                Assert.Equal("00:25:00", StaticVariables._fplayertime);
            }
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// A missing balance counts as 0, so adding 250 gives 250. A negative amount subtracts, and a
    /// sum past int.MaxValue stays at int.MaxValue instead of wrapping to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(null, 250, 250)]
    [InlineData(100, -30, 70)]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    public void Addcoins_adds_to_the_stored_balance(int? start, int add, int expected)
    {
        using var w = new BareWorld();
        if (start is { } s) Prefs.SetInt("GameCoins", s);
        GameDataHandler.Addcoins(add);
        Assert.Equal(expected, Prefs.GetInt("GameCoins"));
    }

    [Fact]
    public void Outside_pages_open_only_http_addresses_and_only_log_when_headless()
    {
        using var host = new GameHost("Menu_skyvault");
        var gdh = host.Get<GameDataHandler>();
        gdh.RateUs();
        // Passing the setting through Uri gives its normalised form, which can differ from the raw
        // text, for instance by a trailing slash after the host.
        Assert.Equal(new Uri(BuildSettings.StorePageUrl).AbsoluteUri, Application.LastOpenedUrl);
        gdh.Termsbuttonclicked();
        Assert.Equal(new Uri(BuildSettings.PrivacyPolicyUrl).AbsoluteUri, Application.LastOpenedUrl);
        gdh.Privacypolicyclicked();
        Assert.Equal(new Uri(BuildSettings.TermsOfUseUrl).AbsoluteUri, Application.LastOpenedUrl);
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("Would open", StringComparison.Ordinal));

        // The address is static and shared with other tests, so it is put back in the finally
        // block.
        var saved = BuildSettings.StorePageUrl;
        try
        {
            // Local file and script schemes and plain shell text are not web addresses, so OpenURL
            // must return false for them.
            foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "; rm -rf ~", "" })
            {
                BuildSettings.StorePageUrl = bad;
                Assert.False(Application.OpenURL(BuildSettings.StorePageUrl));
            }
        }
        finally { BuildSettings.StorePageUrl = saved; }
    }

    [Fact]
    public void Real_time_keeps_advancing_while_the_clock_is_stopped()
    {
        using var host = new GameHost("Menu_skyvault");
        Time.timeScale = 0f;
        // Both clocks are read after the scale is set to zero, so the comparison covers only
        // stopped time.
        float t0 = RealTime.time, s0 = Time.time;
        host.Frames(30);
        Assert.True(RealTime.deltaTime > 0f);
        // Thirty frames at a sixtieth of a second each make 0.5 seconds of real time, while the
        // scaled clock stays exactly where it was.
        Assert.Equal(0.5f, RealTime.time - t0, 3);
        Assert.Equal(s0, Time.time);
    }

    [Fact]
    public void The_start_up_scene_moves_on_to_build_index_1_after_a_second()
    {
        using var host = new GameHost("Startup");
        // The two waits bracket the one second delay: nothing has happened at 0.9 and the move is
        // done by 1.1.
        host.Seconds(0.9f);
        Assert.Equal("Startup", host.SceneName);
        host.Seconds(0.2f);
        Assert.Equal("Menu_skyvault", host.SceneName);
    }

    [Fact]
    public void The_start_up_close_button_moves_on_at_once()
    {
        using var host = new GameHost("Startup");
        host.Frames(1);
        // Only a few frames pass in this test, far short of a second, so the scene change must
        // come from this call and not from the timer.
        host.Get<XMLMenu>().closemenuad();
        host.Frames(1);
        Assert.Equal("Menu_skyvault", host.SceneName);
    }
}
