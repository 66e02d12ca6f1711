using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>What the set pieces share: who counts as the player, the player's car and the level's sound pool.</summary>
public static class SetPieceKit
{
    public const string PlayerTag = "Player";
    public const string OpponentTag = "Opponent";
    /// <summary>The tag on an opponent car's colliders (its root carries <see cref="OpponentTag"/>).</summary>
    public const string OpponentColliderTag = "AI";

    /// <summary>Whether the collider belongs to an opponent's car: tagged on the collider or on the car's root.</summary>
    public static bool IsOpponent(Collider c) =>
        c.CompareTag(OpponentTag) || c.CompareTag(OpponentColliderTag) || c.transform.root.gameObject.CompareTag(OpponentTag);
    /// <summary>
    /// The frame rate the scenery's "per frame" amounts are tuned for: they are applied as that many per second,
    /// so a piece moves the same at 30 FPS, in the window or headless.
    /// </summary>
    public const float FramesPerSecond = 60f;

    /// <summary>The player's car of the race (null before the grid is built or outside a race).</summary>
    public static GameObject? PlayerCar => RaceManager.instance is { } rm && rm.player ? rm.player : null;

    /// <summary>The rigid body of the player's car.</summary>
    public static Rigidbody? PlayerBody => PlayerCar is { } car ? car.GetComponent<Rigidbody>() : null;

    /// <summary>The player's speed in m/s, 0 without a car.</summary>
    public static float PlayerSpeed => PlayerBody is { } rb ? rb.velocity.Length() : 0f;

    /// <summary>Plays pooled sound <paramref name="index"/> when the level has a sound pool.</summary>
    public static void PoolSound(Vector3 position, int index, bool is3D, int minRange, int maxRange) =>
        Audiomanager.Obj?.Getsoundsourcefrompool(position, index, is3D, minRange, maxRange);

    public static void Show(GameObject? go, bool on = true) { if (go) go!.SetActive(on); }

    /// <summary>Releases kinematic bodies so gravity and hits take them.</summary>
    public static void Release(IEnumerable<Rigidbody?> bodies)
    {
        foreach (var rb in bodies)
            if (rb) { rb!.isKinematic = false; rb.WakeUp(); }
    }

    public static void Hold(IEnumerable<Rigidbody?> bodies)
    {
        foreach (var rb in bodies)
            if (rb) rb!.isKinematic = true;
    }
}
