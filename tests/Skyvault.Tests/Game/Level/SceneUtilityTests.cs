/*
 * Runs each scene utility inside a fresh `BareWorld`, stepping whole frames and then reading
 * transforms, agent state or meshes back. Input reaches the car through the pointer feed, while
 * the cube and the glow effect are driven by moving goal and model transforms between frames.
 * Objects are wired up before the first `Frames` call, because the components do their setup in
 * that frame. `Walker`, `CarModel` and `Drag` build the shared situations, and the tolerances
 * absorb only rounding and a frame or two of travel.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Paths;

namespace Skyvault.Tests.Game.Level;

/// <summary>The car turntable of the quick-race menu, the walking test cube and the glowing mesh shell.</summary>
public class SceneUtilityTests
{
    /// <summary>
    /// Compares by distance rather than per component, so `tol` is the radius of a ball around the
    /// expected point: 1 mm unless the caller widens it.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Checks the first three columns of each row, which hold the axes and the translation. M14 to
    /// M44 are left out.
    /// </summary>
    static bool Finite(Matrix4x4 m) => new[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43 }.All(float.IsFinite);

    /// <summary>Signed yaw of a transform's forward, degrees (positive turns towards +X).</summary>
    static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * Mathx.Rad2Deg;

    /// <summary>
    /// The pointer gets a frame of its own before the button goes down, so the jump to `from` is
    /// not taken as part of the drag. Offsets are fractions of the whole, so the last step lands on
    /// `byX` whatever the frame count: 40 px over 4 frames gives 10, 20, 30 and 40. The release
    /// also gets a frame, so the next drag starts with the button up.
    /// </summary>
    static void Drag(BareWorld w, Vector2 from, float byX, int frames)
    {
        Input.Feed.SetPointer(from);
        w.Frames(1);
        Input.Feed.SetButton(0, true);
        w.Frames(1);
        for (int i = 1; i <= frames; i++) { Input.Feed.SetPointer(from + new Vector2(byX * i / frames, 0f)); w.Frames(1); }
        Input.Feed.SetButton(0, false);
        w.Frames(1);
    }

    /// <summary>
    /// Only state 1 turns the car, by minus one degree for each pixel. The rows with 4 and 20
    /// frames share a result, which rules out a turn that depends on the number of frames.
    /// </summary>
    [Theory]
    [InlineData(1, 40f, 4, -40f)]     // car view: one degree per pixel, against the drag
    [InlineData(1, 40f, 20, -40f)]    // the same drag over more frames turns as far
    [InlineData(1, -25f, 5, 25f)]
    [InlineData(0, 40f, 4, 0f)]       // main page: the car stays
    [InlineData(2, 40f, 4, 0f)]       // track page
    public void Dragging_turns_the_car_only_in_the_menus_car_view(int menuState, float dragPixels, int frames, float yaw)
    {
        using var w = new BareWorld();
        var menu = new GameObject("KitMenu").AddComponent<KitMenuManager>();
        menu.menuState = menuState;
        var car = new GameObject("Car");
        car.transform.rotation = Quat.Euler(5f, 0f, 0f);   // tipped a little: the turn is about the world's up, not the car's
        car.AddComponent<ObjectRotate>();
        w.Frames(1);
        Assert.Same(menu, KitMenuManager.instance);

        Drag(w, new Vector2(640f, 360f), dragPixels, frames);

        Assert.Equal(yaw, Yaw(car.transform), 1);
        // The 5° tip must survive the yaw. Turning about the car's own up axis would mix the two
        // angles.
        Assert.Equal(5f, car.transform.eulerAngles.X, 1);
        // The flag must follow an actual turn, so it stays false on the pages where the car
        // ignores the drag.
        Assert.Equal(yaw != 0f, menu.carRotatedByDrag);
    }

    /// <summary>
    /// The same car is dragged twice: first with no menu in the world, then in the car view but
    /// starting on a button. Only the second press position differs from a drag that would turn it,
    /// so the page's claim on the press is what holds the car still.
    /// </summary>
    [Fact]
    public void No_menu_no_turn_and_a_press_on_a_button_belongs_to_the_page()
    {
        using var w = new BareWorld();
        var car = new GameObject("Car");
        car.AddComponent<ObjectRotate>();
        w.Frames(1);
        Drag(w, new Vector2(640f, 360f), 50f, 5);
        Assert.Equal(0f, Yaw(car.transform), 3);

        var menu = new GameObject("KitMenu").AddComponent<KitMenuManager>();
        menu.menuState = KitMenuManager.CarView;
        var canvas = UiKit.Canvas("Canvas");
        var button = UiKit.Button("Btn", canvas.transform, "B", UiKit.BottomLeft, new Vector2(100f, 100f), new Vector2(150f, 150f));
        w.Frames(1);
        // Pressing at the centre of the button's screen rectangle makes sure the press hits the
        // button, wherever the canvas places it.
        Drag(w, ((RectTransform)button.transform).GetScreenRect().center, 50f, 5);
        Assert.Equal(0f, Yaw(car.transform), 3);
        Assert.False(menu.carRotatedByDrag);

        EngineObject.Destroy(menu.gameObject);
        // The static `instance` is read a frame after the destroy, when it must no longer hand out
        // the old menu.
        w.Frames(1);
        Assert.Null(KitMenuManager.instance);
    }

    /// <summary>
    /// Builds the main camera first and tags it, since the cube takes that camera as its child.
    /// Speed and destination are set before any frame runs, so the caller can still change the
    /// agent before it starts walking.
    /// </summary>
    static (CubeNavigationTest test, NavMeshAgent agent, Transform goal, Camera cam) Walker(Vector3 goalAt, float speed = 6f)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.rotation = Quat.Euler(10f, 0f, 0f);
        var cube = new GameObject("Cube");
        var agent = cube.AddComponent<NavMeshAgent>();
        var test = cube.AddComponent<CubeNavigationTest>();
        test.speed = speed;
        var goal = new GameObject("Destination").transform;
        goal.position = goalAt;
        test.destin = goal;
        return (test, agent, goal, cam);
    }

    [Fact]
    public void The_cube_carries_the_camera_and_walks_to_its_destination_at_its_speed_then_stops()
    {
        using var w = new BareWorld();
        var (test, agent, goal, cam) = Walker(new Vector3(18f, 0f, 24f));   // 30 m away
        w.Frames(1);
        Assert.Same(test.transform, cam.transform.parent);
        Near(new Vector3(0f, 2f, -8f), cam.transform.localPosition);
        Assert.Equal(6f, agent.speed);

        w.Frames(59);   // one second of walking
        // Sixty frames at 6 m/s cover 6 m of the 30 m, leaving 24. One frame is 0.1 m, so the 0.2
        // tolerance allows for a late start of up to two frames.
        Assert.Equal(24f, agent.remainingDistance, 0.2f);
        Assert.Equal(6f, agent.velocity.Length(), 0.01f);
        Near(Vector3.Normalize(new Vector3(18f, 0f, 24f)), test.transform.forward, 1e-2f);
        Near(test.transform.TransformPoint(new Vector3(0f, 2f, -8f)), cam.transform.position);

        // The remaining 24 m need 4 s. The fifth second shows that the agent rests on the goal
        // without overshooting.
        w.Frames(5 * 60);
        Near(goal.position, test.transform.position);
        Assert.Equal(0f, agent.remainingDistance, 3);
        Assert.True(agent.arrived);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // A goal that moves is followed, and the agent turns round to it.
        goal.position = new Vector3(18f, 0f, 12f);
        // The goal moved 12 m towards −Z, which takes 2 s at 6 m/s and leaves a second for the
        // turn to finish.
        w.Frames(3 * 60);
        Near(goal.position, test.transform.position);
        Near(Vec.Back, test.transform.forward, 1e-2f);
    }

    /// <summary>
    /// The goal lies 20 m ahead and the stopping distance is 3 m, so the agent must rest at Z = 17.
    /// Height comes from the ground: its top at 2 plus the base offset of 0.5 gives 2.5.
    /// </summary>
    [Fact]
    public void The_agent_stops_short_by_its_stopping_distance_keeps_to_the_ground_and_refuses_a_bad_goal()
    {
        using var w = new BareWorld();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, 1f, 10f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 40f);   // top at y = 2
        ground.layer = 9;
        var (_, agent, goal, _) = Walker(new Vector3(0f, 0f, 20f), speed: 10f);
        agent.stoppingDistance = 3f;
        // The mask must contain the ground's layer, bit 9, or the agent has no surface to follow.
        agent.groundMask = 1 << 9;
        agent.baseOffset = 0.5f;
        agent.transform.position = new Vector3(0f, 2.5f, 0f);
        w.Frames(4 * 60);
        Assert.Equal(17f, agent.transform.position.Z, 0.01f);
        Assert.Equal(2.5f, agent.transform.position.Y, 0.01f);
        // The goal is at Y = 0 and the agent at 2.5, so exactly 3 m remains only when height is
        // left out of the distance; a straight line would measure about 3.9 m.
        Assert.Equal(3f, agent.remainingDistance, 0.01f);

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        agent.isStopped = true;
        goal.position = new Vector3(0f, 0f, 30f);
        w.Frames(30);
        // The goal is now 13 m away, yet half a second passes without movement because the agent
        // is stopped.
        Assert.Equal(17f, agent.transform.position.Z, 0.01f);
        agent.ResetPath();
        Assert.Equal(0f, agent.remainingDistance);
    }

    /// <summary>
    /// The wheel has an offset and a half scale of its own, so a shell that copied only the model's
    /// transform would be visibly out of place.
    /// </summary>
    static GameObject CarModel()
    {
        var car = new GameObject("Model");
        var body = new GameObject("Body", car.transform);
        body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(2f, 1f, 4f, Color.Red);
        body.AddComponent<MeshRenderer>().sharedMaterial = new Material("Paint", Color.Red);
        var wheel = new GameObject("Wheel", car.transform);
        wheel.transform.localPosition = new Vector3(1f, -0.4f, 1.3f);
        wheel.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        wheel.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(0.7f, 0.6f, axis: Axis.X);
        wheel.AddComponent<MeshRenderer>().sharedMaterial = new Material("Tyre", Color.Black);
        return car;
    }

    [Fact]
    public void The_mesh_effect_wraps_the_model_unturned_and_its_shells_follow_every_part()
    {
        using var w = new BareWorld();
        var model = CarModel();
        model.transform.position = new Vector3(5f, 0f, 5f);
        model.transform.rotation = Quat.Euler(0f, 30f, 0f);
        // The template is registered as a factory, so the effect object is built by this lambda
        // rather than loaded from an asset.
        Resources.RegisterTemplate("Test/MeshGlow", () => { var t = new GameObject("MeshGlow"); t.AddComponent<MeshEffectUpdater>(); return t; });
        var template = Resources.LoadTemplate("Test/MeshGlow")!;
        var gen = new GameObject("Generator").AddComponent<GenerateMesheffect>();
        gen.EffectObj = template;
        gen.Model = model;
        w.Frames(1);

        var fx = gen.effect!.transform;
        Assert.Same(model.transform, fx.parent);
        Assert.Equal(Quaternion.Identity, fx.localRotation);   // the all-zero quaternion read as no turn
        Near(model.transform.position, fx.position);
        Assert.True(Finite(fx.localToWorldMatrix));
        var updater = fx.GetComponent<MeshEffectUpdater>()!;
        var shells = updater.Shells;
        // This order matters below, where `shells[0]` is taken as the body and `shells[1]` as the
        // wheel.
        Assert.Equal(new[] { "Body", "Wheel" }, shells.Select(s => updater.SourceOf(s)!.name));
        Assert.All(shells, s => Assert.Equal(new[] { true, true }, s.sharedMaterials.Select(m => m.additive)));

        // The body's shell stands 6 cm off every face and stays closed at the box's split corners.
        var body = model.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        var shellMesh = shells[0].mesh!;
        // The box's corner (1, 0.5, 2) moves 0.06 along its diagonal, which is 0.06/√3 ≈ 0.035 on
        // each axis.
        Near(new Vector3(1f, 0.5f, 2f) + new Vector3(0.06f) / MathF.Sqrt(3f), shellMesh.bounds.max);
        var corners = body.mesh!.vertices.Select((v, i) => (v, i)).GroupBy(p => p.v);
        // Vertices that share a position in the source mesh must share one in the shell too. If
        // each were pushed along its own face normal, the shell would gape at the edges.
        Assert.All(corners, g => Assert.Single(g.Select(p => shellMesh.vertices[p.i]).Distinct()));

        // The model drives off and turns, the wheel spins inside it, then hides.
        model.transform.position = new Vector3(-20f, 3f, 40f);
        model.transform.rotation = Quat.Euler(0f, 200f, 10f);
        var wheel = model.transform.Find("Wheel")!;
        // Turning the wheel within the model as well as the model itself shows that each shell
        // follows its own part and not just the root.
        wheel.Rotate(Vec.Right, 75f);
        w.Frames(1);
        foreach (var s in shells)
        {
            var src = updater.SourceOf(s)!.transform;
            var a = src.localToWorldMatrix; var b = s.transform.localToWorldMatrix;
            Assert.True(Vector3.Distance(a.Translation, b.Translation) < 1e-3f && Quat.Angle(src.rotation, s.transform.rotation) < 0.05f, $"{s.name} left its part");
            Near(src.lossyScale, s.transform.lossyScale);
            Assert.True(s.enabled);
        }
        wheel.gameObject.SetActive(false);
        w.Frames(1);
        // Hiding one part turns off that part's shell alone.
        Assert.False(shells[1].enabled);
        Assert.True(shells[0].enabled);

        EngineObject.Destroy(gen.effect);
        w.Frames(1);
        // Inactive children are included, so a leftover shell of the hidden wheel would show up
        // here as well.
        Assert.Equal(new[] { "Body", "Wheel" }, model.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.name));
    }
}
