/*
 * Checks that a level card fills its texts, lock and picture from the kit menu when it becomes
 * active, and leaves them alone when it has no menu or no matching track. Card builds the object
 * inactive, each test sets the static LevelData.KitMenu, and activating the root then triggers the
 * fill. Because that static outlives a test, each one resets it in a finally block.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Menu;

/// <summary>The level card of the racing kit's track list.</summary>
public class LevelDataCardTests
{
    /// <summary>
    /// Offers three tracks but only two pictures, so the third card shows whether the picture index
    /// wraps round.
    /// </summary>
    sealed class Kit : IKitMenuManager
    {
        public IReadOnlyList<KitMenuTrack> Tracks { get; init; } = new[] { new KitMenuTrack { laps = 2, unlocked = true }, new KitMenuTrack { laps = 3, unlocked = true }, new KitMenuTrack { laps = 4, unlocked = false } };
        public string RaceType => "Circuit";
        public IReadOnlyList<string> RaceTypeNames { get; init; } = new[] { "Circuit", "Knockout", "Checkpoints" };
        public IReadOnlyList<Sprite?> LevelPictures { get; init; } = new[] { Sprite.Solid, Sprite.Circle };
    }

    static LevelData Card(int lvlNo, out GameObject root)
    {
        var go = root = new GameObject("Card", typeof(RectTransform));
        // Adding the component to an inactive object holds back its start-up until the fields
        // below are wired and the caller activates the root.
        go.SetActive(false);
        var card = go.AddComponent<LevelData>();
        card.LvlNo = lvlNo;
        Text T(string n) => new GameObject(n, go.transform, typeof(RectTransform)).AddComponent<Text>();
        card.RaceTypeTxt = T("RaceType"); card.LapsCountTxt = T("Laps"); card.BestTimeTxt = T("Best"); card.RewardValueTxt = T("Reward"); card.LvlTxt = T("Lvl");
        card.LockObj = new GameObject("Lock", go.transform);
        card.LvlImg = new GameObject("Img", go.transform, typeof(RectTransform)).AddComponent<Image>();
        // The marker text makes an untouched field distinguishable from one the card has filled.
        foreach (var t in new[] { card.RaceTypeTxt, card.LapsCountTxt, card.BestTimeTxt, card.RewardValueTxt, card.LvlTxt }) t.text = "as built";
        return card;
    }

    /// <summary>
    /// Level numbers count from 1, so level 3 reads track index 2: 4 laps, locked, and the third
    /// race type name. Both rewards equal 1200 times the level number, 2400 for level 2 and 3600
    /// for level 3.
    /// </summary>
    [Theory]
    [InlineData(3, "4", "$3600", "--:--:--", "Checkpoints", true)]
    [InlineData(2, "3", "$2400", "01:02:03", "Knockout", false)]
    public void A_card_shows_its_track_of_the_kit_menu(int lvlNo, string laps, string reward, string best, string type, bool locked)
    {
        using var w = new BareWorld();
        // The key is built from the kit's current RaceType, Circuit, and not from the type name
        // printed on the card. Only level 2 has a stored time, so level 3 shows the dashes.
        Prefs.SetString("BestTimeCircuit2", "01:02:03");
        LevelData.KitMenu = new Kit();
        try
        {
            var card = Card(lvlNo, out var root);
            root.SetActive(true);
            Assert.Equal("Level " + lvlNo, card.LvlTxt!.text);
            Assert.Equal(laps, card.LapsCountTxt!.text);
            Assert.Equal(reward, card.RewardValueTxt!.text);
            Assert.Equal(best, card.BestTimeTxt!.text);
            Assert.Equal(type, card.RaceTypeTxt!.text);
            Assert.Equal(locked, card.LockObj!.activeSelf);
            // With two pictures, level 3 wraps to index 0 (2 modulo 2) and level 2 uses index 1.
            Assert.Same(lvlNo % 2 == 1 ? Sprite.Solid : Sprite.Circle, card.LvlImg!.sprite);
        }
        finally { LevelData.ResetStatics(); }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 9)]   // a card past the kit's track list
    public void Without_a_kit_menu_or_its_track_a_card_stays_as_built(bool withKit, int lvlNo)
    {
        using var w = new BareWorld();
        LevelData.KitMenu = withKit ? new Kit() : null;
        try
        {
            var card = Card(lvlNo, out var root);
            root.SetActive(true);
            Assert.Equal("as built", card.LvlTxt!.text);
            Assert.Equal("as built", card.RewardValueTxt!.text);
            // The lock object starts active, so finding it still active means the card never
            // reached the code that sets it.
            Assert.True(card.LockObj!.activeSelf);
        }
        finally { LevelData.ResetStatics(); }
    }
}
