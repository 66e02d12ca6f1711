using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>One track of the racing kit's menu manager, as a level card needs it.</summary>
public sealed class KitMenuTrack
{
    public int laps;
    public bool unlocked;
}

/// <summary>
/// What a level card reads from the racing kit's menu manager and the career level list. The menu
/// manager registers itself in <see cref="LevelData.KitMenu"/>; until one does, level cards stay as built.
/// </summary>
public interface IKitMenuManager
{
    IReadOnlyList<KitMenuTrack> Tracks { get; }
    /// <summary>The race type name of the best-time keys ("Circuit", ...).</summary>
    string RaceType { get; }
    /// <summary>The career level list's race-type names, one per level.</summary>
    IReadOnlyList<string> RaceTypeNames { get; }
    /// <summary>The career level list's level pictures.</summary>
    IReadOnlyList<Sprite?> LevelPictures { get; }
}

/// <summary>A level card: laps, reward, best time, race type and lock of one kit track.</summary>
public class LevelData : Behaviour
{
    /// <summary>The kit menu manager of the scene, when it has one.</summary>
    public static IKitMenuManager? KitMenu;

    public Text? RaceTypeTxt, LapsCountTxt, BestTimeTxt, RewardValueTxt, LvlTxt;
    /// <summary>The level number, 1-based.</summary>
    public int LvlNo = 1;
    public GameObject? LockObj;
    public Image? LvlImg;

    public override void OnEnable() => Show();

    /// <summary>Fills the card; without a kit menu manager (or with no track for it) nothing changes.</summary>
    public void Show()
    {
        if (KitMenu is not { } kit) return;
        int i = LvlNo - 1;
        if (i < 0 || i >= kit.Tracks.Count) return;
        var track = kit.Tracks[i];
        if (LapsCountTxt) LapsCountTxt!.text = track.laps.ToString(CultureInfo.InvariantCulture);
        if (LvlTxt) LvlTxt!.text = "Level " + LvlNo.ToString(CultureInfo.InvariantCulture);
        if (RewardValueTxt) RewardValueTxt!.text = "$" + ((long)LvlNo * 1200).ToString(CultureInfo.InvariantCulture);
        if (BestTimeTxt)
        {
            var key = "BestTime" + kit.RaceType + LvlNo.ToString(CultureInfo.InvariantCulture);
            BestTimeTxt!.text = Prefs.HasKey(key) ? Prefs.GetString(key, "--:--:--") : "--:--:--";
        }
        if (RaceTypeTxt && i < kit.RaceTypeNames.Count) RaceTypeTxt!.text = kit.RaceTypeNames[i];
        if (LockObj) LockObj!.SetActive(!track.unlocked);
        if (LvlImg && kit.LevelPictures.Count > 0) LvlImg!.sprite = kit.LevelPictures[i % kit.LevelPictures.Count];
    }

    public static void ResetStatics() { KitMenu = null; }
}
