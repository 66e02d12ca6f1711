/*
 * Checks how repeated screenshot options are parsed and which buttons a scripted click reaches.
 * The parsing tests need no host; they only compare what GameOptions.Parse returns or throws. The
 * click test builds one button under a group, puts it into the named state, then feeds one script
 * line and reads the result from the click counter and the log.
 */
using System.Numerics;
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Content.Hosting;

public class CommandLineOptionTests
{
    [Fact]
    public void Several_screenshots_parse_and_come_out_soonest_first_in_the_given_order_for_one_time()
    {
        var o = GameOptions.Parse(new[] { "--screenshot", "late.png@3", "--screenshot", "shots/a@b.png@0.5", "--screenshot", "also-late.png@3", "--seconds", "4" });
        Assert.Equal(new[] { new ScreenshotRequest("shots/a@b.png", 0.5f), new ScreenshotRequest("late.png", 3f), new ScreenshotRequest("also-late.png", 3f) },
            o.Screenshots);
        Assert.Equal("shots/a@b.png", o.ScreenshotFile);
        Assert.Empty(GameOptions.Parse(Array.Empty<string>()).Screenshots);
        Assert.Contains("given several times", GameOptions.Usage);
    }

    /// <summary>
    /// ./shot.png names the same file as shot.png, so the repeat is refused although the spelling
    /// and the time differ.
    /// </summary>
    [Theory]
    [InlineData("shot.png@1", "./shot.png@2", "given twice")]
    [InlineData("shot.png@1", "other.png@-1", "at least 0")]
    [InlineData("shot.png@1", "other.png", "FILE@SECONDS")]
    public void A_bad_second_screenshot_is_an_error(string first, string second, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--screenshot", first, "--screenshot", second }));
        Assert.Contains(message, e.Message);
    }
}

/// <summary>A script clicks only what a player could click.</summary>
public class ScriptClickTests
{
    [Theory]
    [InlineData("shown", "clicked")]
    [InlineData("hidden", "click Btn_Try: not active")]
    [InlineData("parent hidden", "click Btn_Try: not active")]
    [InlineData("switched off", "click Btn_Try: not interactable")]
    [InlineData("group off", "click Btn_Try: not interactable")]
    [InlineData("missing", "click: no active, interactable object named Btn_Try")]
    public void A_script_click_acts_only_on_an_active_interactable_button(string state, string expected)
    {
        using var host = new GameHost();
        var canvas = UiKit.Canvas("ScriptClickCanvas", sortingOrder: 500);
        var group = UiKit.Group("Group", canvas.transform);
        int clicks = 0;
        // For "missing" the button works but has another name, so only the lookup by name can
        // fail.
        var button = UiKit.Button(state == "missing" ? "Btn_Other" : "Btn_Try", group.transform, "Try", UiKit.Centre, Vector2.Zero, new Vector2(200, 80), () => clicks++);
        switch (state)
        {
            case "hidden": button.gameObject.SetActive(false); break;
            case "parent hidden": group.SetActive(false); break;
            case "switched off": button.interactable = false; break;
            // The button's own interactable stays true here; the parent group alone blocks it.
            case "group off": group.AddComponent<CanvasGroup>().interactable = false; break;
        }
        var runner = new ScriptRunner(ScriptRunner.Parse(new[] { "0 click Btn_Try" }));
        runner.Feed(Time.unscaledTime);
        host.Frames(2);

        var clickLines = Log.Lines.Where(l => l.Text.StartsWith("click", StringComparison.Ordinal)).Select(l => l.Text);
        if (expected == "clicked")
        {
            Assert.Equal(1, clicks);
            Assert.Empty(clickLines);
        }
        else
        {
            Assert.Equal(0, clicks);
            Assert.Equal(new[] { expected }, clickLines);
        }
    }
}
