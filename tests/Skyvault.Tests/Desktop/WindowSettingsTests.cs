/*
 * Checks how the window size, maximized flag and frame cap are read back from the preferences, and
 * which stored values are refused. Each test opens its own BareWorld, writes the keys and asks
 * WindowSettings for the result, relying on a start with nothing stored and an empty log.
 */
using Skyvault.Desktop.Window;
using Skyvault.Engine;

namespace Skyvault.Tests.Desktop;

public class WindowSettingsTests
{
    [Theory]
    // stored width, height (null: not stored), monitor, restored (0: not), log fragment
    [InlineData(1600, 900, 1920, 1080, true, null)]
    [InlineData(1920, 1080, 1920, 1080, true, null)]      // exactly the monitor still fits
    [InlineData(2560, 1440, 1920, 1080, false, "does not fit the 1920x1080 monitor")]
    [InlineData(100, 900, 1920, 1080, false, "is below 320x200")]
    [InlineData(-5, 0, 1920, 1080, false, "is below 320x200")]
    [InlineData(1024, null, 1920, 1080, false, "incomplete")]
    [InlineData(null, null, 1920, 1080, false, null)]       // a fresh profile says nothing
    public void Only_a_stored_window_size_that_fits_the_monitor_is_restored(int? w, int? h, int monW, int monH, bool restored, string? logged)
    {
        using var world = new BareWorld();
        // A null leaves the key unset, which is not the same as storing 0: -5 with 0 is reported
        // as too small, a width alone as incomplete.
        if (w is { } sw) Prefs.SetInt(WindowSettings.WidthKey, sw);
        if (h is { } sh) Prefs.SetInt(WindowSettings.HeightKey, sh);
        var size = WindowSettings.StoredSize(monW, monH);
        (int, int)? want = restored ? (w!.Value, h!.Value) : null;
        Assert.Equal(want, size);
        // Without a fragment the log must stay wholly empty, so a size that is accepted may not be
        // reported either.
        if (logged is null) Assert.Empty(Log.Lines);
        else Assert.Contains(Log.Lines, l => l.Text.Contains(logged));
    }

    [Fact]
    public void A_size_stored_as_text_is_ignored_and_the_saved_size_is_read_back()
    {
        using var world = new BareWorld();
        Prefs.SetString(WindowSettings.WidthKey, "wide");
        Prefs.SetInt(WindowSettings.HeightKey, 700);
        // One unreadable key rejects the pair, although the height of 700 is valid.
        Assert.Null(WindowSettings.StoredSize(1920, 1080));
        Assert.Contains(Log.Lines, l => l.Text.Contains("not whole numbers"));

        WindowSettings.Save(1111, 666, maximized: true);
        Assert.Equal((1111, 666), WindowSettings.StoredSize(1920, 1080));
        Assert.True(WindowSettings.StoredMaximized());
        // A window squeezed below the least size is not kept: the last good size stays.
        WindowSettings.Save(200, 100, maximized: false);
        // 200x100 is under the 320x200 floor, so the size keys keep their values, yet the same
        // call still changes the maximized flag from true to false.
        Assert.Equal((1111, 666), WindowSettings.StoredSize(1920, 1080));
        Assert.False(WindowSettings.StoredMaximized());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(144, 144)]
    [InlineData(-1, 0)]
    [InlineData(5000, 0)]
    public void The_frame_cap_is_none_unless_a_sensible_one_is_stored(int? stored, int expected)
    {
        using var world = new BareWorld();
        if (stored is { } v) Prefs.SetInt(WindowSettings.FrameRateCapKey, v);
        // Zero stands for no cap. Values out of range become 0 and are not clamped to the nearest
        // limit, so 5000 does not turn into a high cap.
        Assert.Equal(expected, WindowSettings.FrameRateCap());
    }
}
