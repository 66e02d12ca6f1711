/*
 * Fills a result table once when its screen starts, and keeps a pause page's control buttons in
 * step with the chosen scheme. The table is built from StaticVariables and Prefs, so both must be
 * filled before Start runs. The two classes share no state with each other; the pause page keeps
 * its choice in StaticVariables, which lets the highlight be rebuilt whenever the page is enabled.
 */
using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The career result screen's table: one row per racer of the last race, the player's row marked.</summary>
public class RaceResults : Behaviour
{
    /// <summary>Row objects; each has child texts 0 rank, 1 name, 2 car, 3 time.</summary>
    public List<GameObject> mlist_ResultObj = new();
    public Sprite? spr_Player, spr_Opponent;
    public List<Text> Text_SlNum = new(), Text_Name = new(), Text_CarModel = new(), Text_TimePlayed = new();
    public Text? Text_PlayerRank, Text_PlayerTime;
    public List<RacerDetails> m_RaceDetails = new();

    [Serializable]
    public class RacerDetails
    {
        public int _iRank;
        public string _sName = "", _sCarName = "", _sTimePlayed = "";
    }

    public override void Start()
    {
        // Stops at the shorter of racer count and row list; rows beyond that keep their current
        // state.
        for (int i = 0; i < StaticVariables._iTotalRacers && i < mlist_ResultObj.Count; i++)
        {
            var row = mlist_ResultObj[i];
            if (!row) continue;
            row.SetActive(true);
            SetSprite(row, spr_Opponent);
            // Nothing records the opponents' ranks; the row's place stands in when the list is short.
            int rank = i < StaticVariables._iOpponentRanks.Count ? StaticVariables._iOpponentRanks[i] : i + 1;
            SetChild(row, 0, rank.ToString(CultureInfo.InvariantCulture) + ".");
            // Stored keys count from 1, so row 0 reads the entries ending in 1.
            SetChild(row, 2, Prefs.GetString("results_AiRank" + (i + 1), ""));
            SetChild(row, 1, Prefs.GetString("results_AiName" + (i + 1), ""));
            SetChild(row, 3, StaticVariables._fplayertime);
        }
        // Ranks count from 1 and rows from 0: rank 3 marks row 2, while rank 0 gives -1 and marks
        // nothing. This must follow the loop, which puts the opponent sprite on the rows it fills.
        int p = StaticVariables._iPlayerRank - 1;
        if (p >= 0 && p < mlist_ResultObj.Count && mlist_ResultObj[p]) SetSprite(mlist_ResultObj[p], spr_Player);
    }

    static void SetSprite(GameObject row, Sprite? sprite)
    {
        var img = row.GetComponent<Image>();
        // Without a sprite the row keeps its present image.
        if (img != null && sprite != null) img.sprite = sprite;
    }

    static void SetChild(GameObject row, int index, string text)
    {
        // GetChild needs an existing index, so a row with fewer children just lacks that column.
        if (index >= row.transform.childCount) return;
        var t = row.transform.GetChild(index).GetComponent<Text>();
        if (t != null) t.text = text;
    }
}

/// <summary>The pause page's control scheme buttons: arrows, touch or tilt.</summary>
public class PausePage : Behaviour
{
    public Sprite?[] M_sprite = Array.Empty<Sprite?>();
    public Image?[] ControlButtons = Array.Empty<Image?>();

    public void ChangeControls(int val)
    {
        StaticVariables._sControlsType = val;
        ControlsManager.mee?.Change_Controls(val);
        // A button's index is its scheme number; a value matching no index leaves no button
        // accented.
        for (int i = 0; i < ControlButtons.Length; i++)
            if (ControlButtons[i] is { } b && b) b.color = i == val ? Palette.Accent : Palette.Deep;
    }

    /// <summary>
    /// Repaints from the stored scheme only, without calling ControlsManager again.
    /// </summary>
    public override void OnEnable()
    {
        int val = StaticVariables._sControlsType;
        for (int i = 0; i < ControlButtons.Length; i++)
            if (ControlButtons[i] is { } b && b) b.color = i == val ? Palette.Accent : Palette.Deep;
    }
}
