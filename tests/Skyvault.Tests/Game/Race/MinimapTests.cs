/*
 * Checks the race minimap: where its cameras hang, which racers have icons, how the map turns, and
 * when its picture is taken again. Most tests build a MapWorld, which resets the shared statics
 * and builds the map on a fresh canvas, then add plain cars, step frames and read the icons,
 * camera and map view back through the controller. Nothing on the map is expected to change until
 * frames have run, so each step is followed by a Frames call before its assertions. The overview
 * camera test uses a bare world without the map, and the last test runs a real level to check the
 * map among the other race read-outs.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Widgets;

namespace Skyvault.Tests.Game.Race;

public class MinimapTests
{
    /// <summary>A bare world with a canvas holding the race minimap, and cars made of plain objects.</summary>
    sealed class MapWorld : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world already exists when the
        /// statics are reset and the canvas is created in it.
        /// </summary>
        readonly BareWorld _bare = new();
        public readonly MinimapParts Map;

        public MapWorld()
        {
            Input.Reset();
            GameDataHandler.ResetStatics();
            RaceManager.ResetStatics();
            var canvas = UiKit.Canvas("Canvas");
            Map = MinimapBuilder.Build(canvas.transform);
        }

        public MinimapController Controller => Map.controller;

        /// <summary>
        /// Yaw is in degrees about the vertical axis and turns the +Z heading towards +X. The tag
        /// is set at creation, because the overview camera's target is expected to be the car
        /// tagged Player.
        /// </summary>
        public static GameObject Car(string name, string tag, Vector3 at, float yaw = 0f)
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
            return go;
        }

        /// <summary>
        /// Single throws when the owner has no icon or more than one, so each lookup also checks
        /// that it was registered exactly once. Identity is compared by reference because a
        /// destroyed engine object compares equal to null.
        /// </summary>
        public MinimapIcon IconOf(GameObject owner) => Controller.icons.Single(i => ReferenceEquals(i.owner, owner));
        /// <summary>
        /// An offset from the middle of the map: the player's own icon reads about (0, 0) while the
        /// map follows it.
        /// </summary>
        public Vector2 IconAt(GameObject owner) => ((RectTransform)IconOf(owner).icon.transform).anchoredPosition;
        public void Frames(int n) => _bare.Frames(n);
        public void Dispose() => _bare.Dispose();
    }

    /// <summary>
    /// The tolerance bounds the length of the difference over the three axes together, not each
    /// axis alone.
    /// </summary>
    static void AssertNear(Vector3 want, Vector3 got, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"expected {want}, got {got}");

    /// <summary>
    /// Each row gives a level, then the expected position, roll and orthographic size. Levels 0 and
    /// 31 expect the same placement.
    /// </summary>
    [Theory]
    [InlineData(14, -300f, 300f, -500f, 0f, 2600f)]
    [InlineData(1, 0f, 300f, -700f, 0f, 1000f)]
    [InlineData(27, 50f, 300f, 1400f, -180f, 2200f)]
    [InlineData(30, 200f, 300f, 800f, -180f, 2200f)]
    [InlineData(31, -400f, 300f, 1450f, 0f, 3100f)]
    [InlineData(0, -400f, 300f, 1450f, 0f, 3100f)]
    public void The_overview_camera_is_placed_by_the_level_number(int level, float x, float y, float z, float roll, float size)
    {
        using var bare = new BareWorld();
        GameDataHandler.ResetStatics();
        // The level must be chosen before the component gets its first frame, as that frame is
        // where the placement is expected to happen.
        GameDataHandler.Selected_level = level;
        var go = new GameObject("OverviewCamera");
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        var follow = go.AddComponent<MinimapFollowTarget>();
        bare.Frames(1);

        AssertNear(new Vector3(x, y, z), go.transform.localPosition);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. A value above 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(Quat.Euler(90f, 0f, roll), go.transform.localRotation)) > 0.9999f, $"rotation {go.transform.localEulerAngles}");
        Assert.Equal(size, cam.orthographicSize);
        AssertNear(Vec.Down, go.transform.forward);   // every row looks straight down

        // Until it has a target it takes the player's car as soon as there is one.
        Assert.Null(follow.target);
        // The car appears only after the component has already run a frame without one, so the
        // search for a target has to be repeated and cannot be done just once at the start.
        var player = MapWorld.Car("Player Car", "Player", Vector3.Zero);
        bare.Frames(1);
        Assert.Same(player.transform, follow.target);
    }

    [Fact]
    public void Racers_are_registered_when_they_start_and_removed_when_disabled_or_destroyed()
    {
        using var w = new MapWorld();
        var player = MapWorld.Car("Player", "Player", new Vector3(0f, 0f, 0f));
        var a = MapWorld.Car("Opponent A", "Opponent", new Vector3(20f, 0f, 30f));
        var b = MapWorld.Car("Opponent B", "Opponent", new Vector3(-20f, 0f, 30f));
        // The player joins first: its icon must still end up drawn over the others.
        MakeMapObject.AttachTo(player, true);
        MakeMapObject.AttachTo(a, false);
        var bm = MakeMapObject.AttachTo(b, false);
        // Attaching twice hands back the component that is already there. The count of three icons
        // below would be four if a second one were registered.
        Assert.Same(bm, MakeMapObject.AttachTo(b, false));
        w.Frames(2);

        Assert.Equal(3, w.Controller.icons.Count);
        var pIcon = w.IconOf(player).icon;
        Assert.Equal(w.Controller.playerColor, pIcon.color);
        Assert.Equal(UiKit.Paper, w.IconOf(a).icon.color);
        Assert.NotSame(w.Controller.playerIconTemplate, pIcon);   // the controller's own copy
        // Later siblings are drawn over earlier ones, so being on top means having the index
        // childCount - 1.
        Assert.Equal(pIcon.transform.parent!.childCount - 1, pIcon.transform.GetSiblingIndex());
        Assert.NotNull(player.GetComponent<MakeMapObject>()!.mapObject);
        Assert.Same(pIcon, player.GetComponent<MakeMapObject>()!.mapObject!.icon);

        // Taken before the component is disabled, because afterwards the entry has left the list
        // and IconOf would throw.
        var aIcon = w.IconOf(a).icon.gameObject;
        a.GetComponent<MakeMapObject>()!.enabled = false;
        w.Frames(1);
        Assert.DoesNotContain(w.Controller.icons, i => ReferenceEquals(i.owner, a));
        Assert.True(aIcon == null, "the removed icon is destroyed");
        a.GetComponent<MakeMapObject>()!.enabled = true;   // back in the race: back on the map
        w.Frames(1);
        Assert.Contains(w.Controller.icons, i => ReferenceEquals(i.owner, a));

        EngineObject.Destroy(b);
        // Two frames leave room for the destruction to go through and for the map to drop the
        // entry. The player and the re-enabled opponent remain.
        w.Frames(2);
        Assert.DoesNotContain(w.Controller.icons, i => ReferenceEquals(i.owner, b));
        Assert.Equal(2, w.Controller.icons.Count);
    }

    /// <summary>
    /// The marker is registered with the controller directly and has no MakeMapObject to report for
    /// it, so the controller itself has to notice that its owner was switched off or destroyed.
    /// </summary>
    [Fact]
    public void Icons_of_inactive_owners_hide_and_those_of_destroyed_owners_go()
    {
        using var w = new MapWorld();
        var marker = MapWorld.Car("Marker", "Untagged", new Vector3(10f, 0f, 10f));
        var icon = w.Controller.Register(marker)!.icon;
        w.Frames(1);
        Assert.True(icon.gameObject.activeSelf);
        marker.SetActive(false);
        w.Frames(1);
        Assert.False(icon.gameObject.activeSelf);
        marker.SetActive(true);
        w.Frames(1);
        Assert.True(icon.gameObject.activeSelf);
        EngineObject.Destroy(marker);
        w.Frames(2);
        Assert.Empty(w.Controller.icons);
        Assert.True(icon == null);
    }

    [Fact]
    public void The_map_camera_hangs_over_the_player_turned_with_the_heading_or_north_up()
    {
        using var w = new MapWorld();
        var player = MapWorld.Car("Player", "Player", new Vector3(50f, 3f, 80f), yaw: 30f);
        // 60 units along a heading of 30 degrees is an offset of (30, 0, 51.96), which puts this
        // car at about (80, 3, 131.96).
        var ahead = MapWorld.Car("Opponent", "Opponent", new Vector3(50f, 3f, 80f) + Vector3.Transform(new Vector3(0f, 0f, 60f), Quat.Euler(0f, 30f, 0f)));
        MakeMapObject.AttachTo(player, true);
        MakeMapObject.AttachTo(ahead, false);
        w.Frames(2);

        var cam = w.Map.camera.transform;
        // The camera's height is the constant itself. The car's own height of 3 is not added to
        // it.
        AssertNear(new Vector3(50f, MinimapBuilder.CameraHeight, 80f), cam.position);
        AssertNear(Vec.Down, cam.forward);
        AssertNear(Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, 30f, 0f)), cam.up);   // the top of the map is where the car heads
        // The player sits in the middle with its arrow up; the car ahead is straight above it.
        Assert.True(w.IconAt(player).Length() < 0.5f, $"player icon at {w.IconAt(player)}");
        Assert.True(MathF.Abs(w.IconAt(ahead).X) < 0.5f && w.IconAt(ahead).Y > 50f, $"icon ahead at {w.IconAt(ahead)}");
        var arrowUp = Vector3.Transform(Vector3.UnitY, w.IconOf(player).icon.transform.localRotation);
        AssertNear(Vector3.UnitY, arrowUp);

        // North-up: the same car 60 m away at a heading of 30° sits up and to the right, and the player's arrow turns with the car.
        w.Map.minimap.SetRotate(false);
        w.Frames(1);
        AssertNear(Vector3.UnitZ, cam.up);
        var at = w.IconAt(ahead);
        // With X passed first, Atan2 measures clockwise from the top of the map, like a compass.
        // The offset (30, 51.96) gives 30 degrees, and the map's scale cancels out of the ratio.
        Assert.InRange(MathF.Atan2(at.X, at.Y) * Mathx.Rad2Deg, 29f, 31f);
        arrowUp = Vector3.Transform(Vector3.UnitY, w.IconOf(player).icon.transform.localRotation);
        AssertNear(new Vector3(MathF.Sin(30f * Mathx.Deg2Rad), MathF.Cos(30f * Mathx.Deg2Rad), 0f), arrowUp);
        // The fallback of 1 differs from the expected 0, so this passes only if SetRotate really
        // stored the choice.
        Assert.Equal(0, Prefs.GetInt(Minimap.RotateKey, 1));
    }

    [Fact]
    public void Tab_toggles_turning_and_the_choice_is_kept_for_the_next_race()
    {
        using (var w = new MapWorld())
        {
            Assert.True(w.Map.minimap.rotateWithPlayer);   // turning is the default
            // The key is down for one frame and up for the next. Exactly one flip must result, so
            // letting go must not flip the setting back.
            Input.Feed.SetKey(Minimap.ToggleKey, true);
            w.Frames(1);
            Input.Feed.SetKey(Minimap.ToggleKey, false);
            w.Frames(1);
            Assert.False(w.Map.minimap.rotateWithPlayer);
            Assert.Equal(0, Prefs.GetInt(Minimap.RotateKey, 1));

            // The next race's map reads the stored choice.
            var again = MinimapBuilder.Build(UiKit.Canvas("Canvas2").transform);
            Assert.False(again.minimap.rotateWithPlayer);
        }
    }

    [Fact]
    public void The_map_picture_is_retaken_only_when_the_shown_window_would_leave_it()
    {
        using var w = new MapWorld();
        var player = MapWorld.Car("Player", "Player", new Vector3(0f, 0f, 0f));
        MakeMapObject.AttachTo(player, true);
        // North-up keeps the picture and the shown window aligned, so a move along Z changes only
        // the second uv coordinate.
        w.Map.minimap.SetRotate(false);
        w.Frames(1);
        Assert.True(w.Map.camera.enabled);          // asked for the first picture: drawn with this frame
        w.Frames(1);
        Assert.False(w.Map.camera.enabled);         // and off again until the next one
        Assert.True(w.Controller.hasPicture);
        Assert.Equal(1, w.Controller.picturesTaken);
        var view = w.Controller.mapView!;
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), view.UvAt(new Vector2(0.5f, 0.5f))) < 1e-3f);

        // 100 m north: the same picture, shown shifted up by 100 m of its 900 m.
        player.transform.position = new Vector3(0f, 0f, 100f);
        w.Frames(3);
        Assert.Equal(1, w.Controller.picturesTaken);
        // The picture is PictureZoom windows wide. With 900 m across, 100 m north moves the centre
        // from 0.5 to about 0.389: v falls towards the north.
        float span = 2f * MinimapBuilder.ViewHalfSize * MinimapBuilder.PictureZoom;
        var centre = view.UvAt(new Vector2(0.5f, 0.5f));
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f - 100f / span), centre) < 1e-3f, $"centre uv {centre}");
        // The shown window spans a third of the picture.
        Assert.Equal(1f / MinimapBuilder.PictureZoom, view.uvAcross.Length(), 3);

        // Far enough that the window would reach past the picture's edge: a new picture, centred again.
        player.transform.position = new Vector3(0f, 0f, 400f);
        w.Frames(3);
        Assert.Equal(2, w.Controller.picturesTaken);
        Assert.False(w.Map.camera.enabled);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), view.UvAt(new Vector2(0.5f, 0.5f))) < 1e-3f);
    }

    [Fact]
    public void In_a_level_race_every_racer_has_an_icon_and_the_map_sits_clear_of_the_other_read_outs()
    {
        using var host = new GameHost("Quillon Levels New 1");
        var ui = RaceUI.instance!;
        // An inactive controller counts as found too. Only if the scene has none is a map built
        // under the race panel.
        var controller = GameObject.FindObjectOfType<MinimapController>(true) ?? MinimapBuilder.Build(ui.racePanel!.transform).controller;
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f));
        host.Frames(2);
        var racers = GameObject.FindObjectsOfType<Statistics>().ToList();
        // Attaching is harmless for a racer that already has the component, since the existing one
        // is returned.
        foreach (var s in racers) MakeMapObject.AttachTo(s.gameObject, s.CompareTag("Player"));
        Assert.True(host.RunUntil(() => ui.racePanel!.activeInHierarchy, 30f), "the race screen never came up");
        host.Seconds(2f);

        Assert.True(racers.Count >= 2);
        foreach (var s in racers) Assert.Contains(controller.icons, i => ReferenceEquals(i.owner, s.gameObject));
        Assert.Single(controller.icons, i => i.isPlayer);
        // The upper limit guards against the picture being drawn again with each frame, which
        // would take the count far past three.
        Assert.True(controller.picturesTaken is >= 1 and <= 3, $"{controller.picturesTaken} pictures in two seconds");

        // Bottom-left, above the pedals and below the position card and health bar.
        var map = controller.GetComponent<RectTransform>()!.GetScreenRect();
        // The query runs lazily inside the loop below, and First throws if a read-out is missing,
        // so a renamed element fails the test instead of being skipped.
        var others = new[] { "PositionCard", "HealthBarBack", "Btn_Brake", "Btn_Left", "Btn_Right" }
            .Select(n => ui.GetComponentsInChildren<RectTransform>(true).First(t => t.name == n).GetScreenRect());
        foreach (var r in others) Assert.False(map.Overlaps(r), $"the map {map} overlaps {r}");
        Assert.True(map.xMin >= 0 && map.center.X < Screen.width / 3f, $"map at {map}");
        host.AssertNoErrors();
    }
}
