/*
 * Checks the engine's rotation and hierarchy maths: the sign of each Euler turn, the round trip
 * through quaternions, and conversion between local and world space under a turned and scaled
 * parent. Expected values are worked out by hand and mostly compared through a tolerance helper.
 * Degenerate inputs such as zero directions and zero or NaN quaternions are compared exactly,
 * because they must give a definite result. The hierarchy test is one sequence, where each step
 * relies on the parenting left by the one before.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance, not a per-axis one. A NaN in either vector also
    /// fails, since a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // negative pitch looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_convention_turns_forward_as_documented(float pitch, float yaw, float roll, float x, float y, float z)
    {
        using var w = new BareWorld();
        var t = new GameObject("T").transform;
        t.eulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(x, y, z), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 359.5f, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // Near does not wrap angles, so 350 must come back as 350; an equivalent -10 would fail by
        // 360.
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Hierarchy_world_and_local_conversions_and_safe_degenerate_cases()
    {
        using var w = new BareWorld();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0,0,1) doubles to (0,0,2), yaw 90 makes it (2,0,0), and
        // the parent's position gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(Vec.Right, child.forward);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        // Keeping the world pose while detaching means the child's own scale must take over the
        // parent's factor of 2.
        Near(new Vector3(2, 2, 2), child.localScale);

        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.localPosition); // local values kept as they were
        child.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.position);
        Assert.Same(parent.GetChild(0), child);
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));

        var before = child.rotation;
        child.LookAt(child.position); // zero direction: no change, no NaN
        Assert.Equal(before, child.rotation);
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quat.SafeNormalize(default));
        // The child is under the parent again by now, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData("localRotation")]
    [InlineData("rotation")]
    [InlineData("SetPositionAndRotation")]
    [InlineData("NaN")]
    [InlineData("forward")]
    [InlineData("LookRotation")]
    public void A_zero_rotation_or_look_direction_is_no_turn_never_NaN(string how)
    {
        using var w = new BareWorld();
        var parent = new GameObject("P").transform;
        // With the parent turned, an identity world rotation differs from an identity local one,
        // so mixing up the two spaces shows.
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        var t = new GameObject("T", parent).transform;
        t.localEulerAngles = new Vector3(10f, 20f, 30f);
        var zero = new Quaternion(0f, 0f, 0f, 0f);
        switch (how)
        {
            case "localRotation": t.localRotation = zero; break;
            case "rotation": t.rotation = zero; break;
            case "SetPositionAndRotation": t.SetPositionAndRotation(new Vector3(1f, 2f, 3f), zero); break;
            case "NaN": t.rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "forward": t.forward = Vector3.Zero; break;
            case "LookRotation": t.rotation = Quat.LookRotation(Vector3.Zero, Vector3.Zero); break;
        }
        // Only the localRotation case is read locally, since its world rotation is still the
        // parent's 90 degree yaw. A zero forward resets to identity, unlike LookAt at its own
        // position, which keeps the rotation.
        Assert.Equal(Quaternion.Identity, how == "localRotation" ? t.localRotation : t.rotation);
        var m = t.localToWorldMatrix;
        Assert.All(new[] { m.M11, m.M22, m.M33, m.M41, m.M42, m.M43 }, v => Assert.True(float.IsFinite(v)));
        Assert.All(new[] { t.forward.X, t.forward.Y, t.forward.Z }, v => Assert.True(float.IsFinite(v)));
    }
}
