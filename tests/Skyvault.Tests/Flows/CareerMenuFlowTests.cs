/*
 * Walks through the career menu by pressing its buttons and checks the open page, the stored Prefs
 * and the widgets on show. Host turns ads off and applies a test's own Prefs before the scene
 * loads; Named also marks the name as entered, which skips the name panel. Menu and OpenPage look
 * at the live handler on each use, since loading the scene again replaces it. In the page list 0
 * is the main page, 2 settings, 3 packs and 4 the profile.
 */
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Ads;

namespace Skyvault.Tests.Flows;

/// <summary>The career menu "HR_Menu" as a player goes through it: in from the ramp menu, the name, the pages, settings and back.</summary>
public class CareerMenuFlowTests
{
    const string Career = HR_MenuHandler.SceneName;

    static GameHost Host(string scene, Action? before = null) => new(scene, beforeSceneLoad: () =>
    {
        // Set ahead of the caller's callback, so a test can still override it.
        Prefs.SetInt(AdManager.AdsEnabledKey, 0);
        before?.Invoke();
    });

    /// <summary>The career menu with a name already entered.</summary>
    static GameHost Named(Action? before = null) => Host(Career, () => { Prefs.SetInt("UserDetailsDone", 1); before?.Invoke(); });

    /// <summary>
    /// Fetched anew each time: a handler kept in a variable would belong to the old scene after a
    /// load. If there is none, the test stops with a clear message instead of a null reference.
    /// </summary>
    static HR_MenuHandler Menu => HR_MenuHandler.instance ?? throw new Xunit.Sdk.XunitException("no career menu handler");

    /// <summary>
    /// Gives the index of the first active page, or -1 when none is open, as while the name panel
    /// is up. Empty entries in the list are skipped.
    /// </summary>
    static int OpenPage() => Menu.mlist_UIObjs.FindIndex(p => p && p!.gameObject.activeSelf);

    static void Type(GameHost host, string text)
    {
        // Fails at once if the field is missing, so that a later check on the name is not blamed
        // for it.
        Assert.True(UIControl.Type("NameInput", text), "no name field to type into");
        host.Frames(2);
    }

    /// <summary>
    /// Waits up to 15 seconds for the scene's name and also for its Background object, so a test
    /// goes on only once the scene has content.
    /// </summary>
    static bool LoadsInto(GameHost host, string scene) => host.RunUntil(() => host.SceneName == scene && host.Find("Background") is not null, 15f);

    [Fact]
    public void From_the_ramp_menu_a_name_is_asked_once_and_the_way_back_and_a_second_visit_work()
    {
        using var host = Host(GameContentNames.Menu);
        host.Frames(2);
        host.Click("Btn_CareerMenu");
        Assert.True(LoadsInto(host, Career));
        host.Frames(2);

        // First start: only the name panel, no page.
        Assert.True(Menu._gUserNameObj!.activeSelf);
        Assert.Equal(-1, OpenPage());
        // Three characters are one too few: the panel stays, nothing is stored, and the reason is
        // found in the log.
        Type(host, "Abc");
        host.Click("Btn_Enter");
        Assert.True(Menu._gUserNameObj.activeSelf);
        Assert.Equal(0, Prefs.GetInt("UserDetailsDone"));
        Assert.False(Prefs.HasKey("UserName"));
        Assert.Contains(Log.Lines, l => l.Text == "---- Please Enter Min 4 Characters");

        Type(host, "Abcd");
        host.Click("Btn_Enter");
        Assert.False(Menu._gUserNameObj.activeSelf);
        Assert.Equal("Abcd", Prefs.GetString("UserName"));
        Assert.Equal(1, Prefs.GetInt("UserDetailsDone"));
        Assert.Equal(0, OpenPage());
        Assert.Equal(" Abcd", Menu.Text_UserName!.text);
        Assert.Equal(" 1", Menu.Text_UserStatus!.text);
        Assert.Equal("Begginer", Menu.Text_UserTitle!.text);
        Assert.All(Menu.Text_TotalCoins, t => Assert.Equal("10000000", t!.text));
        Assert.True(Menu._gMenuEnvi!.activeSelf);

        host.Click("Btn_RampMenu");
        Assert.True(LoadsInto(host, GameContentNames.Menu));
        // Leaving the scene must clear the static instance, or Menu would go on returning the
        // handler of a scene that is gone.
        Assert.Null(HR_MenuHandler.instance);

        // The second visit builds a new handler and goes straight to the main page.
        host.Click("Btn_CareerMenu");
        Assert.True(LoadsInto(host, Career));
        host.Frames(2);
        Assert.False(Menu._gUserNameObj!.activeSelf);
        Assert.Equal(0, OpenPage());
        host.Click("Btn_Settings");
        Assert.Equal(2, OpenPage());
        host.AssertNoErrors();
    }

