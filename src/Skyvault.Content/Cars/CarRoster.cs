/*
 * Defines the cars of the game as fixed data: three arrays, for player, opponent and police cars,
 * built once when the class is first used. Each entry joins a body from one of the shape builders
 * with a paint colour and driving figures, so cars of the same shape differ only in those. Player
 * cars from the second on leave top speed, torque, brake, high-speed steer and down force at the
 * record's defaults and carry five table indices instead; the last two also bring their own
 * top-speed table. Opponents and police state their speed, torque and brake directly.
 */
using Skyvault.Engine;

namespace Skyvault.Content.Cars;

/// <summary>What kind of car a template is: it decides the tags, the driver and the extra parts.</summary>
public enum CarRole { Player, Opponent, Police }

/// <summary>
/// One car of the roster: its body, paint and performance. Top speed in km/h, torques in the controller's
/// units, mass in kg. Player cars past the first take their figures from their performance tables
/// (<see cref="Tables"/>: indices for top speed, high-speed steer, engine torque, brake torque, down force),
/// with an optional top-speed table of their own.
/// </summary>
public sealed record CarEntry(
    string Name, CarRole Role, CarBody Body, Color Paint, float Mass, float Grip,
    float TopSpeed = 180f, float Torque = 7000f, float Brake = 7000f, float SteerHigh = 16f, float DownForce = 40f,
    float SteerLow = 38f, bool AllWheelDrive = true, float SuspensionHz = 1.6f, float Suspension = 0.42f,
    int[]? Tables = null, int[]? SpeedTable = null, float Cornering = 0.88f, float LineOffset = 0f, Color? Rim = null);

/// <summary>The garage's fifteen cars, nine opponents and two police cars.</summary>
public static class CarRoster
{
    /// <summary>
    /// These builders pass CarBody's arguments by position: shape, length, width, clearance, body
    /// height, cabin front, cabin rear, cabin height, wheel radius, wheel width, wheelbase, track,
    /// exhausts. Nearly all are floats, so two swapped values still compile and merely bend the
    /// car. Here the cabin runs to -1.75 with the tail at -1.95, which leaves almost no rear deck.
    /// </summary>
    static CarBody Hatch() => new(CarShape.Hatch, 3.9f, 1.75f, 0.32f, 0.55f, 0.55f, -1.75f, 0.55f, 0.32f, 0.24f, 2.45f, 1.5f, 1);
    /// <summary>
    /// Close to the hatch but wider and higher off the road; the cabin's rear end and height also
    /// place its roof wing, at Z -1.9.
    /// </summary>
    static CarBody Rally() => new(CarShape.Rally, 4.0f, 1.8f, 0.36f, 0.55f, 0.55f, -1.8f, 0.55f, 0.34f, 0.26f, 2.5f, 1.55f, 1);
    /// <summary>
    /// The 1.7 m cabin is shorter than the coupe's two window slopes together, 2.2 m, so its glass
    /// box falls to the minimum of 0.3.
    /// </summary>
    static CarBody Coupe() => new(CarShape.Coupe, 4.3f, 1.85f, 0.3f, 0.5f, 0.5f, -1.2f, 0.45f, 0.34f, 0.27f, 2.6f, 1.6f, 2);
    /// <summary>
    /// Also the body of the first police car. Its light bar point comes out at 0.32 + 0.55 + 0.52 +
    /// 0.07 = 1.46 m high and Z -0.25.
    /// </summary>
    static CarBody Sedan() => new(CarShape.Sedan, 4.6f, 1.82f, 0.32f, 0.55f, 0.8f, -1.3f, 0.52f, 0.34f, 0.25f, 2.75f, 1.56f, 2);
    /// <summary>
    /// The cabin starts at only 0.2, far behind the nose at 2.4, which leaves the long bonnet that
    /// carries the scoop.
    /// </summary>
    static CarBody Muscle() => new(CarShape.Muscle, 4.8f, 1.95f, 0.32f, 0.6f, 0.2f, -1.4f, 0.45f, 0.36f, 0.3f, 2.85f, 1.66f, 2);
    /// <summary>
    /// The cabin must end well ahead of the tail at -2.5, because the load bed takes whatever
    /// length lies between.
    /// </summary>
    static CarBody Pickup() => new(CarShape.Pickup, 5.0f, 1.95f, 0.45f, 0.7f, 1.0f, -0.5f, 0.6f, 0.4f, 0.3f, 3.0f, 1.7f, 1);
    /// <summary>
    /// The cabin figures shape nothing on this body, which has no glass; they only move the light
    /// bar point. Width sets the front wing, while the tub keeps a fixed width.
    /// </summary>
    static CarBody Formula() => new(CarShape.Formula, 4.6f, 1.9f, 0.12f, 0.4f, 0.3f, -0.3f, 0.3f, 0.34f, 0.36f, 2.9f, 1.65f, 1);
    /// <summary>
    /// As with the formula car, the cabin figures reach only the light bar point: the roll cage has
    /// its own fixed height of 0.95.
    /// </summary>
    static CarBody Buggy() => new(CarShape.Buggy, 3.5f, 1.7f, 0.45f, 0.35f, 0.35f, -0.6f, 0.9f, 0.42f, 0.34f, 2.3f, 1.6f, 1);
    /// <summary>
    /// The cabin covers 3.9 of the 4.8 m, and with short window slopes 3.3 m of that is upright
    /// glass box.
    /// </summary>
    static CarBody Van() => new(CarShape.Van, 4.8f, 1.9f, 0.38f, 0.7f, 1.6f, -2.3f, 0.9f, 0.36f, 0.26f, 2.9f, 1.64f, 1);
    /// <summary>
    /// Slopes of 1.1 at both ends exceed the 1.4 m cabin, so this shape too relies on the minimum
    /// glass box.
    /// </summary>
    static CarBody Supercar() => new(CarShape.Supercar, 4.5f, 2.0f, 0.26f, 0.48f, 0.4f, -1.0f, 0.42f, 0.35f, 0.32f, 2.7f, 1.7f, 2);
    /// <summary>
    /// Shared with the second police car, so a change of height here moves that car's light bar as
    /// well, now at 1.89 m.
    /// </summary>
    static CarBody Suv() => new(CarShape.Suv, 4.7f, 1.95f, 0.5f, 0.7f, 0.9f, -2.1f, 0.62f, 0.4f, 0.3f, 2.85f, 1.68f, 2);
    /// <summary>
    /// The cabin's front places the low screen and its rear the roll hoop, with the seats halfway
    /// between, at Z -0.35.
    /// </summary>
    static CarBody Roadster() => new(CarShape.Roadster, 4.0f, 1.78f, 0.3f, 0.52f, 0.2f, -0.9f, 0.3f, 0.32f, 0.24f, 2.4f, 1.52f, 2);

