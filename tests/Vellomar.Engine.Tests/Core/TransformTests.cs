/*
 * Checks that a transform's world rotation and scale stay right when a transform above it changes.
 * A chain of root, mid and leaf is turned, scaled and moved to another parent, and after each
 * change Same compares the leaf's answers with values multiplied up the parent chain.
 */
using System.Numerics;

namespace Vellomar.Engine.Tests.Core;

public class TransformTests
{
    // The world rotation and scale are kept between changes: each change above must show below at once.
    [Fact]
    public void World_rotation_and_scale_follow_every_change_above()
    {
        var world = new World();
        var root = world.CreateObject("root").Transform;
        var mid = world.CreateObject("mid", root).Transform;
        var leaf = world.CreateObject("leaf", mid).Transform;
        var other = world.CreateObject("other").Transform;

        // What the parents give now, multiplied out afresh.
        void Same()
        {
            // The comparison has no tolerance, so the multiplication order must match too: the
            // parent's value first, then the local one.
            Assert.Equal(Fresh(leaf), leaf.WorldRotation);
            Assert.Equal(Scale(leaf), leaf.LossyScale);
        }
        static Quaternion Fresh(Transform t) => t.Parent == null ? t.LocalRotation : Fresh(t.Parent) * t.LocalRotation;
        static Vector3 Scale(Transform t) => t.Parent == null ? t.LocalScale : Scale(t.Parent) * t.LocalScale;

        // This first read gives the kept values a chance to become stale in the changes that
        // follow.
        Same();
        root.LocalRotation = Rotation.Euler(0, 90, 0);
        Same();
        mid.LocalScale = new Vector3(2, 1, 1);
        Same();
        leaf.LocalRotation = Rotation.Euler(30, 0, 0);
        Same();
        other.LocalRotation = Rotation.Euler(0, 0, 45);
        other.LocalScale = new Vector3(3);
        // Without keepWorld the local values stay and the world values change: leaf's scale
        // becomes (3, 3, 3) * (2, 1, 1) = (6, 3, 3).
        mid.SetParent(other, keepWorld: false);
        Same();
        other.Rotate(new Vector3(0, 10, 0));
        Same();
        var copy = world.Instantiate(leaf.Owner, mid).Transform;
        Assert.Equal(leaf.WorldRotation, copy.WorldRotation);
        Assert.Equal(leaf.LossyScale, copy.LossyScale);
    }
}
