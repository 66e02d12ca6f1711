using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The career's coin reward per level and place. Only first place pays; its list is kept as one string
/// of five-digit fields so a whole table can be pasted in, and is read back into the list when asked.
/// </summary>
public class Rewards : Behaviour
{
    /// <summary>The first one that woke; cleared when it goes, so the next result screen registers its own.</summary>
    public static Rewards? _instance;

    public List<int> mlist_FirstPosCP = new();
    public List<int> mlist_SecondPosCP = new();
    public List<int> mlist_ThirdPosCP = new();
    public string _strFirstPos = RewardTable.DefaultFirstPos;
    /// <summary>Set to have the next frame rebuild <see cref="mlist_FirstPosCP"/> from <see cref="_strFirstPos"/>.</summary>
    public bool _isCheck;

    public override void Awake() { if (_instance == null) _instance = this; }
    public override void OnDestroy() { if (ReferenceEquals(_instance, this)) _instance = null; }

    public override void Update()
    {
        if (!_isCheck) return;
        RewardTable.Fill(mlist_FirstPosCP, _strFirstPos);
        _isCheck = false;
    }

    public static void ResetStatics() { _instance = null; }
}

/// <summary>The same reward table as a data record, for content that is not a scene component.</summary>
[Serializable]
public class LevelRewards
{
    public List<int> mlist_FirstPosCP = new();
    public List<int> mlist_SecondPosCP = new();
    public List<int> mlist_ThirdPosCP = new();
    public string _strFirstPos = RewardTable.DefaultFirstPos;
    public bool _isCheck;

    /// <summary>The per-frame check of the component, for whoever owns the record.</summary>
    public void Check()
    {
        if (!_isCheck) return;
        RewardTable.Fill(mlist_FirstPosCP, _strFirstPos);
        _isCheck = false;
    }
}

/// <summary>The first-place reward string: its default and how it is read.</summary>
public static class RewardTable
{
    public const int FieldWidth = 5;
    public const int Levels = 100;

    /// <summary>23000 + 690 × (n − 1) for levels 1..100, five digits each, written five times over.</summary>
    public static readonly string DefaultFirstPos = string.Concat(Enumerable.Repeat(
        string.Concat(Enumerable.Range(1, Levels).Select(n => (23000 + 690 * (n - 1)).ToString("D5", CultureInfo.InvariantCulture))), 5));

    /// <summary>
    /// Empties the list and appends every five-character piece of <paramref name="fields"/> read as a decimal.
    /// A piece that is not a number (or a short tail) is logged and read as 0, so the levels after it keep their places.
    /// </summary>
    public static void Fill(List<int> list, string? fields)
    {
        list.Clear();
        fields ??= "";
        for (int i = 0; i < fields.Length; i += FieldWidth)
        {
            var piece = fields.AsSpan(i, Math.Min(FieldWidth, fields.Length - i));
            if (int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) list.Add(v);
            else { Log.Warning($"Rewards: \"{piece.ToString()}\" at {i} is not a reward; read as 0"); list.Add(0); }
        }
    }

    public static List<int> Parse(string fields) { var l = new List<int>(); Fill(l, fields); return l; }
}