    /// <summary>
    /// The cases cover a short name, one of exactly 16 characters, one of 20 that is cut to its
    /// first 16, and one whose tab and line break are dropped without a space in their place.
    /// </summary>
    [Theory]
    [InlineData("Mira", "Mira")]
    [InlineData("Sixteen_Chars_ok", "Sixteen_Chars_ok")]
    [InlineData("Twenty characters!!!", "Twenty character")]
    [InlineData("Tab\there\nand more", "Tabhereand more")]
    public void The_name_keeps_printable_text_up_to_the_limit(string typed, string stored)
    {
        using var host = Host(Career);
        host.Frames(2);
        Type(host, typed);
        host.Click("Btn_Enter");
        Assert.Equal(stored, Prefs.GetString("UserName"));
        Assert.True(stored.Length <= HR_MenuHandler.NameLimit);
        Assert.Equal(0, OpenPage());
        host.AssertNoErrors();
    }

    [Fact]
    public void Settings_show_the_stored_choices_and_store_what_is_pressed()
    {
        // Type 1 is tilt and 0 is arrows, as the marks below show. The values are stored before
        // the load so that the page has to read them.
        using var host = Named(() =>
        {
            Prefs.SetInt("ControlsType", 1);
            Prefs.SetInt("QualityState", 1);
            Prefs.SetInt("PushNotifications", 0);
        });
        host.Frames(2);
        host.Click("Btn_Settings");
        Assert.Equal(2, OpenPage());
        // The first child of each controls button is its mark, and just the chosen one is active.
        Assert.True(Menu._gBtnTilt!.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(Menu._gBtnArrows!.transform.GetChild(0).gameObject.activeSelf);
        // There is a single tick that moves under the chosen button, so its parent tells which
        // quality is selected.
        Assert.Same(Menu.mlist_QualityBtns[1]!.transform, Menu._gQualityTick!.transform.parent);
        Assert.True(Menu._gNotifiOff!.activeSelf);
        Assert.False(Menu._gNotifiOn!.activeSelf);

        // Quality is the game's graphics setting: stored and applied.
        host.Click("Btn_Quality_2");
        Assert.Equal(2, Prefs.GetInt("QualityState"));
        Assert.Equal(GraphicsQuality.High, GraphicsQuality.Applied);
        Assert.Same(Menu.mlist_QualityBtns[2]!.transform, Menu._gQualityTick.transform.parent);
        host.Click("Btn_Quality_0");
        Assert.Equal(GraphicsQuality.Low, GraphicsQuality.Applied);

        host.Click("Btn_Arrows");
        Assert.Equal(0, Prefs.GetInt("ControlsType"));
        Assert.True(Menu._gBtnArrows.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(Menu._gBtnTilt.transform.GetChild(0).gameObject.activeSelf);

        // One button flips the setting both ways, from 0 to 1 and then back to 0.
        host.Click("Btn_Notifications");
        Assert.Equal(1, Prefs.GetInt("PushNotifications"));
        Assert.True(Menu._gNotifiOn.activeSelf);
        host.Click("Btn_Notifications");
        Assert.Equal(0, Prefs.GetInt("PushNotifications"));
        Assert.True(Menu._gNotifiOff.activeSelf);
        Assert.False(Menu._gNotifiOn.activeSelf);

        // Music off, then a track: the flag clears and that track plays.
        host.Click("Btn_NoAudio");
        Assert.True(Menu._isAtRemoveAudio);
        Assert.Null(AudioController._instance!.m_AudioSource!.clip);
        Assert.Same(Menu._gNoAudio!.transform, Menu._gAudioTick!.transform.parent);
        host.Click("Btn_Audio_2");
        Assert.False(Menu._isAtRemoveAudio);
        Assert.Equal(2, AudioController._instance._iClipVal);
        Assert.Same(AudioController._instance.MenuSounds[2], AudioController._instance.m_AudioSource.clip);
        Assert.Same(Menu.mlist_AudioBtns[2]!.transform, Menu._gAudioTick.transform.parent);

        // The stored choices come back on a restart of the scene.
        host.Load(Career);
        host.Frames(2);
        host.Click("Btn_Settings");
        Assert.True(Menu._gBtnArrows!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Same(Menu.mlist_QualityBtns[0]!.transform, Menu._gQualityTick!.transform.parent);
        host.Click("Btn_Menu");
        Assert.Equal(0, OpenPage());
        host.AssertNoErrors();
    }

    [Fact]
    public void Packs_return_to_the_page_that_set_it_and_the_small_buttons_do_what_they_say()
    {
        using var host = Named();
        host.Frames(2);
        host.Click("Btn_Settings");
        Menu.OnBtnClick("Btn_Packs");
        Assert.Equal(3, OpenPage());
        Assert.Equal(3, StaticVariables._ipageid);
        host.Click("Btn_PacksClose");
        // Packs were opened from settings, so closing them goes back to page 2.
        Assert.Equal(2, OpenPage());

        // The profile does not take over the packs' return page.
        host.Click("Btn_Menu");
        host.Click("Btn_Profile");
        Assert.Equal(4, OpenPage());
        Assert.Equal("VARNO09", host.Get<AchievementHandler>().Text_UserName!.text);
        Assert.Equal("Exper Driver", host.Get<AchievementHandler>().Text_UserStatus!.text);
        // Opened from the profile, yet closing leads to page 0: the return page was last set by
        // Btn_Menu, and Btn_Profile left it alone.
        Menu.OnBtnClick("Btn_Packs");
        host.Click("Btn_PacksClose");
        Assert.Equal(0, OpenPage());

        // Quick race stores mode 2 and stays on the main page; a name the handler does not know
        // must change nothing and raise no error.
        Menu.OnBtnClick("Btn_Quickrace");
        Assert.Equal(2, Prefs.GetInt("SelectedMode"));
        Assert.Equal(0, OpenPage());
        Menu.OnBtnClick("Btn_Unknown");
        Assert.Equal(0, OpenPage());

        // The popup for another page's refused purchase.
        Menu.Call_NoCoins(true);
        Assert.True(Menu._gNoCoinsPopup!.activeSelf);
        host.Click("Btn_NoCoinsClose");
        Assert.False(Menu._gNoCoinsPopup.activeSelf);

        // The track chooser of the main page switches the track without touching the music-off flag.
        host.Click("Btn_Track_1");
        Assert.Equal(1, AudioController._instance!._iClipVal);
        Assert.False(Menu._isAtRemoveAudio);

        // Escape: the popup first, then page by page back to the main page and out to the ramp menu.
        Menu.Call_NoCoins(true);
        host.Click("Btn_Settings");
        host.Press(Key.Escape);
        Assert.False(Menu._gNoCoinsPopup.activeSelf);
        Assert.Equal(2, OpenPage());
        host.Press(Key.Escape);
        Assert.Equal(0, OpenPage());

        // Pages other screens build are not there yet: their buttons stay hidden.
        foreach (var name in new[] { "Btn_Start", "Btn_Cars", "Btn_ModeSel" }) Assert.Null(host.Find(name));
        // On the main page with no popup there is nothing left to close, so this Escape leaves for
        // the ramp menu.
        host.Press(Key.Escape);
        Assert.True(LoadsInto(host, GameContentNames.Menu));
        host.AssertNoErrors();
    }
}