    /// <summary>
    /// Must stay above the Player array: static fields are initialised in the order they are
    /// written, and PlayerCar12's paint and PlayerCar15's rims read this one. Placed below, it
    /// would still hold its default value when they do.
    /// </summary>
    static readonly Color Gold = new(0.95f, 0.75f, 0.25f);

    /// <summary>PlayerCar1..15, in garage order: car 1 keeps its own figures, the others read their tables.</summary>
    public static readonly CarEntry[] Player =
    {
        new("PlayerCar1", CarRole.Player, Hatch(), new Color(0.55f, 0.85f, 0.15f), 1050f, 1.15f, TopSpeed: 150f, Torque: 5000f, Brake: 6000f, SteerHigh: 16f, DownForce: 25f),
        new("PlayerCar2", CarRole.Player, Coupe(), new Color(1f, 0.5f, 0.1f), 1150f, 1.15f, Tables: new[] { 0, 0, 0, 0, 0 }),
        new("PlayerCar3", CarRole.Player, Sedan(), new Color(0.3f, 0.65f, 1f), 1250f, 1.15f, Tables: new[] { 0, 1, 0, 1, 0 }),
        new("PlayerCar4", CarRole.Player, Pickup(), new Color(0.85f, 0.12f, 0.1f), 1450f, 1.12f, Suspension: 0.5f, Tables: new[] { 1, 0, 1, 1, 1 }),
        new("PlayerCar5", CarRole.Player, Buggy(), new Color(1f, 0.85f, 0.1f), 950f, 1.2f, Suspension: 0.5f, SuspensionHz: 1.4f, Tables: new[] { 1, 1, 1, 1, 1 }),
        new("PlayerCar6", CarRole.Player, Muscle(), new Color(0.5f, 0.2f, 0.8f), 1450f, 1.15f, AllWheelDrive: false, Tables: new[] { 1, 1, 2, 1, 1 }),
        new("PlayerCar7", CarRole.Player, Rally(), new Color(0.95f, 0.95f, 0.97f), 1100f, 1.25f, Rim: new Color(0.2f, 0.4f, 1f), Tables: new[] { 2, 2, 1, 2, 2 }),
        new("PlayerCar8", CarRole.Player, Roadster(), new Color(1f, 0.35f, 0.6f), 1100f, 1.22f, Tables: new[] { 2, 2, 2, 2, 2 }),
        new("PlayerCar9", CarRole.Player, Suv(), new Color(0.1f, 0.65f, 0.6f), 1550f, 1.15f, Suspension: 0.5f, Tables: new[] { 2, 1, 2, 2, 1 }),
        new("PlayerCar10", CarRole.Player, Van(), new Color(0.2f, 0.85f, 0.9f), 1500f, 1.12f, Tables: new[] { 2, 1, 3, 2, 1 }),
        new("PlayerCar11", CarRole.Player, Supercar(), new Color(0.1f, 0.8f, 0.35f), 1300f, 1.3f, SuspensionHz: 2f, Suspension: 0.32f, Tables: new[] { 3, 3, 3, 3, 3 }),
        new("PlayerCar12", CarRole.Player, Muscle(), Gold, 1500f, 1.2f, AllWheelDrive: false, Rim: new Color(0.15f, 0.15f, 0.15f), Tables: new[] { 3, 3, 4, 3, 3 }),
        new("PlayerCar13", CarRole.Player, Coupe(), new Color(0.85f, 0.15f, 0.7f), 1250f, 1.3f, SuspensionHz: 1.9f, Suspension: 0.35f, Tables: new[] { 3, 4, 3, 4, 3 }),
        new("PlayerCar14", CarRole.Player, Formula(), new Color(0.9f, 0.08f, 0.12f), 1000f, 1.45f, SuspensionHz: 2.4f, Suspension: 0.2f, AllWheelDrive: false,
            Tables: new[] { 3, 4, 4, 4, 4 }, SpeedTable: new[] { 210, 220, 230, 250, 260 }),
        new("PlayerCar15", CarRole.Player, Supercar(), new Color(0.12f, 0.12f, 0.14f), 1350f, 1.35f, SuspensionHz: 2f, Suspension: 0.32f, Rim: Gold,
            Tables: new[] { 4, 4, 4, 4, 4 }, SpeedTable: new[] { 220, 230, 240, 250, 260 }),
    };

