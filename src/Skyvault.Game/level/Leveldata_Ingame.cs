using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The level's own record: what kind of race it is, where its track data lies, how fast the opponents
/// go, and how the sky, light, fog and weather look. When it starts it hands the track containers to
/// the race controller, picks the opponents' top speed for the game mode and applies the environment
/// (<see cref="RenderData"/>). It is the one place a level scene's look is applied from.
/// </summary>
public class Leveldata_Ingame : Behaviour
{
    public enum M_RaceType { circuit = 0, timechallenege = 1, speedtrap = 2, checkpoint = 3, collectobj = 4 }
    public enum NatureEffects { None = 0, snowFall = 1, rainFall = 2 }
    public enum SkyType { solidColor = 0, skybox = 1 }

    static Leveldata_Ingame? _instance;
    /// <summary>The level setup of the current level scene.</summary>
    public static Leveldata_Ingame? Instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Parent of the track path nodes.</summary>
    public Transform? PathContainerList;
    /// <summary>Parent of the grid spawn points.</summary>
    public Transform? spanpointhandler;
    /// <summary>Parent of the checkpoints.</summary>
    public Transform? checkpointhandler;
    /// <summary>Finish celebration effect.</summary>
    public GameObject? finishPartical;
    /// <summary>The intro and race cameras; the race camera falls back to the main camera.</summary>
    public Camera? introcam, ingamecam;
    /// <summary>Sky material for the sky-box sky; null draws the gradient below.</summary>
    public Material? skybox;
    /// <summary>Reflection maps for snow and rain.</summary>
    public Texture? Snowcubemap, Raincubemap;
    /// <summary>Reflection intensity with a weather cube map.</summary>
    public float Intensitymultiplier = 0.5f;

    public M_RaceType Race_Type = M_RaceType.circuit;
    /// <summary>Bonus level: the race camera looks down from above.</summary>
    public bool IsBonusLevel;
    /// <summary>The sun, its intensity and colour.</summary>
    public Light? Mainlight;
    public float lightintence = 1f;
    public Color lightcolor = Color.White;
    /// <summary>Opponents' top speed; the game mode's table entry replaces it on start.</summary>
    public int AimaxSpeed = 0;
    /// <summary>How hard the opponents take the corners: a factor on each driver's own corner speed (1: as built).</summary>
    public float AiCorneringScale = 1f;
    /// <summary>Speed to reach in a speed-trap race.</summary>
    public int SpeedTarget = 0;
    /// <summary>1-based level index into the speed tables.</summary>
    public int LevelNumber = 1;
    /// <summary>Time limit in seconds for timed races.</summary>
    public float targettime = 60f;
    /// <summary>Divisor of the race progress bar's fill.</summary>
    public float LevelLength_div = 50f;
    /// <summary>Weather particle objects.</summary>
    public GameObject? Snoweffetc, Raineffect;
    public bool fog;
    public NatureEffects _natureeffect = NatureEffects.None;
    public SkyType _skytype = SkyType.solidColor;
    public Color fogcolor;
    public Color gradientSkyColor, gradientEquatorColor, gradientGroundColor;
    public int SkyboxIntensityMultiple = 1;
    public float fogStartDistance, fogEndDistance, fogDensity;
    /// <summary>Wet-road decal, shown only in rain.</summary>
    public GameObject? RainPatch;

    // What the engine's sky box and fog/ambient modes need on this engine: the level says them too.
    /// <summary>Fog and ambient modes the level asks for.</summary>
    public FogMode fogMode = FogMode.Linear;
    public AmbientMode ambientMode = AmbientMode.Trilight;
    /// <summary>The sky gradient drawn when the sky box has no material.</summary>
    public Color skyTopColor = new(0.22f, 0.42f, 0.78f), skyHorizonColor = new(0.72f, 0.82f, 0.92f), skyBottomColor = new(0.32f, 0.33f, 0.35f);
    /// <summary>Background of the cameras with a solid-colour sky.</summary>
    public Color solidSkyColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>A level made for one race type names it (an elimination, a lap knock-out ...); null lets the mode choose.</summary>
    public RaceManager.RaceType? NamedRaceType;
    /// <summary>Coins this level adds to the level-complete reward.</summary>
    public int BonusCoins;

    public override void Awake()
    {
        Instance = this;
        // Each level begins with its weather showing, whatever the tunnels of the last one left.
        StopRainAtTunnel.isActive = true;
    }

    public override void Start()
    {
        if (IsBonusLevel && (ingamecam ?? Camera.main)?.GetComponent<RaceCamera>() is { } rc) rc.mode = ViewMode.TopDown;
        AimaxSpeed = SpeedForMode(StaticVariables._iSelectedMode, AimaxSpeed);
        if (ingamecam == null) ingamecam = Camera.main;

        // The race controller takes the level's track containers.
        if (RaceManager.instance is { } rm)
        {
            if (PathContainerList) rm.pathContainer = PathContainerList;
            if (spanpointhandler) rm.spawnpointContainer = spanpointhandler;
            if (checkpointhandler) rm.checkpointContainer = checkpointhandler;
        }
        RenderData();
    }

