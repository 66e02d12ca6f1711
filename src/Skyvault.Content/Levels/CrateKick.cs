using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

/// <summary>
/// Throws a light crate clear of the car that hits it: faster than the car, up and off to its side, tumbling.
/// Contacts here do not bounce, so without it a crate would ride along on the bumper, pushed down the road.
/// </summary>
public sealed class CrateKick : Behaviour
{
    /// <summary>Of the car's speed: ahead (as a bounce off something far heavier), up, and aside.</summary>
    public float ahead = 1.5f, up = 0.3f, aside = 0.4f;

    public override void OnCollisionEnter(Collision collision)
    {
        var rootTag = collision.collider.transform.root.gameObject.tag;
        if (rootTag != SetPieceKit.PlayerTag && rootTag != SetPieceKit.OpponentTag) return;
        if (collision.collider.attachedRigidbody is not { } car || GetComponent<Rigidbody>() is not { isKinematic: false } rb) return;
        var v = car.velocity;
        float speed = v.Length();
        if (speed < 2f) return;
        var right = car.transform.right;
        float side = Vector3.Dot(rb.position - car.position, right) >= 0f ? 1f : -1f;
        rb.velocity = v * ahead + Vec.Up * (speed * up) + right * (side * speed * aside);
        rb.angularVelocity = new Vector3(speed * 0.3f, 0f, -side * speed * 0.2f);
    }
}
