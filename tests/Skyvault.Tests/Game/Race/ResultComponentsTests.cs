/*
 * Covers what the player sees after a race: the filled results table and the choice of which car a
 * popup features. Both read stored state, so each test resets the game statics and then writes its
 * own statics or preferences. The components are added to inactive objects, because enabling them
 * starts their work and their fields have to be set before that.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Race;

/// <summary>The small result components: the career results table and the after-race popup's choice.</summary>
public class ResultComponentsTests
{
    [Fact]
    public void The_results_table_fills_a_row_per_racer_and_marks_the_players()
    {
        using var bare = new BareWorld();
        GameStatics.ResetAll();
        StaticVariables._iTotalRacers = 3;
        StaticVariables._iPlayerRank = 2;
        StaticVariables._fplayertime = "01:02:03";
        for (int i = 1; i <= 3; i++) { Prefs.SetString("results_AiName" + i, "Name" + i); Prefs.SetString("results_AiRank" + i, "Car" + i); }
        var player = Sprite.Circle;
        var go = new GameObject("Results");
        go.SetActive(false);
        var table = go.AddComponent<RaceResults>();
        table.spr_Player = player;
        table.spr_Opponent = Sprite.Solid;
        // Four rows for three racers: the spare one must stay hidden. Each row carries an image
        // and four texts, whose child order is the column order.
        for (int i = 0; i < 4; i++)
        {
            var row = new GameObject("Row" + i, go.transform);
            row.AddComponent<Image>();
            for (int c = 0; c < 4; c++) new GameObject("T" + c, row.transform).AddComponent<Text>();
            row.SetActive(false);
            table.mlist_ResultObj.Add(row);
        }
        // Enabled only now, with sprites and rows in place, so that the table fills from complete
        // data.
        go.SetActive(true);
        bare.Frames(1);
        string Cell(int row, int c) => table.mlist_ResultObj[row].transform.GetChild(c).GetComponent<Text>()!.text;
        Assert.Equal(("1.", "Name1", "Car1", "01:02:03"), (Cell(0, 0), Cell(0, 1), Cell(0, 2), Cell(0, 3)));
        Assert.Equal("3.", Cell(2, 0));   // no recorded ranks: the row's place
        Assert.False(table.mlist_ResultObj[3].activeSelf);
        // Rank 2 counts from 1, so the player's row is index 1.
        Assert.Same(player, table.mlist_ResultObj[1].GetComponent<Image>()!.sprite);
        Assert.NotSame(player, table.mlist_ResultObj[0].GetComponent<Image>()!.sprite);
    }

    // owned cars ("UnlockedCars"), featured car indices → allowed popups (empty: none chosen)
    [Theory]
    [InlineData("101000000000000", new[] { 1, 2, 3 }, new[] { 0, 2 })]   // of cars 2, 3, 4 only car 3 owned
    [InlineData("101100000000000", new[] { 1, 2, 3 }, new[] { 0 })]      // one featured car left
    [InlineData("111100000000000", new[] { 1, 2, 3 }, new int[0])]       // all owned: no popup
    public void The_after_race_popup_features_a_car_the_player_lacks(string owned, int[] featured, int[] allowed)
    {
        using var bare = new BareWorld();
        GameStatics.ResetAll();
        Prefs.SetString("UnlockedCars", owned);
        var go = new GameObject("Pop");
        go.SetActive(false);
        var pop = go.AddComponent<LC_Pop>();
        pop.unlockCarIndex = featured;
        // The pick may differ from call to call, so it is repeated 20 times and each result must
        // lie in the allowed set.
        for (int n = 0; n < 20; n++)
        {
            bool chosen = pop.ChooseFeatured();
            Assert.Equal(allowed.Length > 0, chosen);
            if (chosen) Assert.Contains(pop.Popuptype, allowed);
        }
    }

    [Fact]
    public void Without_an_owned_featured_car_the_popups_take_turns()
    {
        using var bare = new BareWorld();
        GameStatics.ResetAll();
        Prefs.SetString("UnlockedCars", "100000000000000");
        var go = new GameObject("Pop");
        go.SetActive(false);   // enabled, the popup would take its first turn at once
        var pop = go.AddComponent<LC_Pop>();
        var seen = Enumerable.Range(0, 6).Select(_ => { pop.ChooseFeatured(); return pop.Popuptype; }).ToArray();
        // Four popups in turn, wrapping after 3 back to 0. Owning none of the featured cars
        // selects this rotation in place of the choice among those still lacking.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, seen);
    }
}
