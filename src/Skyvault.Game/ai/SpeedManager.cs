using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The level's per-level speed and opponent-count tables.</summary>
public class SpeedManager : Behaviour
{
    static SpeedManager? _instance;
    public static SpeedManager? instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Player speed by level number.</summary>
    public int[] PlayerSpeed = Array.Empty<int>();
    /// <summary>Opponents' career top speed by level number − 1.</summary>
    public int[] Aispeed = DefaultAispeed();
    /// <summary>Opponent count by level number − 1.</summary>
    public int[] NoofAIplayers = Enumerable.Repeat(3, 100).ToArray();
    /// <summary>Opponents' top speed in each of the five challenges, and in each of the five tournaments.</summary>
    public int[] ChallengeSpeed = Array.Empty<int>(), TournamentSpeed = Array.Empty<int>();

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (NoofAIplayers.Length > 0) StaticVariables._iTotalRacers = NoofAIplayers[0] + 1;
    }

    /// <summary>Puts one level's entries into the tables (the level file carries its own row).</summary>
    public void SetLevel(int number, int opponents, int playerSpeed, int careerSpeed, int[] challengeSpeed, int[] tournamentSpeed)
    {
        if (number < 1) throw new ArgumentOutOfRangeException(nameof(number), number, "level numbers start at 1");
        static int[] Grow(int[] t, int n) => t.Length >= n ? t : t.Concat(new int[n - t.Length]).ToArray();
        NoofAIplayers = Grow(NoofAIplayers, number);
        Aispeed = Grow(Aispeed, number);
        PlayerSpeed = Grow(PlayerSpeed, number + 1);
        NoofAIplayers[number - 1] = opponents;
        Aispeed[number - 1] = careerSpeed;
        PlayerSpeed[number] = playerSpeed;
        ChallengeSpeed = (int[])challengeSpeed.Clone();
        TournamentSpeed = (int[])tournamentSpeed.Clone();
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static int[] DefaultAispeed() => new[]
    {
        120, 120, 120, 120, 125, 125, 130, 130, 130, 135,
        135, 160, 135, 140, 140, 140, 140, 145, 145, 145,
        150, 150, 150, 150, 150, 150, 155, 180, 155, 155,
        155, 155, 155, 155, 155, 155, 160, 160, 160, 160,
        160, 160, 160, 160, 165, 165, 165, 165, 165, 165,
        165, 190, 165, 165, 170, 170, 170, 170, 170, 170,
        170, 170, 170, 170, 175, 175, 175, 175, 175, 175,
        175, 175, 175, 175, 175, 175, 175, 175, 175, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 185,
        185, 185, 185, 185, 185, 185, 185, 185, 185, 185,
    };

    public static void ResetStatics() { _instance = null; }
}