    /// <summary>
    /// The opponents' top speed for a game mode from the level's speed tables: career takes the career
    /// entry, challenge and tournament the entry of the selected one; quick race, an unknown mode or
    /// index, a missing table or a level outside it keep <paramref name="sceneValue"/>.
    /// </summary>
    public int SpeedForMode(int mode, int sceneValue)
    {
        var sm = SpeedManager.instance;
        if (sm == null) return sceneValue;
        int? v = mode switch
        {
            1 => At(sm.Aispeed, LevelNumber - 1),
            3 => At(sm.ChallengeSpeed, StaticVariables._iSelectedChallenege),
            4 => At(sm.TournamentSpeed, StaticVariables._iSelectedTournament),
            _ => null,
        };
        return v ?? sceneValue;
    }

    static int? At(int[]? table, int i) => table != null && i >= 0 && i < table.Length ? table[i] : null;

    /// <summary>Applies the environment: weather objects, sun, sky, fog, ambient light, reflections, rain patch.</summary>
    public void RenderData()
    {
        if (Snoweffetc) Snoweffetc!.SetActive(false);
        if (Raineffect) Raineffect!.SetActive(false);
        if (_natureeffect == NatureEffects.snowFall && Snoweffetc) Snoweffetc!.SetActive(true);
        if (_natureeffect == NatureEffects.rainFall && Raineffect) Raineffect!.SetActive(true);

        if (Mainlight)
        {
            Mainlight!.intensity = lightintence;
            Mainlight.color = lightcolor;
            RenderSettings.sun = Mainlight;
        }

        var clear = _skytype == SkyType.skybox ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
        foreach (var cam in new[] { introcam, ingamecam })
        {
            if (cam == null) continue;
            cam.clearFlags = clear;
            if (clear == CameraClearFlags.SolidColor) cam.backgroundColor = solidSkyColor;
        }
        if (_skytype == SkyType.skybox)
        {
            RenderSettings.skybox = skybox;
            RenderSettings.skyTopColor = skyTopColor;
            RenderSettings.skyHorizonColor = skyHorizonColor;
            RenderSettings.skyBottomColor = skyBottomColor;
        }

        RenderSettings.fog = fog;
        RenderSettings.fogMode = fogMode;
        if (fog)
        {
            RenderSettings.fogColor = fogcolor;
            if (fogMode == FogMode.Linear)
            {
                RenderSettings.fogStartDistance = fogStartDistance;
                RenderSettings.fogEndDistance = fogEndDistance;
            }
            else RenderSettings.fogDensity = fogDensity;
        }

        RenderSettings.ambientMode = ambientMode;
        switch (ambientMode)
        {
            case AmbientMode.Trilight:
                RenderSettings.ambientSkyColor = gradientSkyColor;
                RenderSettings.ambientEquatorColor = gradientEquatorColor;
                RenderSettings.ambientGroundColor = gradientGroundColor;
                break;
            case AmbientMode.Flat:
                // The flat colour is the one light of a flat ambient.
                RenderSettings.ambientLight = gradientGroundColor;
                break;
            case AmbientMode.Skybox:
                RenderSettings.ambientIntensity = SkyboxIntensityMultiple;
                break;
        }

        if (_natureeffect == NatureEffects.snowFall && Snowcubemap != null)
        {
            RenderSettings.customReflection = Snowcubemap;
            RenderSettings.reflectionIntensity = Intensitymultiplier;
        }
        else if (_natureeffect == NatureEffects.rainFall && Raincubemap != null)
        {
            RenderSettings.customReflection = Raincubemap;
            RenderSettings.reflectionIntensity = Intensitymultiplier;
        }

        if (RainPatch) RainPatch!.SetActive(_natureeffect == NatureEffects.rainFall);
    }

    /// <summary>Shows or hides the falling snow or rain (a tunnel); a level without weather has nothing to switch.</summary>
    public void StopRainAndFallRain(bool isActive)
    {
        if (_natureeffect == NatureEffects.snowFall && Snoweffetc) Snoweffetc!.SetActive(isActive);
        else if (_natureeffect == NatureEffects.rainFall && Raineffect) Raineffect!.SetActive(isActive);
    }

    /// <summary>True when the current level has snow or rain.</summary>
    public static bool GetRainAndSnowInfo() => Instance is { } l && l._natureeffect != NatureEffects.None;

    /// <summary>Shows the finish celebration when the level has one.</summary>
    public void ShowFinishEffect()
    {
        if (finishPartical) finishPartical!.SetActive(true);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; }
}
