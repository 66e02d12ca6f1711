/*
 * Plays the menu scene through GameHost as a player would, with clicks, key presses and simulated
 * time, then checks what is shown, stored and heard. Host runs a callback that seeds preferences
 * and statics before the scene loads; tests then usually let a few frames pass before the first
 * click. Results are read from the page objects held by GameDataHandler, the list of open pages in
 * BackFun, and Prefs. All of these are reached through statics, so each test makes its own host
 * and seeds the values it depends on.
 */
using Skyvault.Content.Levels;
using Skyvault.Content.Scenes;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Ads;

namespace Skyvault.Tests.Flows;

/// <summary>The ramp menu as a player goes through it: pages, locks, the strip, the back key, sound and where it reopens.</summary>
public class RampMenuFlowTests
{
    const string Menu = GameContentNames.Menu;
    const string Loading = "LoadingScene";

    /// <summary>The menu with ads switched off, so no interstitial card sits over the mode page.</summary>
    static GameHost Host(Action? before = null) => new(Menu, beforeSceneLoad: () =>
    {
        // Written ahead of the test's own callback, so a test that seeds other preferences keeps
        // ads off unless it overwrites this key.
        Prefs.SetInt(AdManager.AdsEnabledKey, 0);
        before?.Invoke();
    });

    /// <summary>A page of the menu, by the name of its game-data field ("MenuPage", "LSPage", ...).</summary>
    static GameObject Page(string name) => (GameObject)typeof(GameDataHandler).GetField(name)!.GetValue(GameDataHandler.mee)!;

    /// <summary>
    /// Walks from the main page to the level page: two frames for the menu to start, Play to reach
    /// the mode page, then the button of the wanted mode. The main page has to be showing when it
    /// is called.
    /// </summary>
    static void ToLevels(GameHost host, string modeButton)
    {
        host.Frames(2);
        host.Click("Btn_Play");
        host.Click(modeButton);
    }

    /// <summary>
    /// Selected_level is seeded with 4, a value neither click produces. That separates a press that
    /// was ignored (still 4 after locked level 2) from one that was taken (1 after open level 1).
    /// </summary>
    [Fact]
    public void Fresh_profile_speed_trap_shows_level_1_open_and_the_rest_locked_and_level_1_opens_the_garage()
    {
        using var host = Host(() => GameDataHandler.Selected_level = 4);
        ToLevels(host, "Btn_SpeedTrap");
        Assert.Equal("SpeedTrap", Prefs.GetString("SelectedMode"));
        Assert.True(Page("LSPage").activeSelf);
        Assert.False(Page("ModePage").activeSelf);
        var ls = host.Get<LevelSelection_Ramp>();
        Assert.True(ls.speedTrapPage!.activeSelf);
        Assert.False(ls.ZephyrunPage!.activeSelf);
        Assert.False(ls.checkPointPage!.activeSelf);
        // The unlock counters of all three modes must read 1, not just that of the mode that was
        // clicked.
        foreach (var key in new[] { "UnlockedLevelsRace", "UnlockedLevelsSpeedTrap", "UnlockedLevelsCheckpoint" }) Assert.Equal(1, Prefs.GetInt(key));

        var buttons = ls.speedTrapPage.GetComponentsInChildren<LevelButton>();
        // Checks order as well as content: a missing, extra or misplaced card breaks the ascending
        // sequence of catalogue numbers.
        Assert.Equal(LevelCatalog.Levels.Keys.Order(), buttons.Select(b => b.LevelNumber));
        foreach (var b in buttons)
        {
            Assert.Equal(b.LevelNumber > 1, b.LevelLock!.activeSelf);
            var level = LevelCatalog.Levels[b.LevelNumber];
            // Labels are matched by their text and not by object name, so the number, the name and
            // the bonus may sit in whichever Text the card uses.
            var texts = b.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
            Assert.Contains(b.LevelNumber.ToString(), texts);
            Assert.Contains(level.name, texts);
            Assert.Contains("+" + level.race.bonusCoins, texts);
        }
        Assert.Equal("Skyvault Racing — Levels", Application.windowTitle);
        // The last entry of BackObj is the page Escape would close. The level page has to be there
        // while open and gone from the list once the garage replaces it.
        Assert.Same(ls.gameObject, BackFun.mee!.BackObj[^1]);

        // A locked level only plays the page sound; an open one goes on to the garage.
        host.Click("2");
        Assert.True(Page("LSPage").activeSelf);
        Assert.Equal(4, GameDataHandler.Selected_level);
        host.Click("1");
        Assert.Equal(1, GameDataHandler.Selected_level);
        Assert.True(Page("UpgradePage").activeSelf);
        Assert.False(Page("LSPage").activeSelf);
        Assert.DoesNotContain(ls.gameObject, BackFun.mee!.BackObj);
        host.AssertNoErrors();
    }

