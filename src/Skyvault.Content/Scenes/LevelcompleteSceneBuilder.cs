/*
 * Builds the canvas for the end of a career race and wires it to a single LC_Handler, which
 * receives every page, figure and bar through its fields. Page makes an inactive root with a card
 * on it, and each page method adds its own content to that card. The order in Build matters:
 * XPPage creates the two-slot level and coin arrays, and LevelUpPage and LevelReachedPage later
 * fill their second slots. Each page has one button, and its click calls the handler's OnBtnClick
 * with the button's name. Entry animations are TweenHandler components configured by Pop and
 * Slide.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>
/// "Levelcomplete", the career result screen: the reward page, the race result, the experience page with
/// its bar, the level-up and the new-level pages, and the two pages of a lost race. One page shows at a time.
/// </summary>
public static class LevelcompleteSceneBuilder
{
    public const string SceneName = "Levelcomplete";

    static readonly Color Top = new(0.10f, 0.14f, 0.34f), Bottom = new(0.02f, 0.03f, 0.09f);
    static readonly Vector2 CardSize = new(1180f, 900f);

    public static void Build(Scene scene)
    {
        var rewards = new GameObject("Rewards").AddComponent<Rewards>();
        RewardTable.Fill(rewards.mlist_FirstPosCP, rewards._strFirstPos);
        new GameObject("SoundManager").AddComponent<SoundManager>();

        var canvas = UiKit.Canvas("LevelcompleteCanvas");
        var root = canvas.transform;
        // Background, glow and title are created before the pages, so as earlier siblings they are
        // drawn behind them.
        UiKit.FullImage("Background", root, Color.White, Sprite.Gradient(Top, Bottom));
        UiKit.Deco("Glow", root, UiKit.Centre, new Vector2(0f, 120f), new Vector2(1300f, 1300f), new Color(1f, 0.7f, 0.25f, 0.08f), Sprite.Circle);
        UiKit.Label("GameTitle", root, "SKYVAULT CAREER", 34, UiKit.TopCentre, new Vector2(0f, -50f), new Vector2(800f, 50f), UiKit.Muted, bold: true);

        // The handler sits on the canvas, which is on from the start: its enable opens the first page.
        var lc = canvas.gameObject.AddComponent<LC_Handler>();

        lc._gPerformanceResults = PerformancePage(root, lc);
        lc._gRaceResults = RaceResultsPage(root, lc);
        // Must run before the next two calls, which write into arrays that this one creates.
        lc._gXPDetails = XPPage(root, lc);
        lc._gLevelUpObj = LevelUpPage(root, lc);
        lc._gLevelUnlockedObj = LevelReachedPage(root, lc);
        // A police chase and an ordinary race share one builder for a loss and differ only in
        // object name, wording and edge colour.
        lc._gPoliceChaseLF = LostPage(root, lc, "PoliceChaseLost", "BUSTED", "The police caught you before you got away.", UiKit.Sky);
        lc._gLFObj = LostPage(root, lc, "RaceLost", "RACE LOST", "Only a win pays a career level. Try it again!", UiKit.Danger);
    }

    // ---------- pages ----------

    static PageAnimHandler PerformancePage(Transform root, LC_Handler lc)
    {
        var (page, card) = Page(root, "PerformanceResults", "RACE REWARD", UiKit.Gold);
        var star = UiKit.Deco("StarAward", card, UiKit.TopCentre, new Vector2(0f, -175f), new Vector2(110f, 110f), UiKit.Gold, Sprite.Icon(SpriteIcon.Star));
        Pop(star.gameObject, 0.15f);
        lc._gStarObj = star.gameObject;
        // Takes the same spot as the star and starts switched off, while the star starts on. The
        // handler is given both objects, so only one needs to be on at a time.
        var escaped = UiKit.Image("EscapedAward", card, UiKit.TopCentre, new Vector2(0f, -175f), new Vector2(340f, 90f), UiKit.Go, Sprite.RoundedRect(0.5f));
        escaped.raycastTarget = false;
        UiKit.Label("EscapedText", escaped.transform, "ESCAPED", 46, UiKit.Centre, Vector2.Zero, new Vector2(320f, 80f), UiKit.Paper, bold: true);
        escaped.gameObject.SetActive(false);
        lc._gEscapedObj = escaped.gameObject;

        // The last argument is the row number, which sets height, shade, slide direction and
        // delay. Row 3 lands at -548, and the total follows at -640.
        lc.Text_DriftCP = CoinRow(card, "Row_Drift", "Drift", 0);
        lc.Text_BraveryCP = CoinRow(card, "Row_Bravery", "Bravery", 1);
        lc.Text_SpeedCP = CoinRow(card, "Row_Speed", "Speed", 2);
        lc.Text_LevelWinCP = CoinRow(card, "Row_LevelWin", "Level win", 3);
        var total = UiKit.Image("Row_Total", card, UiKit.TopCentre, new Vector2(0f, -640f), new Vector2(900f, 90f), UiKit.Gold with { a = 0.18f }, Sprite.RoundedRect(0.4f));
        total.raycastTarget = false;
        UiKit.Label("Caption", total.transform, "TOTAL", 44, UiKit.MiddleLeft, new Vector2(40f, 0f), new Vector2(400f, 80f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        lc.Text_TotalCP = Figure(total.transform, "Text_TotalCP", 52, UiKit.Gold, coin: true);
        // The rows start at 0.1, 0.18, 0.26 and 0.34 seconds, so a delay of 0.45 brings the total
        // in last. A fifth row would start at 0.42 and would also need the total moved down.
        Slide(total.gameObject, TweenHandler.e_SlideFrom.Right, 0.45f);

        PageButton(card, lc, "Btn_CallRaseDetails", "NEXT", SpriteIcon.ArrowRight);
        return page;
    }

    static PageAnimHandler RaceResultsPage(Transform root, LC_Handler lc)
    {
        var (page, card) = Page(root, "RaceResults", "RACE RESULT", UiKit.Accent);
        var badge = UiKit.Deco("RankBadge", card, UiKit.Centre, new Vector2(0f, 40f), new Vector2(320f, 320f), UiKit.Accent, Sprite.Circle);
        // A dark disc of 280 on the 320 badge leaves a coloured rim 20 wide. It and the number are
        // children of the badge, so the Pop below scales them together.
        UiKit.Deco("RankRing", badge.transform, UiKit.Centre, Vector2.Zero, new Vector2(280f, 280f), UiKit.Night, Sprite.Circle);
        lc.Text_PlayerRank = UiKit.Label("Text_PlayerRank", badge.transform, "1", 170, UiKit.Centre, new Vector2(0f, 10f), new Vector2(280f, 220f), UiKit.Paper, bold: true);
        Pop(badge.gameObject, 0.1f);
        UiKit.Label("RankCaption", card, "FINISHING POSITION", 40, UiKit.Centre, new Vector2(0f, -175f), new Vector2(900f, 60f), UiKit.Muted, bold: true);
        PageButton(card, lc, "Btn_CallXPDetails", "EXPERIENCE", SpriteIcon.ArrowRight);
        return page;
    }

    static PageAnimHandler XPPage(Transform root, LC_Handler lc)
    {
        var (page, card) = Page(root, "XPDetails", "EXPERIENCE", UiKit.Sky);
        // The handler's XP fields are arrays. These four hold one text each, unlike the level and
        // coin arrays further down, which have two slots.
        lc.Text_WinXP = new Text?[] { XPRow(card, "Row_WinXP", "Win", 0) };
        lc.Text_DriftXP = new Text?[] { XPRow(card, "Row_DriftXP", "Drift", 1) };
        lc.Text_BraveryXP = new Text?[] { XPRow(card, "Row_BraveryXP", "Bravery", 2) };
        lc.Text_SpeedXP = new Text?[] { XPRow(card, "Row_SpeedXP", "Speed", 3) };

        var lvl = UiKit.Image("LevelBadge", card, UiKit.TopLeft, new Vector2(150f, -590f), new Vector2(170f, 120f), UiKit.Sky, Sprite.RoundedRect(0.3f));
        lvl.raycastTarget = false;
        UiKit.Label("Caption", lvl.transform, "LEVEL", 26, UiKit.TopCentre, new Vector2(0f, -22f), new Vector2(160f, 34f), UiKit.Paper, bold: true);
        var lvlText = UiKit.Label("Text_UserLvl", lvl.transform, "1", 60, UiKit.Centre, new Vector2(0f, -14f), new Vector2(160f, 70f), UiKit.Paper, bold: true);
        // The pivot at the left middle makes x = 260 the bar's left end and centres it on the
        // height shared by the level badge and the coin balance.
        lc.im_XPFillBar = UiKit.Bar("XPFillBar", card, UiKit.TopLeft, new Vector2(260f, -590f), new Vector2(540f, 44f), UiKit.NitroFrom, UiKit.Sky, 0f, new Vector2(0f, 0.5f));

        var coins = UiKit.Image("CoinBalance", card, UiKit.TopRight, new Vector2(-190f, -590f), new Vector2(320f, 80f), new Color(0f, 0f, 0f, 0.35f), Sprite.RoundedRect(0.5f));
        coins.raycastTarget = false;
        var coinText = Figure(coins.transform, "Text_TotalCoins", 36, UiKit.Gold, coin: true);
        // Slot 0 is the text on this page. Slot 1 stays null until LevelUpPage fills it here and
        // LevelReachedPage fills it in the coin array.
        lc.Text_UserLvl = new Text?[] { lvlText, null };
        lc.Text_TotalCoins = new Text?[] { coinText, null };

        PageButton(card, lc, "Btn_CheckAfterXP", "CONTINUE", SpriteIcon.ArrowRight);
        return page;
    }

    static PageAnimHandler LevelUpPage(Transform root, LC_Handler lc)
    {
        var (page, card) = Page(root, "LevelUp", "LEVEL UP!", UiKit.Gold);
        var burst = UiKit.Deco("Burst", card, UiKit.Centre, new Vector2(0f, 40f), new Vector2(420f, 420f), UiKit.Gold with { a = 0.25f }, Sprite.Circle);
        var star = UiKit.Deco("Star", burst.transform, UiKit.Centre, Vector2.Zero, new Vector2(360f, 360f), UiKit.Gold, Sprite.Icon(SpriteIcon.Star));
        var text = UiKit.Label("Text_UserLvl", star.transform, "2", 120, UiKit.Centre, new Vector2(0f, -8f), new Vector2(240f, 160f), UiKit.Ink, bold: true);
        // The star hangs under the burst and the number under the star, so one tween on the burst
        // scales all three.
        Pop(burst.gameObject, 0.1f);
        UiKit.Label("Caption", card, "You reached a new player level", 40, UiKit.Centre, new Vector2(0f, -220f), new Vector2(1000f, 60f), UiKit.Paper);
        // Fills the slot that XPPage left null, so that the level number on this page is reachable
        // next to the one on the experience page.
        lc.Text_UserLvl[1] = text;
        PageButton(card, lc, "Btn_ShowLevelNum", "NEXT", SpriteIcon.ArrowRight);
        return page;
    }

    static PageAnimHandler LevelReachedPage(Transform root, LC_Handler lc)
    {
        var (page, card) = Page(root, "LevelUnlocked", "NEW LEVEL", UiKit.Go);
        UiKit.Deco("Check", card, UiKit.Centre, new Vector2(0f, 90f), new Vector2(200f, 200f), UiKit.Go, Sprite.Icon(SpriteIcon.Check));
        UiKit.Label("Caption", card, "Bigger rewards wait in the career", 42, UiKit.Centre, new Vector2(0f, -60f), new Vector2(1000f, 60f), UiKit.Paper);
        var coins = UiKit.Image("CoinBalance", card, UiKit.Centre, new Vector2(0f, -170f), new Vector2(420f, 90f), new Color(0f, 0f, 0f, 0.35f), Sprite.RoundedRect(0.5f));
        coins.raycastTarget = false;
        var coinText = Figure(coins.transform, "Text_TotalCoins", 44, UiKit.Gold, coin: true);
        // Second slot of the coin array from XPPage; the balance there and the one here are
        // separate texts that both need setting.
        lc.Text_TotalCoins[1] = coinText;
        // The lost pages use the same button name, so the handler gets the same argument from all
        // three and cannot tell them apart by it.
        PageButton(card, lc, "Btn_LevelUnlock", "CAREER", SpriteIcon.Home);
        return page;
    }

    static PageAnimHandler LostPage(Transform root, LC_Handler lc, string name, string title, string line, Color edge)
    {
        var (page, card) = Page(root, name, title, edge);
        UiKit.Deco("Cross", card, UiKit.Centre, new Vector2(0f, 80f), new Vector2(220f, 220f), edge, Sprite.Icon(SpriteIcon.Cross));
        UiKit.Label("Line", card, line, 42, UiKit.Centre, new Vector2(0f, -110f), new Vector2(1050f, 60f), UiKit.Paper);
        PageButton(card, lc, "Btn_LevelUnlock", "CAREER", SpriteIcon.Home);
        return page;
    }

    // ---------- pieces ----------

    /// <summary>A page (off until the handler opens it) with its card, title and animator.</summary>
    static (PageAnimHandler page, Transform card) Page(Transform root, string name, string title, Color edge)
    {
        var page = UiKit.Group(name, root);
        var card = UiKit.Card(page.transform, CardSize, edge, position: new Vector2(0f, -20f));
        // The tween sits on the card, not on the page root, so the title and all content added to
        // the card later scale with it.
        Pop(card.gameObject, 0f, Ease.OutBack);
        UiKit.Label("Title", card, title, 72, UiKit.TopCentre, new Vector2(0f, -70f), new Vector2(1000f, 90f), UiKit.Paper, bold: true, outline: true);
        var anim = page.AddComponent<PageAnimHandler>();
        // Switched off before the caller adds content, so everything put on the returned card
        // stays hidden until the page is activated.
        page.SetActive(false);
        return (anim, card);
    }

    static Text CoinRow(Transform card, string name, string caption, int i)
    {
        // Starts at 290 to leave room for the star or the escaped badge above the rows; XPRow has
        // no award above it and starts at 190.
        var row = Row(card, name, caption, i, 290f);
        return Figure(row, "Value", 44, UiKit.Gold, coin: true);
    }

    static Text XPRow(Transform card, string name, string caption, int i)
    {
        var row = Row(card, name, caption + " XP", i, 190f);
        return Figure(row, "Value", 48, UiKit.NitroFrom, coin: false);
    }

    static Transform Row(Transform card, string name, string caption, int i, float top)
    {
        // Rows are 86 apart and 72 high, which leaves a gap of 14. For i = 2 and top = 290 the row
        // sits at -462, gets the brighter shade, and slides in from the left after 0.26 seconds.
        var row = UiKit.Image(name, card, UiKit.TopCentre, new Vector2(0f, -top - 86f * i), new Vector2(900f, 72f),
            i % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(1f, 1f, 1f, 0.03f), Sprite.RoundedRect(0.4f));
        row.raycastTarget = false;
        UiKit.Label("Caption", row.transform, caption, 40, UiKit.MiddleLeft, new Vector2(40f, 0f), new Vector2(400f, 64f), UiKit.Paper, TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        Slide(row.gameObject, i % 2 == 0 ? TweenHandler.e_SlideFrom.Left : TweenHandler.e_SlideFrom.Right, 0.1f + 0.08f * i);
        return row.transform;
    }

    /// <summary>A right-aligned figure, with a coin beside it when it counts coins.</summary>
    static Text Figure(Transform parent, string name, int size, Color color, bool coin)
    {
        // With a coin the figure ends 90 from the right edge instead of 40, which makes room for
        // the icon. The pivot on the right keeps that end fixed, so longer numbers grow to the
        // left.
        var t = UiKit.Label(name, parent, "0", size, UiKit.MiddleRight, new Vector2(coin ? -90f : -40f, 0f), new Vector2(360f, 70f), color,
            TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
        if (coin) UiKit.Deco("Coin", parent, UiKit.MiddleRight, new Vector2(-50f, 0f), new Vector2(52f, 52f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        return t;
    }

    static void PageButton(Transform card, LC_Handler lc, string name, string label, SpriteIcon icon)
    {
        var b = UiKit.Button(name, card, label, UiKit.BottomCentre, new Vector2(0f, 40f), new Vector2(440f, 110f), null, UiKit.Accent, icon, 46, UiKit.BottomCentre);
        // The object name doubles as the argument passed to OnBtnClick, so renaming a button
        // changes what the handler receives. nameof makes the compiler catch a renamed method, but
        // nothing checks the button names.
        b.onClick.AddPersistentListener(lc, nameof(LC_Handler.OnBtnClick), name, true);
        b.MarkDefault();
    }

    /// <summary>
    /// Grows an object into place over 0.4 seconds after the delay. OutBack overshoots the full
    /// size a little before settling, which gives the bounce.
    /// </summary>
    static void Pop(GameObject go, float delay, Ease ease = Ease.OutBack)
    {
        var h = go.AddComponent<TweenHandler>();
        h.m_EffectType = TweenHandler.e_EffectType.Scale;
        h.effectType = ease;
        h.mf_Time = 0.4f;
        h.mf_Delay = delay;
    }

    /// <summary>
    /// Same duration as Pop, but OutCubic slows down without overshooting, so a row does not run
    /// past its place.
    /// </summary>
    static void Slide(GameObject go, TweenHandler.e_SlideFrom from, float delay)
    {
        var h = go.AddComponent<TweenHandler>();
        h.m_EffectType = TweenHandler.e_EffectType.Slide;
        h.m_SlideFrom = from;
        h.effectType = Ease.OutCubic;
        h.mf_Time = 0.4f;
        h.mf_Delay = delay;
    }
}
