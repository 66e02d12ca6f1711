/*
 * Supplies the kit's opponent names as one text and its floating label and pointers as templates,
 * all handed to Resources by a single Register call. Each entry is a path or name paired with a
 * builder delegate, so Register itself joins no names and builds no objects.
 */
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The racing kit's resources: the list of opponent names.</summary>
public static class RacingKitContent
{
    /// <summary>One racer name per line; more names than any grid has opponents.</summary>
    public static readonly string[] RacerNames =
    {
        "Blaze Corrigan", "Nova Quinn", "Rexx Halloran", "Mika Stroud", "Dash Okafor", "Luna Vex",
        "Turbo Tess", "Jax Marlowe", "Skye Delacroix", "Brakeless Bo", "Zara Flint", "Kip Velasco",
        "Rusty Axelrod", "Ivy Nitrova", "Cosmo Drift", "Petra Gearhart", "Vince Vantage", "Ozzy Sparks",
        "Mara Thunderwheel", "Ace Ramirez", "Gigi Overdrive", "Hank Piston", "Rina Redline", "Sol Apex",
        "Fizz Kowalski", "Dex Camber", "Ruby Roadrunner", "Yuki Slipstream", "Bruno Burnout", "Cleo Chicane",
        "Wade Wheelie", "Nia Throttle", "Otto Oversteer", "Pia Pitstop", "Quill Quickshift", "Tara Tarmac",
        "Ugo Upshift", "Vera Vortex", "Milo Mudflap", "Juno Jumpjet", "Rocco Ramp", "Sasha Skyvault",
        "Leo Loopdeloop", "Kit Kickdown", "Ember Exhaust", "Finn Flatout",
    };

    /// <summary>
    /// Joined afresh on each read with no trailing line break, so a name must not contain a line
    /// break or it would split in two.
    /// </summary>
    public static string RacerNamesText => string.Join("\n", RacerNames);

    /// <summary>Registers the kit's resources; call once at start-up, before any level loads.</summary>
    public static void Register()
    {
        Resources.RegisterText("RacerNames", () => RacerNamesText);
        Resources.RegisterTemplate(RacerNameLabelPath, BuildRacerNameLabel);
        // Both pointers come from one builder and differ only in colour and in the name, which
        // also prefixes the material's name.
        Resources.RegisterTemplate(PlayerPointerPath, () => RacerPointer.BuildTemplate("PlayerPointer", new Color(0.2f, 1f, 0.45f)));
        Resources.RegisterTemplate(OpponentPointerPath, () => RacerPointer.BuildTemplate("OpponentPointer", new Color(1f, 0.35f, 0.25f)));
    }

    public const string RacerNameLabelPath = "RacingKit/RacerName";
    public const string PlayerPointerPath = "RacingKit/PlayerPointer";
    public const string OpponentPointerPath = "RacingKit/OpponentPointer";

    /// <summary>The floating name label: a bold 3D text.</summary>
    static GameObject BuildRacerNameLabel()
    {
        var go = new GameObject("RacerName");
        var text = go.AddComponent<TextMesh3D>();
        text.bold = true;
        // RacerName.Initialize sets this size again, so a change here must be made there too.
        text.characterSize = 0.45f;
        // RacerName.Fade takes this alpha as its full-visibility level: at visibility 0.5 the text
        // is drawn at 0.475.
        text.color = new Color(1f, 1f, 1f, 0.95f);
        // With the label already set, Initialize keeps this text instead of searching for one.
        go.AddComponent<RacerName>().label = text;
        return go;
    }
}