    /// <summary>
    /// Each row pairs a value of the UnlockedLevels preference with the LvlPos entry the strip must
    /// rest on. Counts 1 and 4 use the last entry (6), 5 and 7 the first (0), and the tested counts
    /// from 10 to 25 climb from 1 to 5. For example, 11 gives index 2, so the strip ends at x =
    /// -300.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(4, 6)]
    [InlineData(5, 0)]
    [InlineData(7, 0)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(14, 3)]
    [InlineData(17, 4)]
    [InlineData(25, 5)]
    public void The_strip_scrolls_to_the_position_of_the_ramp_level_count(int unlocked, int index)
    {
        // This key is separate from the per-mode counters such as UnlockedLevelsRace, and it alone
        // is varied here.
        using var host = Host(() => Prefs.SetInt("UnlockedLevels", unlocked));
        var ls = host.Get<LevelSelection_Ramp>();
        // Distinct positions 100 apart make a wrong index show up as a clear miss. They are put in
        // place before the level page opens.
        ls.LvlPos = new[] { -100, -200, -300, -400, -500, -600, -700 };
        ToLevels(host, "Btn_Zephyrun");
        // The strip is given 0.6 s to arrive before its position is compared.
        host.Seconds(0.6f);
        Assert.Equal(ls.LvlPos[index], ls.MovObj!.localPosition.X, 2);
    }

    /// <summary>
    /// Each row names the page to open and the page that must show after one Escape. The level page
    /// goes back a single step to ModePage, while settings was opened straight from the main page
    /// and returns there.
    /// </summary>
    [Theory]
    [InlineData("mode", "MenuPage")]
    [InlineData("levels", "ModePage")]
    [InlineData("settings", "MenuPage")]
    public void Escape_closes_the_page_on_top(string page, string after)
    {
        using var host = Host();
        host.Frames(2);
        if (page == "settings") host.Click("Btn_Settings");
        else
        {
            host.Click("Btn_Play");
            if (page == "levels") host.Click("Btn_Checkpoint");
        }
        // Kept before the key press, because Escape takes the page out of the list and it could no
        // longer be reached there.
        var top = BackFun.mee!.BackObj[^1];
        host.Press(Key.Escape);
        Assert.False(top.activeSelf);
        Assert.DoesNotContain(top, BackFun.mee!.BackObj);
        Assert.True(Page(after).activeSelf);
        // The same key asks to quit on the main page, so one press must not both close a page and
        // raise that question.
        Assert.False(Page("Exitpage").activeSelf);
        host.AssertNoErrors();
    }

    /// <summary>
    /// With nothing in the back list, Escape has no page to close and raises the quit question
    /// instead, and the window title follows both ways. The question is then raised again by button
    /// to cover the No answer, after which the session must still be running.
    /// </summary>
    [Fact]
    public void Escape_on_the_main_page_asks_to_quit_and_a_second_Escape_or_No_takes_the_question_away()
    {
        using var host = Host();
        host.Frames(2);
        Assert.Empty(BackFun.mee!.BackObj);
        host.Press(Key.Escape);
        Assert.True(Page("Exitpage").activeSelf);
        Assert.Equal("Skyvault Racing — Quit?", Application.windowTitle);
        host.Press(Key.Escape);
        Assert.False(Page("Exitpage").activeSelf);
        Assert.Equal("Skyvault Racing — Main menu", Application.windowTitle);

        host.Click("Btn_Quit");
        Assert.True(Page("Exitpage").activeSelf);
        host.Click("Btn_QuitNo");
        Assert.False(Page("Exitpage").activeSelf);
        Assert.True(Page("MenuPage").activeSelf);
        Assert.False(host.Session.Finished);
        host.AssertNoErrors();
    }

