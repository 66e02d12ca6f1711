/*
 * Checks the race screen of a running game: where its read-outs and pedals lie, which panels each
 * race state opens, and how its texts, bars, messages and progress markers change over time. Each
 * test builds a RaceEventsWorld, starts the race where it needs one, and acts through pointer
 * input, state switches or direct calls on the screen. Read-outs that the screen refreshes by
 * itself are read only after frames have been stepped.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Race;

public class RaceUITests
{
    /// <summary>
    /// Works only on objects with a RectTransform, since the cast throws on a plain Transform. In
    /// the result y grows downwards, so a small y is near the top.
    /// </summary>
    static Rect ScreenRectOf(GameObject go) => ((RectTransform)go.transform).GetScreenRect();

    /// <summary>
    /// The search includes inactive children, so a hidden part is found too. It takes the first
    /// match and throws when no child has the name.
    /// </summary>
    static GameObject Named(RaceUI ui, string name) =>
        ui.GetComponentsInChildren<Transform>(true).First(t => t.name == name).gameObject;

    [Fact]
    public void The_race_screen_lays_its_read_outs_and_pedals_inside_a_1280x720_window_without_overlaps()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var ui = w.Hud;
        var screen = new Rect(0, 0, 1280, 720);
        // The order matters: the corner checks below read entry 0 as the position card and entry 1
        // as the lap card. The names are there only to make a failed assertion say which part is
        // wrong.
        var parts = new (string name, GameObject go)[]
        {
            ("position", Named(ui, "PositionCard")), ("lap", Named(ui, "LapCard")), ("progress", Named(ui, "ProgressBar")),
            ("brake", ui.brakeButton!.gameObject), ("left", ui.leftButton!.gameObject), ("right", ui.rightButton!.gameObject),
            ("gas", ui.gasButton!.gameObject), ("nitro", ui.nitroButton!.gameObject), ("nitro bar", Named(ui, "NitroBarBack")),
        };
        foreach (var (name, go) in parts)
        {
            var r = ScreenRectOf(go);
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.width && r.yMax <= screen.height, $"{name} at {r} leaves the window");
        }
        // Starting j after i compares each pair once and keeps a part from being tested against
        // itself.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(ScreenRectOf(parts[i].go).Overlaps(ScreenRectOf(parts[j].go)), $"{parts[i].name} overlaps {parts[j].name}");

        // Position top-left, lap top-right, gas bottom-right, brake bottom-left (screen y grows down).
        Assert.True(ScreenRectOf(parts[0].go).center.X < 400 && ScreenRectOf(parts[0].go).center.Y < 200);
        Assert.True(ScreenRectOf(parts[1].go).center.X > 880 && ScreenRectOf(parts[1].go).center.Y < 200);
        Assert.True(ScreenRectOf(ui.gasButton.gameObject).center.X > 1000 && ScreenRectOf(ui.gasButton.gameObject).center.Y > 500);
        Assert.True(ScreenRectOf(ui.brakeButton.gameObject).center.X < 280 && ScreenRectOf(ui.brakeButton.gameObject).center.Y > 500);
        Assert.Equal((ControlButtonKind.Gas, "Btn_Gas"), (ui.gasButton.kind, ui.gasButton.name));
        Assert.Equal((ControlButtonKind.Brake, "Btn_Brake"), (ui.brakeButton.kind, ui.brakeButton.name));
        Assert.Equal((ControlButtonKind.Nitro, "Btn_Nitro"), (ui.nitroButton.kind, ui.nitroButton.name));
    }

    [Fact]
    public void The_read_outs_show_position_laps_and_times_of_the_player()
    {
        using var w = new RaceEventsWorld(opponents: 2, configure: rm => rm.totalLaps = 3);
        w.Start();
        // After 1.2 s the total clock reads one second and some hundredths. The check below
        // matches only the start of the text, so it does not depend on the exact frame.
        w.Seconds(1.2f);
        var r = w.Hud.racingUI;
        Assert.Equal(w.Stats.Rank.ToString(), r.rank!.text);
        Assert.Equal("/3", r.totalplayers!.text);
        Assert.Equal("", r.lap!.text);
        Assert.StartsWith("Total 00:01:", r.totalTime!.text);
        Assert.Equal("", r.currentLapTime!.text);               // a circuit race shows the total only
        Assert.True(w.Hud.racePanel!.activeSelf);                // racing began, so the race panel is up
    }

    [Fact]
    public void Pressing_the_on_screen_gas_pedal_drives_the_mobile_input()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var centre = ScreenRectOf(w.Hud.gasButton!.gameObject).center;
        // The pointer is placed on the pedal before the button goes down, so the press lands on
        // it. Frames are stepped after the press and again after the release, because both the
        // pedal's flag and the input value have to follow each change.
        Input.Feed.SetPointer(centre);
        Input.Feed.SetButton(0, true);
        w.Frames(2);
        Assert.True(w.Hud.gasButton.pressed);
        Assert.Equal(1f, MobileInput.gas);
        Input.Feed.SetButton(0, false);
        w.Frames(2);
        Assert.False(w.Hud.gasButton.pressed);
        Assert.Equal(0f, MobileInput.gas);
    }

    // state, then the panels expected on (1), off (0) or left alone (-): grid help race pause settings fail complete replay nitro
    [Theory]
    [InlineData(RaceManager.RaceState.StartingGrid, "100000000")]
    [InlineData(RaceManager.RaceState.Racing, "000000-00")]
    [InlineData(RaceManager.RaceState.Paused, "000100-00")]
    [InlineData(RaceManager.RaceState.Complete, "000000100")]
    [InlineData(RaceManager.RaceState.Replay, "000000010")]
    [InlineData(RaceManager.RaceState.Help, "0-0000000")]
    [InlineData(RaceManager.RaceState.StartNitro, "00000000-")]
    [InlineData(RaceManager.RaceState.Settings, "000010000")]
    [InlineData(RaceManager.RaceState.fail, "-----1---")]
    [InlineData(RaceManager.RaceState.crash, "---------")]
    public void Each_race_state_shows_its_panels(RaceManager.RaceState state, string expected)
    {
        using var w = new RaceEventsWorld();
        var ui = w.Hud;
        // Gives each of these five fields a fresh panel, so no entry of the list below is null for
        // them. The fields are found by name at run time, so renaming one in RaceUI makes this
        // line throw and not fail to compile.
        foreach (var name in new[] { "Grid", "Help", "Pause", "Settings", "Replay" })
            typeof(RaceUI).GetField(name switch { "Grid" => "startingGridPanel", "Help" => "HelpPanel", "Pause" => "pausePanel", "Settings" => "settingsPanel", _ => "replayPanel" })!
                .SetValue(ui, new GameObject(name + "Panel", ui.transform, typeof(RectTransform)));
        // The order must match the characters of the expected string. In the fail row, for
        // example, the 1 is character 5 counted from 0, which is failRacePanel, and the other
        // eight panels have to keep their state.
        var panels = new[] { ui.startingGridPanel, ui.HelpPanel, ui.racePanel, ui.pausePanel, ui.settingsPanel, ui.failRacePanel, ui.raceCompletePanel, ui.replayPanel, ui.NitroPopPanel };
        for (int round = 0; round < 2; round++)
        {
            bool before = round == 0;   // every panel on, then every panel off: "left alone" keeps either
            foreach (var p in panels) p!.SetActive(before);
            w.Rm.SwitchRaceState(state);
            for (int i = 0; i < panels.Length; i++)
            {
                // A dash expects the panel's earlier state: on in the first round, off in the
                // second. One round alone could not tell a panel left alone from one set to that
                // same state.
                bool want = expected[i] switch { '1' => true, '0' => false, _ => before };
                Assert.True(want == panels[i]!.activeSelf, $"{state}: panel {panels[i]!.name} should be {(want ? "on" : "off")}");
            }
        }
    }

    [Fact]
    public void Knocked_out_of_a_checkpoint_race_opens_the_fail_page_with_the_position()
    {
        using var w = new RaceEventsWorld(type: RaceManager.RaceType.Checkpoints);
        w.Start();
        w.Stats.rank = 2;
        w.Rm.SwitchRaceState(RaceManager.RaceState.KnockedOut);
        Assert.True(w.Hud.failRacePanel!.activeSelf);
        Assert.True(RaceUI.IsRaceCompleted);
        Assert.True(RaceCamera.Instance!.raceCompleted);
        // The position label is checked in a circuit race, so the type is changed and the same
        // state entered again. The second switch therefore has to act although the state is
        // already KnockedOut. Rank 2 is split into the number and its ending, "2" and "ND".
        w.Rm._raceType = RaceManager.RaceType.Circuit;
        w.Rm.SwitchRaceState(RaceManager.RaceState.KnockedOut);
        Assert.True(w.Hud.LFPosObj!.activeSelf);
        Assert.Equal(("2", "ND"), (w.Hud.LFPosTxt!.text, w.Hud.LFPosTypeTxt!.text));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void The_nitro_offer_opens_with_the_clock_stopped_above_level_2_and_its_close_button_lets_time_run(int level, bool offered)
    {
        using var w = new RaceEventsWorld(level);
        var panel = w.Hud.NitroPopPanel!;
        Assert.Equal(offered, panel.activeSelf);
        Assert.Equal(offered ? 0f : 1f, Time.timeScale);
        if (!offered) return;
        // A full fade at 0.5 a second takes 2 s, so 2.2 s leaves a little to spare. Time.timeScale
        // is 0 here, so a fade that counted scaled time would not move at all.
        w.Seconds(2.2f);   // fading out at 0.5 a second
        Assert.True(w.Hud.screenFade!.color.a < 0.01f, "the start fade runs on real time");
        RaceEventsTests.PressButton(panel, "Btn_NitroOfferClose");
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The first message shows at once for the time it asked for. The other two wait and come out
    /// newest first, each for 2 s although they asked for 5.
    /// </summary>
    [Fact]
    public void Messages_that_arrive_while_one_shows_follow_newest_first_for_two_seconds_each()
    {
        using var w = new RaceEventsWorld();
        var ui = w.Hud;
        var line = ui.racingUI.raceInfo!;
        ui.ShowRaceInfo("first", 1f, Color.Red);
        ui.ShowRaceInfo("second", 5f, Color.Green);
        ui.ShowRaceInfo("third", 5f, Color.Green);
        w.Frames(1);
        Assert.Equal("first", line.text);
        Assert.Equal(Color.Red, line.color);
        Assert.True(ui.racingUI.InfoBack!.activeSelf);
        var seen = new List<(string text, float at)> { ("first", 0f) };
        float t = 0f;
        // The three messages need about 1.5 + 2.5 + 2.5 = 6.5 s with their fades, so 8 s also
        // covers the clearing of the line that is checked afterwards.
        while (t < 8f)
        {
            w.Frames(1);
            t += RaceEventsWorld.Frame;
            // Notes a message only when the text changes and is not empty, so each one is stored
            // with the time it first appeared.
            if (line.text.Length > 0 && (seen.Count == 0 || seen[^1].text != line.text)) seen.Add((line.text, t));
        }
        Assert.Equal(new[] { "first", "third", "second" }, seen.Select(s => s.text));
        Assert.InRange(seen[1].at, 1.3f, 1.8f);                 // 1 s shown, then half a second of fading
        Assert.InRange(seen[2].at - seen[1].at, 2.3f, 2.8f);   // queued ones get 2 s each   // 2 s shown, then half a second of fading
        // Queued messages are drawn in white, not in the green they were given. Alpha is copied
        // from the line itself because the fade changes it.
        Assert.Equal(Color.White with { a = line.color.a }, line.color);
        Assert.Equal("", line.text);
        Assert.False(ui.racingUI.InfoBack.activeSelf);
        Assert.Empty(ui.raceInfos);
    }

    [Fact]
    public void Reward_and_fail_texts()
    {
        using var w = new RaceEventsWorld();
        var ui = w.Hud;
        // The vehicle is left empty to show that its line then stays blank, without any lead-in
        // text.
        ui.SetRewardText("1,500", "", "Track2");
        Assert.Equal("You won : 1,500 Cr", ui.rewardTexts.rewardCurrency!.text);
        Assert.Equal("", ui.rewardTexts.rewardVehicle!.text);
        Assert.Equal("You Unlocked : Track2", ui.rewardTexts.rewardTrack!.text);
        ui.SetFailRace("TIMED OUT", "You ran out of time.");
        Assert.Equal(("TIMED OUT", "You ran out of time."), (ui.failTitle!.text, ui.failReason!.text));
    }

    [Fact]
    public void The_nitro_bar_mirrors_follow_the_main_bar()
    {
        using var w = new RaceEventsWorld();
        var ui = w.Hud;
        // The mirrors are checked before any frame runs, because the next frame sets the bars from
        // the player's gauge again. That is also why 0.35 gives way to 0.8 below.
        ui.SetNitroFill(0.35f);
        Assert.Equal(2, ui.nitroBarMirrors.Count);
        Assert.All(ui.nitroBarMirrors, m => Assert.Equal(0.35f, m.fillAmount, 3));
        PlayerBooster.MainNitro!.SetBars(0.8f);   // the screen reads the player's gauge every frame
        w.Frames(1);
        Assert.Equal(0.8f, ui.vehicleUI.nitroBar!.fillAmount, 3);
        Assert.All(ui.nitroBarMirrors, m => Assert.Equal(0.8f, m.fillAmount, 3));
    }

    [Fact]
    public void Each_racer_takes_a_progress_marker_that_rides_with_its_progress()
    {
        using var w = new RaceEventsWorld(opponents: 2);
        w.Start();
        // Only markers taken by a racer are active, so the count is the player plus two opponents.
        var taken = w.Hud.PercentageViewer.Where(m => m.gameObject.activeSelf).ToList();
        Assert.Equal(3, taken.Count);
        var mine = w.Stats.myViewer!;
        Assert.Contains(mine, taken);
        float before = mine.Shown;
        // Drive the player a long way up the first straight.
        for (int i = 0; i < 200; i++) { RaceEventsWorld.Put(w.Player, new Vector3(0, 0.3f, 10f + 3f * i), new Vector3(0, 0, 20)); w.Frames(1); }
        Assert.True(mine.Shown > before + 0.2f, $"marker at {mine.Shown}");
        Assert.Equal(mine.Shown, mine._bar!.fillAmount, 3);     // the player's marker draws the fill
        var w0 = mine.parentreCt!.rect.width;
        // The marker is placed from the centre of its parent, so half the width is taken off: on a
        // width of 400, progress 0.25 would put it at 100 - 200 = -100.
        Assert.Equal(mine.Shown * w0 - w0 / 2f, mine._ChildRect!.localPosition.X, 1);
        var opMarker = w.Opponents.First().myViewer!;
        Assert.True(opMarker.Shown < mine.Shown);
    }

    /// <summary>
    /// The trigger starts a fade that rises and then falls: the text is nearly opaque after 0.7 s
    /// and almost gone at 1.9 s in all.
    /// </summary>
    [Fact]
    public void The_countdown_text_fades_in_with_its_animator_when_triggered()
    {
        using var w = new RaceEventsWorld();
        var ui = w.Hud;
        Assert.NotNull(ui.countDownAnim);
        ui.SetCountDownText("3");
        ui.countDownAnim!.SetTrigger(Clips.FadeTrigger);
        w.Seconds(0.7f);
        Assert.True(ui.countDownAnim.IsInState("Fade"));
        Assert.True(ui.racingUI.countdown!.color.a > 0.9f);
        w.Seconds(1.2f);
        Assert.True(ui.racingUI.countdown.color.a < 0.05f);
    }
}
