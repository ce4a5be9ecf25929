/*
 * Checks the transform tree and the rotation helpers with positions small enough to work out by
 * hand. Each tree test builds a fresh scene, sets world or local values and reads back the other
 * kind. Angles are in degrees, and a positive turn about z takes +x to +y.
 */
using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since turning through a quaternion leaves rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_or_follows_the_world_position()
    {
        Scene scene = new();
        Transform parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(5, 1, 0);
        parent.Rotation = Rotation.AboutZ(90);
        Transform child = scene.CreateObject("c").Transform;
        child.Position = new Vector3(6, 1, 0);

        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(6, 1, 0), child.Position);
        Near(new Vector3(0, -1, 0), child.LocalPosition); // 1 to the right of a parent turned 90° is its local -y

        // Only the parent moves: the child's local (0, -1, 0), turned by 90°, is (1, 0, 0) from
        // the new origin.
        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(1, 0, 0), child.Position);

        // The local position is kept, and without a parent it is the world position, so the child
        // jumps.
        child.SetParent(null, keepWorld: false);
        Near(new Vector3(0, -1, 0), child.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_world_rotation_composes()
    {
        Scene scene = new();
        Transform p = scene.CreateObject("p").Transform;
        scene.CreateObject("a", p);
        scene.CreateObject("b", p);
        Transform c = scene.CreateObject("c", p).Transform;
        Assert.Equal("a", p.GetChild(0).SceneObject.Name);
        Assert.Equal("c", p.GetChild(2).SceneObject.Name);

        p.Rotation = Rotation.AboutZ(30);
        c.LocalRotation = Rotation.AboutZ(20);
        // The parent's 30° and the child's own 20° add up, both being about z.
        Assert.Equal(50f, c.EulerAngles.Z, 3);
        Near(new Vector3(2, 3, 4), c.InverseTransformPoint(c.TransformPoint(new Vector3(2, 3, 4))));
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 180f, 0f)]
    [InlineData(0f, 180f, 45f)]
    [InlineData(20f, 40f, 300f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The angles may come back as another triple for the same turn, so the rotations are
        // compared and not the numbers.
        Vector3 back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Quaternion a = Rotation.Euler(x, y, z), b = Rotation.Euler(back);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6° between them.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void Rotate_around_moves_on_a_circle()
    {
        Scene scene = new();
        Transform t = scene.CreateObject("t").Transform;
        t.Position = new Vector3(2, 0, 0);
        // The offset from the pivot, (1, 0, 0), turns into (0, 1, 0), which gives (1, 1, 0); the
        // transform itself turns by the same 90°.
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitZ, 90);
        Near(new Vector3(1, 1, 0), t.Position);
        Assert.Equal(90f, t.EulerAngles.Z, 3);
    }
}
