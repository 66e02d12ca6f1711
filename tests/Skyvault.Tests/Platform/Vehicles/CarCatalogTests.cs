/*
 * Checks that the car templates all follow one layout which other code can look up by name, tag
 * and layer, and that spawned cars settle and are reported. AllPaths supplies the full list of
 * cars to the first two tests. The template test inspects loaded objects without running any time,
 * while the other two spawn cars in a DrivingWorld and step it. A new car has to be added to
 * AllPaths and to the expected number of looks.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skyvault.Content.Cars;
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Platform.Vehicles;

public class CarCatalogTests
{
    static IEnumerable<string> AllPaths()
    {
        // Numbering starts at 1 in each group: 15 player cars, 9 AI cars and 2 police cars give
        // the 26 that the look count below expects.
        for (int i = 1; i <= 15; i++) yield return CarCatalog.PlayerCarPath(i);
        for (int i = 1; i <= 9; i++) yield return "AIVehicles/AICar" + i;
        for (int i = 1; i <= 2; i++) yield return "PoliceVehicles/PoliceCar" + i;
    }

    [Fact]
    public void Every_template_has_the_shared_hierarchy_tags_and_layers_and_few_renderers()
    {
        using var w = new DrivingWorld();
        int vehicle = Layers.NameToLayer("Vehicle");
        Assert.Equal(10, vehicle);
        var looks = new HashSet<string>();
        foreach (var path in AllPaths())
        {
            var t = Resources.LoadTemplate(path);
            Assert.NotNull(t);
            bool player = path.StartsWith("PlayerVehicles/");
            var root = t!.transform;
            // The template is named after the part behind the slash: "AIVehicles/AICar3" must give
            // "AICar3".
            Assert.Equal(path[(path.IndexOf('/') + 1)..], t.name);
            Assert.Equal(player ? "Player" : "Opponent", t.tag);
            Assert.All(t.GetComponentsInChildren<Transform>(true), x => Assert.Equal(vehicle, x.gameObject.layer));
            // The colliders of AI and police cars are tagged "AI" although their root is tagged
            // "Opponent", so the tag to compare depends on which object is at hand.
            Assert.Equal(player ? "Player" : "AI", root.Find("Colliders")!.gameObject.tag);
            Assert.Equal(player ? "Player" : "AI", root.Find("Colliders/BodyCollider")!.gameObject.tag);
            Assert.NotNull(root.Find("Colliders/BodyCollider")!.GetComponent<BoxCollider>());
            Assert.NotNull(t.GetComponent<Rigidbody>());

            var car = t.GetComponent<CarController>()!;
            Assert.Equal(new[] { "FL", "FR", "RL", "RR" }, car.wheels.Select(x => x.name));
            // Compares references: the wheel's model must be the very transform in the hierarchy,
            // not a copy with the same name.
            Assert.All(car.wheels, x => Assert.Same(root.Find("Wheels/" + x.name), x.model));
            Assert.Equal(new[] { true, true, false, false }, car.wheels.Select(x => x.steers));
            Assert.InRange(car.maxspeed, 150f, 260f);
            Assert.NotEmpty(car.exhausts);
            // The pattern also fails for a missing flame, so each exhaust needs one that is
            // present and not playing.
            Assert.All(car.exhausts, e => Assert.True(e.flame is { playOnAwake: false, isPlaying: false } && !e.flameActive));
            Assert.Equal(car.exhausts.Count, root.Find("Exhausts")!.childCount);

            // Drawn all the time: body, lights, four wheels, the police light bar, a player's windscreen. The
            // glows, head lights and sand spray are switched off until they show.
            static bool On(Transform x) => x.gameObject.activeSelf && (x.parent is null || On(x.parent));
            // Passing true includes renderers on inactive objects. On climbs the parents because
            // activeSelf speaks for one object only, and a child of a switched-off parent isn't
            // drawn.
            var all = t.GetComponentsInChildren<Renderer>(true);
            int renderers = all.Count(r => r is MeshRenderer && r.enabled && On(r.transform));
            bool windscreen = root.Find("Body/Windscreen") is not null;
            Assert.Equal(player && windscreen, t.GetComponent<Playercareffects>()?.Glassrenderer is not null);
            // The six are body, lights and four wheels. A police car comes to 7 with its light
            // bar, and so does a player car with a windscreen.
            Assert.Equal(6 + (path.StartsWith("Police") ? 1 : 0) + (windscreen ? 1 : 0), renderers);
            Assert.All(all.Where(r => r.enabled && On(r.transform)), r => Assert.IsType<MeshRenderer>(r));
            // What remains is the switched-off effects, 4 or 5 per car.
            Assert.InRange(all.Length - renderers, 4, 5);
            Assert.Equal(path.StartsWith("Police"), root.Find("Body/LightBar") is not null);

            if (player)
            {
                var vars = t.GetComponent<CarVariables>()!;
                // Paths count from 1 and the index from 0, so PlayerCar7 must hold index 6.
                Assert.Equal(int.Parse(path["PlayerVehicles/PlayerCar".Length..]) - 1, vars.currentCarIndex);
                Assert.Null(t.GetComponent<AIDriver>());
                Assert.Equal(CarInputSource.Player, car.inputSource);
            }
            else
            {
                Assert.NotNull(t.GetComponent<AIDriver>());
                Assert.Null(t.GetComponent<CarVariables>());
                Assert.Equal(CarInputSource.AI, car.inputSource);
            }
            var paint = root.Find("Body")!.GetComponent<MeshRenderer>()!.sharedMaterials[0].color;
            // The key joins body colour and collider size, and the set drops repeats. Two cars may
            // share one of these but not both.
            looks.Add($"{paint.ToHexRGB()}/{root.Find("Colliders/BodyCollider")!.GetComponent<BoxCollider>()!.size}");
        }
        Assert.Equal(26, looks.Count);   // no two cars alike
    }

    [Fact]
    public void A_spawned_car_rests_on_its_wheels_with_the_wheel_models_on_the_road()
    {
        using var w = new DrivingWorld();
        // Cars stand 8 m apart along X, so that they don't touch while settling.
        foreach (var (path, i) in AllPaths().Select((p, i) => (p, i)))
            w.Spawn(path, new Vector3(i * 8f, 0f, 0f));
        w.Seconds(2f);
        foreach (var car in GameObject.FindObjectsOfType<CarController>())
        {
            Assert.Equal(4, car.wheelsGrounded);
            Assert.InRange(car.transform.position.Y, -0.06f, 0.06f);       // the suspension sits where it was built to
            // A wheel's centre must sit one radius above the road at y = 0, within 6 cm, or the
            // model would sink or float.
            foreach (var wheel in car.wheels)
                Assert.InRange(wheel.model!.position.Y, car.wheelRadius - 0.06f, car.wheelRadius + 0.06f);
            Assert.InRange(car.rigid!.velocity.Length(), 0f, 0.1f);
        }
    }

    [Fact]
    public void The_run_report_lists_every_live_car()
    {
        using var w = new DrivingWorld();
        var a = w.Spawn("PlayerVehicles/PlayerCar1", Vector3.Zero);
        w.Spawn("AIVehicles/AICar2", new Vector3(10, 0, 0));
        a.throttleInput = 1f;
        w.Seconds(4f);
        var cars = (JsonArray)RunReport.Build()["cars"]!;
        Assert.Equal(2, cars.Count);
        // Looks the car up by name, so the test doesn't depend on the order of the report.
        var first = cars.First(c => (string)c!["name"]! == a.name)!;
        Assert.True((double)first["odometer"]! > 20.0);
        Assert.True((bool)first["upright"]!);
        // Compared to one decimal, so a few hundredths of a second off the ground while settling
        // don't fail the test.
        Assert.Equal(0.0, (double)first["airborneSeconds"]!, 1);
        Assert.True((double)first["topSpeedKmh"]! > 60.0);
    }
}