    /// <summary>
    /// Built without the Host helper because this test needs ads on. Each Escape may close one
    /// thing only: the first takes the card away and leaves ModePage, the second closes ModePage
    /// itself.
    /// </summary>
    [Fact]
    public void Escape_that_closes_the_mode_pages_ad_card_leaves_the_page_open()
    {
        using var host = new GameHost(Menu);
        host.Seconds(0.5f);   // the interstitial has loaded
        host.Click("Btn_Play");
        Assert.True(AdService.ModalOpen);
        host.Press(Key.Escape);
        Assert.False(AdService.ModalOpen);
        Assert.True(Page("ModePage").activeSelf);
        host.Press(Key.Escape);
        Assert.True(Page("MenuPage").activeSelf);
        host.AssertNoErrors();
    }

    [Fact]
    public void Enter_and_the_arrows_take_a_keyboard_player_from_the_main_page_to_the_garage()
    {
        using var host = Host();
        host.Seconds(3.5f);   // the main page's buttons have come in
        host.Press(Key.Enter);
        Assert.True(Page("ModePage").activeSelf);
        host.Seconds(0.7f);   // the cover over the mode page has gone
        host.Press(Key.RightArrow);   // lands on the page's default, the first mode
        // Focus is on the first mode by now, so this press moves it to Speed Trap, which Enter
        // then chooses.
        host.Press(Key.RightArrow);
        host.Press(Key.Enter);
        Assert.Equal("SpeedTrap", Prefs.GetString("SelectedMode"));
        // No arrow is pressed after this wait, so level 1 has to be what Enter activates by
        // default on the level page.
        host.Seconds(1.6f);
        host.Press(Key.Enter);
        Assert.True(Page("UpgradePage").activeSelf);
        Assert.Equal(1, GameDataHandler.Selected_level);
    }

    [Fact]
    public void The_sound_button_twice_mutes_and_restores_the_listener_and_its_picture()
    {
        using var host = Host();
        host.Frames(2);
        var menu = host.Get<Menu_skyvault>();
        // Picture 0 belongs to sound on and picture 1 to muted. Assert.Same compares references,
        // so an identical copy of the sprite would not pass.
        var pics = GameDataHandler.mee!._SoundSpr;
        Assert.Same(pics[0], menu.SoundBtnImage!.sprite);
        host.Click("AudiBtn");
        Assert.True(SoundManager.IsMute);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Same(pics[1], menu.SoundBtnImage.sprite);
        host.Click("AudiBtn");
        Assert.False(SoundManager.IsMute);
        // Full volume is expected because this test stored no lower MasterVolume; the settings
        // test below expects the stored value back instead.
        Assert.Equal(1f, AudioListener.volume);
        Assert.Same(pics[0], menu.SoundBtnImage.sprite);
    }

    [Fact]
    public void The_settings_page_switches_sound_and_music_and_stores_the_master_volume()
    {
        using var host = Host();
        host.Frames(2);
        host.Click("Btn_Settings");
        var settings = host.Get<settingRamp>();
        Assert.True(settings.gameObject.activeSelf);
        Assert.Same(settings.gameObject, BackFun.mee!.BackObj[^1]);
        Assert.Equal("Skyvault Racing — Settings", Application.windowTitle);

        // Assigning the slider's value is enough, without a click: the preference, the listener
        // and the label must all follow from it.
        settings.MasterVolume!.value = 0.4f;
        Assert.Equal(0.4f, Prefs.GetFloat("MasterVolume"), 3);
        Assert.Equal(0.4f, AudioListener.volume, 3);
        Assert.Equal("40 %", settings.VolumeTxt!.text);
        // One press is a step of a tenth, so 0.4 becomes 0.5. The Down press below brings it back
        // to 0.4, which the unmute check relies on.
        host.Click("Btn_VolumeUp");
        Assert.Equal(0.5f, Prefs.GetFloat("MasterVolume"), 3);
        Assert.Equal(0.5f, settings.MasterVolume.value, 3);
        host.Click("Btn_VolumeDown");

        host.Click("Btn_Sound");
        Assert.True(SoundManager.IsMute);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("Sound: Off", settings.SoundTxt!.text);
        host.Click("Btn_Sound");
        Assert.Equal(0.4f, AudioListener.volume, 3);   // back at the player's volume, not full

        // Music has its own switch, seen on the background source's mute flag, whereas the Sound
        // button acts on the listener's volume.
        host.Click("Btn_Music");
        Assert.True(BGSoundManager.instance!.Source.mute);
        Assert.Equal("Music: Off", settings.MusicTxt!.text);
        host.Click("Btn_Music");
        Assert.False(BGSoundManager.instance!.Source.mute);

        // The button has to clean up as fully as Escape does; an entry left in BackObj would be
        // what the next Escape acts on.
        host.Click("Btn_Back");
        Assert.False(settings.gameObject.activeSelf);
        Assert.Empty(BackFun.mee!.BackObj);
        Assert.Equal("Skyvault Racing — Main menu", Application.windowTitle);
        host.AssertNoErrors();
    }

