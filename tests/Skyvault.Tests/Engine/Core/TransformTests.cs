using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Core;

public class TransformTests
{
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
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(Vec.Right, child.forward);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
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
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }
}
