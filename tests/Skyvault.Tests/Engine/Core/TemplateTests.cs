/*
 * Checks how templates are built and copied: which references follow the copy, which data it owns
 * and when it wakes. BuildCar makes a small tree whose Car component holds one field of each kind
 * that matters, and the tests compare template and copy field by field. The second test goes
 * through Resources, which builds a registered template on first load and hands out the same one
 * afterwards.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Core;

public class TemplateTests
{
    /// <summary>
    /// A plain serializable class and not an engine object, so a copy must get its own instance,
    /// including the list inside it.
    /// </summary>
    [Serializable]
    public class Tuning { public float Grip = 1f; public List<int> Gears = new() { 1, 2, 3 }; }

    class Car : Behaviour
    {
        public Transform? Wheel;          // inside the tree: must point at the copy's wheel
        public GameObject? Track;         // outside the tree: must stay
        public List<Transform> Exhausts = new();
        public Tuning Setup = new();
        public float[] Ratios = { 3.2f, 2.1f };
        /// <summary>
        /// An ordinary public field, so its value is copied too; Awake then adds to whatever came
        /// along.
        /// </summary>
        public int Woken;
        public override void Awake() => Woken++;
    }

    static GameObject BuildCar(GameObject track)
    {
        var root = new GameObject("Car") { tag = "Player" };
        var car = root.AddComponent<Car>();
        var wheel = new GameObject("Wheel", root.transform);
        wheel.transform.localPosition = new Vector3(1, 0, 2);
        var ex = new GameObject("Exhaust", root.transform);
        car.Wheel = wheel.transform;
        car.Track = track;
        car.Exhausts.Add(ex.transform);
        return root;
    }

    [Fact]
    public void A_copy_remaps_inner_references_keeps_outer_ones_and_owns_its_data()
    {
        using var w = new BareWorld();
        var track = new GameObject("Track");
        var template = World.BuildTemplate(() => BuildCar(track));
        Assert.Equal(0, template.GetComponent<Car>()!.Woken); // templates never wake
        Assert.False(template.activeInHierarchy);
        Assert.Null(GameObject.Find("Car"));

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var car = copy.GetComponent<Car>()!;
        var orig = template.GetComponent<Car>()!;
        Assert.Equal("Car(Clone)", copy.name);
        Assert.Equal("Player", copy.tag);
        Assert.Equal(1, car.Woken);
        Assert.Same(copy.transform.Find("Wheel"), car.Wheel);
        // Finding the wheel by name in the copy is not enough; this rules out a reference that
        // still leads into the template.
        Assert.NotSame(orig.Wheel, car.Wheel);
        Assert.Same(track, car.Track);
        Assert.Same(copy.transform.Find("Exhaust"), car.Exhausts[0]);
        Assert.NotSame(orig.Setup, car.Setup);
        // Changes the copy two levels down, in a list inside a nested object, and then in an
        // array. The template keeping 3 gears and 3.2 shows that neither is shared.
        car.Setup.Gears.Add(4);
        car.Ratios[0] = 9f;
        Assert.Equal(3, orig.Setup.Gears.Count);
        Assert.Equal(3.2f, orig.Ratios[0]);
        // The wheel's local (1, 0, 2) is carried by the copy's position (10, 0, 0), giving (11, 0,
        // 2) in the world.
        Assert.Equal(new Vector3(11, 0, 2), car.Wheel!.position);
    }

    [Fact]
    public void Copying_a_live_object_gives_a_fresh_component_state_and_resources_build_templates_once()
    {
        using var w = new BareWorld();
        int builds = 0;
        // The counter is captured by the builder, so it counts real builds and not loads: two
        // loads below leave it at 1.
        Resources.RegisterTemplate("Test/Car", () => { builds++; return BuildCar(new GameObject("T")); });
        var a = EngineObject.Instantiate(Resources.LoadTemplate("Test/Car")!);
        var b = EngineObject.Instantiate(Resources.LoadTemplate("Test/Car")!);
        Assert.Equal(1, builds);
        Assert.NotSame(a.GetComponent<Car>(), b.GetComponent<Car>());
        var c = EngineObject.Instantiate(a);
        // The first copy woke once and holds 1; its copy starts from that 1 and its own Awake
        // makes it 2.
        Assert.Equal(2, c.GetComponent<Car>()!.Woken); // field values come along, then the copy wakes
        Assert.Equal("Car(Clone)(Clone)", c.name);
        // The warning count must be zero here for the single warning expected below to belong to
        // the missing template; the log text is shown if it is not.
        Assert.True(Log.Warnings == 0, string.Join("\n", Log.Lines.Select(l => l.Text)));
        Assert.Null(Resources.LoadTemplate("Test/Missing"));
        Assert.Equal(1, Log.Warnings);
        Assert.Contains("Test/Missing", Log.Lines[^1].Text);
    }
}