    /// <summary>
    /// Each row gives the mute flag, the stored volume and the level that must be heard. Mute wins
    /// over volume: 0.5 is heard as 0.5 unmuted and as 0 muted.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0f)]
    [InlineData(false, 1f, 1f)]
    public void Coming_back_through_the_loading_scene_the_menu_is_heard_at_the_players_setting(bool muted, float volume, float heard)
    {
        using var host = Host();
        host.Frames(2);
        // Both settings are changed after the first menu has started, so the final level depends
        // on the menu applying them when it is entered again.
        Prefs.SetFloat("MasterVolume", volume);
        SoundManager.IsMute = muted;
        // The loading scene takes its destination from this static, so it is set before the load.
        GameDataHandler._sSceneToLoad = Menu;
        host.Load(Loading);
        host.Frames(2);
        // Proves the loading scene has silenced the listener. Without this, a menu that never
        // restored the volume could still pass the row that expects 1.
        Assert.Equal(0f, AudioListener.volume);
        // Waits for the menu object as well as the scene name, and then two more frames, so that
        // start-up has happened before the volume is read.
        Assert.True(host.RunUntil(() => host.SceneName == Menu && Menu_skyvault.mee != null, 5f));
        host.Frames(2);
        Assert.Equal(heard, AudioListener.volume, 3);
    }

    /// <summary>
    /// The two _sSceneToLoad names have to share one value: what is written through StaticVariables
    /// is read back through GameDataHandler, and the loading scene then goes there. If the wait
    /// runs out, the message names the scene actually reached.
    /// </summary>
    [Fact]
    public void The_career_shells_scene_name_is_the_one_the_loading_scene_loads()
    {
        using var host = Host();
        host.Frames(2);
        StaticVariables._sSceneToLoad = LevelCatalog.SceneName(2);
        Assert.Equal(LevelCatalog.SceneName(2), GameDataHandler._sSceneToLoad);
        host.Load(Loading);
        Assert.True(host.RunUntil(() => host.SceneName == LevelCatalog.SceneName(2), 6f), $"in {host.SceneName}");
    }

    /// <summary>
    /// The expected car is the requested value plus 2, ending at 14: 3 gives 5, -1 gives 1, and 13
    /// would give 15 but is held at 14. A null carWatch makes no request, and a car of 0 skips the
    /// car check.
    /// </summary>
    [Theory]
    [InlineData(3, false, "UpgradePage", 5)]     // car 5
    [InlineData(-1, false, "UpgradePage", 1)]    // car 1 asks for the garage too
    [InlineData(13, false, "UpgradePage", 14)]   // car 15 is shown as the last one
    [InlineData(null, true, "LSPage", 0)]
    [InlineData(null, false, "MenuPage", 0)]
    public void The_menu_reopens_where_the_race_panel_asked_and_then_forgets_it(int? carWatch, bool fromGamePlay, string page, int car)
    {
        using var host = Host(() =>
        {
            // Assigned only when a car is asked for, because -1 is both a real request and the
            // resting value. The assignment itself is what tells the two apart.
            if (carWatch is { } c) GameDataHandler.From_CarWatch = c;
            GameDataHandler.From_GamePlay = fromGamePlay;
            Prefs.SetString("SelectedMode", "Zephyrun");
            // Set as a finished race would leave them, so the checks below can show that the menu
            // clears them.
            RaceManager.IsCompletedRace = true;
            RaceUI.IsRaceCompleted = true;
        });
        host.Frames(2);
        foreach (var p in new[] { "MenuPage", "LSPage", "UpgradePage" }) Assert.Equal(p == page, Page(p).activeSelf);
        if (car > 0) Assert.Equal(car, upgrade_skyvault.SelectedCar);
        if (page == "LSPage") Assert.True(host.Get<LevelSelection_Ramp>().ZephyrunPage!.activeSelf);
        // From_CarWatch being -1 does not prove the request is used up, since -1 can also be a
        // request, so this flag is checked beside it.
        Assert.False(GameDataHandler.CarWatchRequested);
        Assert.Equal(-1, GameDataHandler.From_CarWatch);
        Assert.False(GameDataHandler.From_GamePlay);
        Assert.False(RaceManager.IsCompletedRace);
        Assert.False(RaceUI.IsRaceCompleted);

        // The next entry starts on the main page.
        host.Load(Menu);
        host.Frames(2);
        Assert.True(Page("MenuPage").activeSelf);
        host.AssertNoErrors();
    }

