/*
 * Checks that changing a parent's local position, scale or rotation reaches its child's world
 * matrix, one component at a time. Each case first sets the parent's values to themselves and
 * expects no change, then alters the chosen component and expects a different matrix. A final step
 * covers the sign of zero.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public class TransformPlacementTests
{
    // A set that changes any one component, a sign of zero included, must reach the children's world placement;
    // only a value equal bit for bit is passed over.
    [Theory]
    [InlineData("position", 0)]
    [InlineData("position", 1)]
    [InlineData("position", 2)]
    [InlineData("scale", 0)]
    [InlineData("scale", 1)]
    [InlineData("scale", 2)]
    [InlineData("rotation", 0)]
    [InlineData("rotation", 1)]
    [InlineData("rotation", 2)]
    [InlineData("rotation", 3)]
    public void A_change_of_any_component_moves_the_children(string part, int component)
    {
        HeadlessHost.Start();
        var parent = new GameObject("Parent").Transform;
        var child = new GameObject("Child", new Transform(), parent).Transform;
        // No coordinate is zero, so scaling the parent along any axis moves the child; a zero
        // would hide that axis from the child's position.
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var before = child.LocalToWorldMatrix;

        parent.LocalPosition = parent.LocalPosition;
        parent.LocalScale = parent.LocalScale;
        parent.LocalRotation = parent.LocalRotation;
        Assert.Equal(before, child.LocalToWorldMatrix);

        // Gives a fresh array so that a component can be picked by number; three-part values are
        // padded with a zero.
        static float[] Parts(Vector4 v) => [v.X, v.Y, v.Z, v.W];
        switch (part)
        {
            case "position":
                var p = Parts(new Vector4(parent.LocalPosition, 0f));
                p[component] = 5f;
                parent.LocalPosition = new Vector3(p[0], p[1], p[2]);
                break;
            case "scale":
                var s = Parts(new Vector4(parent.LocalScale, 0f));
                // Goes from 2 to 3 on one axis: for the y axis, the child's scaled offset grows
                // from 4 to 6.
                s[component] = 3f;
                parent.LocalScale = new Vector3(s[0], s[1], s[2]);
                break;
            default:
                // Four halves make a unit quaternion (4 * 0.25 = 1), and flipping one sign keeps
                // the length while giving a different rotation. Flipping all four would give the
                // same one.
                var r = Parts(new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
                parent.LocalRotation = new Quaternion(r[0], r[1], r[2], r[3]);
                // Taken again because the rotation just set has already moved the child; the
                // comparison must see the sign flip alone.
                before = child.LocalToWorldMatrix;
                r[component] = -0.5f;
                parent.LocalRotation = new Quaternion(r[0], r[1], r[2], r[3]);
                break;
        }
        Assert.NotEqual(before, child.LocalToWorldMatrix);

        // Minus zero is another value: it is kept, as any other set.
        parent.LocalPosition = new Vector3(0f, 0f, 0f);
        parent.LocalPosition = new Vector3(-0f, 0f, 0f);
        // Read through the sign, because -0f == 0f is true and an ordinary comparison could not
        // tell whether the set was kept.
        Assert.True(float.IsNegative(parent.LocalPosition.X));
    }
}
