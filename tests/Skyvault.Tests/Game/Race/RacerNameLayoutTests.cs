/*
 * Runs the fading of racer names in a small world without a race. Name builds a racer and a
 * separate label object joined only through target, and each test adds a camera, places the racers
 * and runs 30 frames for the fades to finish. The tests then read visibility and the label's
 * alpha, expecting exactly 1 or 0.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Race;

/// <summary>Racer names over the opponents keep out of each other's way and off the player's car.</summary>
public class RacerNameLayoutTests
{
    /// <summary>A camera at the origin looking along +Z, the main camera of the view.</summary>
    static Camera MainCamera()
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    static RacerName Name(string text, Vector3 racerAt)
    {
        var racer = new GameObject("Racer " + text);
        racer.transform.position = racerAt;
        var go = new GameObject("RacerName");
        var label = go.AddComponent<TextMesh3D>();
        label.text = text;
        label.characterSize = 0.45f;
        label.maxPixelSize = 24f;
        label.maxDistance = RacerName.FadeOutDistance;
        var n = go.AddComponent<RacerName>();
        n.label = label;
        n.target = racer.transform;
        return n;
    }

    [Fact]
    public void Of_two_names_at_nearly_the_same_screen_point_the_farther_one_fades_out_until_it_is_clear()
    {
        using var w = new BareWorld();
        MainCamera();
        var near = Name("Blaze Corrigan", new Vector3(0f, 0f, 20f));
        // If a name floats 2.4 above its racer, as RacingKitTests expects, the near one is seen at
        // a slope of 2.4/20 = 0.12 and this one at (2.3 + 2.4)/40 = 0.1175, so they nearly
        // coincide.
        var far = Name("Nova Quinn", new Vector3(0.3f, 2.3f, 40f));   // behind and a little higher: its name lands on the nearer one
        w.Frames(30);
        Assert.Equal(1f, near.visibility);
        Assert.Equal(0f, far.visibility);
        Assert.Equal(0f, far.label!.color.a);
        Assert.True(near.label!.color.a > 0.9f);

        far.target!.position = new Vector3(12f, 0f, 40f);              // moved clear: it comes back
        w.Frames(30);
        Assert.Equal(1f, far.visibility);
        Assert.Equal(1f, near.visibility);
    }

    [Fact]
    public void Names_far_away_fade_out_and_none_is_drawn_over_the_players_car()
    {
        using var w = new BareWorld();
        MainCamera();
        var distant = Name("Rexx Halloran", new Vector3(-20f, 0f, 170f));
        var behindPlayer = Name("Mika Stroud", new Vector3(0f, -1f, 30f));
        // Same depth as the name behind the player but 15 units to the side, so the car's place on
        // the screen makes the difference, not distance.
        var aside = Name("Dash Okafor", new Vector3(-15f, 0f, 30f));
        var player = new GameObject("PlayerCar");
        player.transform.position = new Vector3(0f, -1.2f, 8f);
        CarController.MainCar = player.AddComponent<CarController>();
        w.Frames(30);
        Assert.Equal(0f, distant.visibility);
        Assert.Equal(0f, behindPlayer.visibility);
        Assert.Equal(1f, aside.visibility);
        // MainCar is static, so it is cleared by hand to keep this car out of later tests.
        CarController.MainCar = null;
    }
}