    /// <summary>
    /// Numbered 21 because the catalogue otherwise ends at 20, which makes it a new last level. Its
    /// name and its bonus of 1234 are what the test looks for on the card.
    /// </summary>
    const string ExtraLevel = """
        { "name": "Test Summit", "number": 21,
          "race": { "bonusCoins": 1234 },
          "checkpoints": [ { "at": 300 }, { "at": 400, "type": "Speedtrap" } ],
          "road": { "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] } }
        """;

    [Fact]
    public void A_level_file_added_to_the_catalogue_gets_its_button()
    {
        // Registered ahead of the scene load, so the catalogue already holds the level when the
        // menu comes up. If the file is rejected, the log lines become the failure message.
        using var host = Host(() => Assert.True(LevelCatalog.Register(ExtraLevel, "Extra.json"), string.Join("; ", Log.Lines.Select(l => l.Text))));
        ToLevels(host, "Btn_Zephyrun");
        var six = host.FindOrFail("21");
        Assert.True(six.GetComponent<LevelButton>()!.LevelLock!.activeSelf);
        Assert.Contains(six.GetComponentsInChildren<Text>(), t => t.text == "Test Summit");
        Assert.Contains(six.GetComponentsInChildren<Text>(), t => t.text == "+1234");
    }

    /// <summary>
    /// Selected_level starts at 3, so a press that picked some level anyway would be noticed.
    /// </summary>
    [Fact]
    public void A_level_button_not_named_by_a_number_logs_and_does_nothing()
    {
        using var host = Host(() => GameDataHandler.Selected_level = 3);
        ToLevels(host, "Btn_Zephyrun");
        var ls = host.Get<LevelSelection_Ramp>();
        var odd = RampMenuSceneBuilder.LevelCard(ls.ZephyrunPage!.transform, 9, "Odd", 0, System.Numerics.Vector2.Zero, Color.White);
        // Renamed before another frame passes, so the button meets the name "Bonus" when it
        // starts.
        odd.gameObject.name = "Bonus";
        host.Frames(2);
        Assert.True(Log.Contains("Level button \"Bonus\" is not named by a level number"));
        // The true result shows that the press was delivered; it is the button that logs it and
        // then leaves the selection and the page alone.
        Assert.True(UIControl.Click("Bonus"));
        host.Frames(2);
        Assert.True(Log.Contains("Level button \"Bonus\" pressed"));
        Assert.Equal(3, GameDataHandler.Selected_level);
        Assert.True(ls.gameObject.activeSelf);
        host.AssertNoErrors();
    }

    /// <summary>
    /// The expected value is Selected_level after the win. Winning 4 as the newest level moves both
    /// the counter and the selection to 5, and winning 20 leaves both at 20. In the last row the
    /// counter is seeded with 3, so winning 2 leaves it at 3 and the selection at 2.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(20, 20, true)]   // the last level: nothing further to open
    [InlineData(2, 2, false)]  // not the newest open level
    public void Winning_a_level_opens_the_next_one_but_never_one_past_the_catalogue(int won, int expected, bool newest)
    {
        using var host = Host(() =>
        {
            Prefs.SetString("SelectedMode", "Checkpoint");
            Prefs.SetInt("UnlockedLevelsCheckpoint", newest ? won : won + 1);
            GameDataHandler.Selected_level = won;
        });
        Assert.Equal(LevelCatalog.Levels.Keys.Max(), KitLevel.TotalLevels);
        // Called without running a race: it works from the mode, that mode's counter and the
        // selected level seeded above.
        LvlCompletePageHandler.UnlockNextLevel();
        Assert.Equal(newest ? expected : won + 1, Prefs.GetInt("UnlockedLevelsCheckpoint"));
        Assert.Equal(expected, GameDataHandler.Selected_level);
        // Whatever ends up selected must be a scene that can be loaded, which is why 20 may not
        // move on to 21.
        Assert.True(SceneManager.Exists(LevelCatalog.SceneName(GameDataHandler.Selected_level)));
    }
}
