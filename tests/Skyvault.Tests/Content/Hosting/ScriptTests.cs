/*
 * Checks the script runner in two stages: text lines are parsed into time-ordered steps, then
 * those steps are fed into a running game as input. The parsing tests call only the static parser,
 * so they need no host. The last test creates a host and alternates feeding and stepping, reading
 * key state after each frame.
 */
using Skyvault.Content.Hosting;
using Skyvault.Engine;

namespace Skyvault.Tests.Content.Hosting;

public class ScriptTests
{
    [Fact]
    public void Good_lines_parse_sorted_by_time_with_comments_and_blank_lines_skipped()
    {
        // The times sort to 0.5, 1, 1, 2.5, 3, 3.5, 4. The two steps at 1 s must keep their file
        // order, hold before key, so the sort has to be stable.
        var steps = ScriptRunner.Parse(new[]
        {
            "# a comment",
            "2.5 click Btn_Play",
            "",
            "0.5 type NameField Ace Racer 7",
            "1 hold W 2",
            "1 key Escape",
            "3 pointer 100 200 down",
            "3.5 drag 10 10 300 10 0.5",
            "4 scene Quillon Levels New 1",
        });
        Assert.Equal(new[] { "type", "hold", "key", "click", "pointer", "drag", "scene" }, steps.Select(s => s.Action));
        Assert.Equal(new[] { "Quillon Levels New 1" }, steps[^1].Args);
        Assert.Equal(new[] { "NameField", "Ace Racer 7" }, steps[0].Args);
        // Line numbers count from 1 and include skipped lines: the click is fourth by time but
        // second in the text, after the comment.
        Assert.Equal(2, steps[3].Line);
    }

    [Theory]
    [InlineData("soon click A", "is not a time")]
    [InlineData("1 teleport A", "unknown action \"teleport\"")]
    [InlineData("1 click", "click <object name>")]
    [InlineData("1 key NoSuchKey", "unknown key")]
    [InlineData("1 pointer 1 2 sideways", "pointer wants")]
    [InlineData("1 hold W long", "hold wants seconds")]
    [InlineData("-1 click A", "is not a time")]
    [InlineData("2", "no action")]
    public void A_bad_line_is_an_error_naming_the_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptRunner.Parse(new[] { "0 click A", line }, "my.script"));
        Assert.Contains("my.script:2", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Keys_from_a_script_reach_the_game_and_hold_releases_on_time()
    {
        using var host = new GameHost();
        var runner = new ScriptRunner(ScriptRunner.Parse(new[] { "0 hold W 0.5", "0.2 key L" }));
        // The flags start at the values that fail the asserts, so a sample moment that is never
        // reached cannot pass unnoticed.
        bool sawL = false, heldAt03 = false, heldAt07 = true;
        for (int i = 0; i < 60; i++)
        {
            // Input is fed before the step so that the frame about to run sees it; GetKeyDown is
            // then read straight after that frame.
            runner.Feed(Time.unscaledTime);
            World.Step(GameHost.Frame);
            if (Input.GetKeyDown(Key.L)) sawL = true;
            if (MathF.Abs(Time.unscaledTime - 0.3f) < 0.01f) heldAt03 = Input.GetKey(Key.W);
            if (MathF.Abs(Time.unscaledTime - 0.7f) < 0.01f) heldAt07 = Input.GetKey(Key.W);
        }
        Assert.True(sawL);
        Assert.True(heldAt03);
        Assert.False(heldAt07);
        Assert.True(runner.Done);
    }
}
