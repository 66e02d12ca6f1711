using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The after-race popup: half the time a double-coins offer, otherwise one of the featured cars the
/// player does not own yet. It only chooses and shows its pages; what they offer is page content.
/// </summary>
public class LC_Pop : Behaviour
{
    /// <summary>Rotates the featured popup while none of the featured cars is owned (lives for the whole run).</summary>
    public static int M_Count;

    /// <summary>Entry 0: the featured-car page; entry 1: the double-coins page.</summary>
    public GameObject[] wall_page = Array.Empty<GameObject>();
    /// <summary>One popup per featured car, by <see cref="Popuptype"/>.</summary>
    public GameObject[] Rewardpopuptypes = Array.Empty<GameObject>();
    /// <summary>The featured cars as indices into "UnlockedCars" (car number − 1).</summary>
    public int[] unlockCarIndex = { 1, 2, 3 };
    public Text? Coins2xTxt;
    public Button? WatchButton;
    public int CoinsDouble;
    public int randMcar, Popuptype;

    public override void OnEnable()
    {
        if (Rng.Range(0, 10) <= 4 && wall_page.Length > 1) { ShowDoubleCoins(); return; }
        if (ChooseFeatured())
        {
            Set(wall_page, 0, true);
            Set(Rewardpopuptypes, Popuptype, true);
            return;
        }
        if (wall_page.Length == 2) ShowDoubleCoins();
    }

    void ShowDoubleCoins()
    {
        Set(wall_page, 1, true);
        Invoke(nameof(FillDoubleCoins), 2f);
    }

    public void FillDoubleCoins()
    {
        CoinsDouble = 2 * RaceUI.totalreward;
        if (Coins2xTxt) Coins2xTxt!.text = "Get " + CoinsDouble + " Coins now";
    }

    /// <summary>Picks the featured popup; false when every featured car is owned.</summary>
    public bool ChooseFeatured()
    {
        string owned = Prefs.GetString("UnlockedCars", "100000000000000");
        bool anyOwned = false;
        var unowned = new List<int>();
        for (int i = 0; i < 3 && i < unlockCarIndex.Length; i++)
        {
            if (StatusString.Get(owned, unlockCarIndex[i], '0') == '1') anyOwned = true;
            else unowned.Add(i);
        }
        if (!anyOwned)
        {
            randMcar = M_Count;
            M_Count++;
            if (M_Count > 3) M_Count = 0;
        }
        else if (unowned.Count == 1) randMcar = unowned[0];
        else if (unowned.Count == 2) randMcar = Rng.Range(0, 4) % 2 == 0 ? unowned[0] : unowned[1];
        else return false;
        Popuptype = randMcar;
        return true;
    }

    static void Set(GameObject[] list, int i, bool on)
    {
        if (i >= 0 && i < list.Length && list[i]) list[i].SetActive(on);
    }

    // The pages' own buttons act elsewhere.
    public void GrabCoins() { }
    public void BuyCar() { }
    public void BuyCar_LF() { }

    public static void ResetStatics() => M_Count = 0;
}