    /// <summary>AICar1..9: each with its own figures and driving skill (corner speed, line).</summary>
    public static readonly CarEntry[] Opponents =
    {
        new("AICar1", CarRole.Opponent, Hatch(), new Color(1f, 0.3f, 0.15f), 1100f, 1.2f, 180f, 6500f, 7000f, Cornering: 0.86f, LineOffset: -1.2f),
        new("AICar2", CarRole.Opponent, Coupe(), new Color(0.15f, 0.35f, 0.95f), 1200f, 1.22f, 195f, 7000f, 7000f, Cornering: 0.9f, LineOffset: 1.0f),
        new("AICar3", CarRole.Opponent, Muscle(), new Color(0.15f, 0.7f, 0.2f), 1450f, 1.18f, 205f, 8000f, 7500f, AllWheelDrive: false, Cornering: 0.84f, LineOffset: 0.4f),
        new("AICar4", CarRole.Opponent, Pickup(), new Color(1f, 0.6f, 0.05f), 1450f, 1.15f, 185f, 7500f, 7000f, Suspension: 0.5f, Cornering: 0.82f, LineOffset: -0.5f),
        new("AICar5", CarRole.Opponent, Formula(), new Color(1f, 0.9f, 0.1f), 1000f, 1.45f, 240f, 9000f, 9000f, SuspensionHz: 2.4f, Suspension: 0.2f, AllWheelDrive: false, Cornering: 0.93f, LineOffset: 1.5f),
        new("AICar6", CarRole.Opponent, Buggy(), new Color(1f, 0.4f, 0.7f), 950f, 1.2f, 180f, 6500f, 6500f, Suspension: 0.5f, SuspensionHz: 1.4f, Cornering: 0.88f, LineOffset: -1.8f),
        new("AICar7", CarRole.Opponent, Van(), new Color(0.95f, 0.95f, 0.95f), 1500f, 1.12f, 175f, 7500f, 7000f, Cornering: 0.8f, LineOffset: 0.9f, Rim: new Color(0.9f, 0.2f, 0.2f)),
        new("AICar8", CarRole.Opponent, Supercar(), new Color(0.1f, 0.85f, 0.95f), 1300f, 1.3f, 230f, 8500f, 8500f, SuspensionHz: 2f, Suspension: 0.32f, Cornering: 0.92f, LineOffset: -0.9f),
        new("AICar9", CarRole.Opponent, Sedan(), new Color(0.6f, 0.2f, 0.85f), 1250f, 1.2f, 195f, 7200f, 7500f, Cornering: 0.87f, LineOffset: 0.2f),
    };

    /// <summary>PoliceCar1..2: black-and-white sedan, dark blue SUV, light bars on the roof.</summary>
    public static readonly CarEntry[] Police =
    {
        new("PoliceCar1", CarRole.Police, Sedan(), new Color(0.08f, 0.08f, 0.1f), 1350f, 1.25f, 220f, 8500f, 8500f, Cornering: 0.9f),
        new("PoliceCar2", CarRole.Police, Suv(), new Color(0.08f, 0.15f, 0.4f), 1600f, 1.2f, 210f, 9000f, 8500f, Suspension: 0.5f, Cornering: 0.88f),
    };
}
