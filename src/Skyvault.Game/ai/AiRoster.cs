/*
 * Loads templates by numbered resource name into a new roster, and supplies the palette
 * AICustomization uses when a car has no colours. AICarsHandler skips a car whose drawn template
 * is null.
 */
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The default opponent roster the level wiring hands to <see cref="AICarsHandler"/>.</summary>
public static class AiRoster
{
    /// <summary>
    /// A mixed race draws from at most AICarsHandler.ModelChoices (9) models, a same-car race from
    /// the whole array, so a tenth template would appear only in the latter.
    /// </summary>
    public const int OpponentTemplates = 9, PoliceTemplates = 2;

    /// <summary>Roster of "AIVehicles/AICar1..9" and "PoliceVehicles/PoliceCar1..2" (missing templates stay null).</summary>
    public static AiData CreateDefault(int totalAis = 3)
    {
        var data = new AiCarData { carName = "Opponent", Mph = 110, Bph = 420 };
        data.aiModels = new GameObject?[OpponentTemplates];
        // Names count from 1, indices from 0: index 8 holds AICar9.
        for (int i = 0; i < OpponentTemplates; i++) data.aiModels[i] = Resources.LoadTemplate("AIVehicles/AICar" + (i + 1));
        data.policeCars = new GameObject?[PoliceTemplates];
        for (int i = 0; i < PoliceTemplates; i++) data.policeCars[i] = Resources.LoadTemplate("PoliceVehicles/PoliceCar" + (i + 1));
        return new AiData { aiInfo = new AiInfo { carData = data }, totalAis = totalAis };
    }

    /// <summary>The opponents' paint colours.</summary>
    public static AICarColors DefaultColors() => new()
    {
        _colors = new[]
        {
            new Color(0.85f, 0.12f, 0.12f), new Color(0.1f, 0.35f, 0.85f), new Color(0.95f, 0.75f, 0.1f),
            new Color(0.1f, 0.65f, 0.3f), new Color(0.95f, 0.45f, 0.05f), new Color(0.55f, 0.15f, 0.75f),
            new Color(0.92f, 0.92f, 0.92f), new Color(0.12f, 0.12f, 0.14f),
        },
    };
}
