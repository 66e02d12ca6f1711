using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Scenes;

/// <summary>
/// "CameraLab": every camera component of the game on its own camera, side by side in a grid of views,
/// over a plain field with the player's car (drive it with the keys) and an opponent running in circles.
/// Top row: the race camera (C cycles its views), the opponent chase, the map follower, the shaker;
/// bottom row: the pinch-zoom camera (wheel, drag), the orbit-follow camera (drag), the free-look camera (drag).
/// Start it with --scene CameraLab.
/// </summary>
public static class CameraLabSceneBuilder
{
    public const string SceneName = "CameraLab";

    public static void Build(Scene scene)
    {
        RenderSettings.skyTopColor = new Color(0.2f, 0.42f, 0.85f);
        RenderSettings.skyHorizonColor = new Color(0.75f, 0.85f, 0.95f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var ground = new GameObject("Ground") { tag = "Ground", layer = Physics.GroundLayer };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(800f, 1f, 800f);
        box.center = new Vector3(0f, -0.5f, 0f);
        var field = new GameObject("Field", ground.transform);
        field.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(new Vector2(800f, 800f), 1, 1, new Vector2(100f, 100f));
        var grass = Texture2D.Checker(64, 8, new Color(0.32f, 0.56f, 0.22f), new Color(0.27f, 0.48f, 0.18f));
        var fieldRenderer = field.AddComponent<MeshRenderer>();
        fieldRenderer.sharedMaterial = new Material("Grass", Color.White, ShaderKind.Lit, grass);
        fieldRenderer.isStatic = true;

        var player = SpawnCar(Cars.CarCatalog.PlayerCarPath(1), new Vector3(0f, 0.05f, 0f), 0f);
        if (player != null)
        {
            player.inputSource = CarInputSource.Player;
            CarController.MainCar = player;
        }
        var opponent = SpawnCar(Cars.CarCatalog.OpponentPath(1), new Vector3(25f, 0.05f, 10f), 0f);
        if (opponent != null)
        {
            // Round and round without a route.
            opponent.inputSource = CarInputSource.None;
            opponent.throttleInput = 0.45f;
            opponent.steerInput = 0.6f;
        }
        var playerT = player != null ? player.transform : null;

        var race = View("RaceCamera", 0, 0, new Vector3(0f, 3f, -8f));
        race.tag = "Untagged";
        race.AddComponent<AudioListener>();
        var rc = race.AddComponent<RaceCamera>();
        rc.target = player;
        rc.introFinished = true;

        var chase = View("ChaseCamera", 1, 0, new Vector3(25f, 2f, 4f));
        chase.tag = "Untagged";
        chase.AddComponent<PlayerCameraNew>();

        var map = View("MapCamera", 2, 0, new Vector3(0f, 45f, 0f));
        map.tag = "Untagged";
        map.transform.rotation = Quat.Euler(90f, 0f, 0f);
        map.AddComponent<FollowPlayerCam>().player = playerT;

        var shakeRig = new GameObject("ShakeRig");
        shakeRig.transform.position = new Vector3(-12f, 4f, -14f);
        shakeRig.transform.LookAt(Vector3.Zero);
        var shake = View("ShakeCamera", 3, 0, Vector3.Zero, shakeRig.transform);
        shake.tag = "Untagged";
        var shaker = shake.AddComponent<MycamShake>();
        shaker.XAmount = shaker.YAmount = 0.3f;

        // The pinch-zoom camera is the main camera: it zooms the main camera's view.
        var touch = View("TouchCamera", 0, 1, new Vector3(0f, 14f, -30f));
        touch.transform.rotation = Quat.Euler(25f, 0f, 0f);
        touch.AddComponent<CameraMovementHandler>();

        var orbit = View("OrbitCamera", 1, 1, new Vector3(0f, 10f, -10f));
        orbit.tag = "Untagged";
        orbit.transform.rotation = Quat.Euler(30f, 0f, 0f);
        var orbiter = orbit.AddComponent<MouseOrbitImproved>();
        orbiter.target = playerT;
        orbiter.distance = 9f;
        orbiter.height = 2f;

        var look = View("FreeLookCamera", 2, 1, new Vector3(-20f, 3f, -20f));
        look.tag = "Untagged";
        look.AddComponent<CameraControllesAssaults>().rotationX = 45f;   // towards the cars
    }

    static CarController? SpawnCar(string path, Vector3 position, float yaw)
    {
        var template = Resources.LoadTemplate(path);
        if (template is null) { Log.Warning($"CameraLab: no car template {path}"); return null; }
        var go = EngineObject.Instantiate(template, position, Quat.Euler(0f, yaw, 0f));
        go.name = template.name;
        return go.GetComponent<CarController>();
    }

    /// <summary>A camera filling cell (column, row) of a 4 × 2 grid of the window.</summary>
    static GameObject View(string name, int column, int row, Vector3 position, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.tag = Camera.MainCameraTag;
        if (parent is null) go.transform.position = position; else go.transform.localPosition = position;
        var cam = go.AddComponent<Camera>();
        cam.rect = new Rect(column * 0.25f, row * 0.5f, 0.25f, 0.5f);
        cam.farClipPlane = 900f;
        return go;
    }
}
