/*
 * Checks the world bounds of colliders and the sphere query that fills a caller's buffer. The
 * bounds cases each build a collider in a new world and give the expected corners, worked out by
 * hand. The query tests cover the exact shape test, which colliders count, the buffer limit and
 * memory use.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Physics;

public class ShapeAndQueryTests
{
    public static TheoryData<string, Func<World, Collider>, Vector3, Vector3> BoundsCases => new()
    {
        {
            "box scaled by its parent and offset by its centre",
            w =>
            {
                // On x the centre lands at 10 + 2 * 1 = 12 and the half size is 0.5 * 2 = 1,
                // giving 11 to 13.
                var parent = w.CreateObject("p");
                parent.Transform.LocalScale = new Vector3(2, 1, 1);
                parent.Transform.Position = new Vector3(10, 0, 0);
                var child = w.CreateObject("c", parent.Transform);
                var box = child.AddComponent<BoxCollider>();
                box.Size = new Vector3(1, 2, 4);
                box.Center = new Vector3(1, 0, 0);
                return box;
            },
            new Vector3(11, -1, -2), new Vector3(13, 1, 2)
        },
        {
            "box turned 45 degrees encloses its corners",
            w =>
            {
                // A half side of 1 turned by 45 degrees about y reaches the square root of 2 on x
                // and z, while y stays at 1.
                var o = w.CreateObject("o");
                o.Transform.LocalRotation = Rotation.Euler(0, 45, 0);
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 2, 2);
                return box;
            },
            new Vector3(-MathF.Sqrt(2), -1, -MathF.Sqrt(2)), new Vector3(MathF.Sqrt(2), 1, MathF.Sqrt(2))
        },
        {
            "sphere takes the largest scale axis",
            w =>
            {
                // The radius is 0.5 * 3 = 1.5 in every direction, so the sphere stays round under
                // uneven scale.
                var o = w.CreateObject("o");
                o.Transform.LocalScale = new Vector3(1, 3, 2);
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f;
                return sphere;
            },
            new Vector3(-1.5f), new Vector3(1.5f)
        },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_the_transform(string _, Func<World, Collider> make, Vector3 min, Vector3 max)
    {
        var c = make(new World());
        AssertNear(min, c.Bounds.Min);
        AssertNear(max, c.Bounds.Max);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs float rounding from the rotation and the square roots.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Bounds_are_recomputed_after_the_parent_moves()
    {
        var w = new World();
        var parent = w.CreateObject("track");
        var box = w.CreateObject("guai", parent.Transform).AddComponent<BoxCollider>();
        // Reading the bounds before the move matters: a value kept from this read must not be
        // returned afterwards.
        Assert.Equal(0f, box.Bounds.Center.Z, 4);
        parent.Transform.Translate(new Vector3(0, 0, -3));
        Assert.Equal(-3f, box.Bounds.Center.Z, 4);
    }

    [Fact]
    public void A_sphere_misses_the_corner_of_a_box_its_bounds_would_touch()
    {
        var w = new World();
        var physics = PhysicsSystem.Of(w);
        w.CreateObject("box").AddComponent<BoxCollider>(); // unit cube at the origin
        var buffer = new Collider[4];
        // The nearest corner (0.5, 0.5, 0.5) is about 0.69 away, beyond the radius of 0.6, though
        // the sphere's bounds start at 0.3 on each axis. In the next query the nearest face is 0.4
        // away, a hit.
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0.9f, 0.9f, 0.9f), 0.6f, buffer));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0.9f, 0f, 0f), 0.6f, buffer));
    }

    [Fact]
    public void Overlap_sphere_fills_at_most_the_buffer_with_enabled_colliders_and_allocates_nothing()
    {
        var w = new World();
        var physics = PhysicsSystem.Of(w);
        var all = new List<Collider>();
        for (int i = 0; i < 5; i++)
        {
            var o = w.CreateObject("m" + i);
            o.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            var c = o.AddComponent<SphereCollider>();
            // One trigger is among them to show that the query counts triggers as well.
            c.IsTrigger = i == 0;
            all.Add(c);
        }
        all[1].Enabled = false;
        all[2].Object.SetActive(false);
        var far = w.CreateObject("far").AddComponent<SphereCollider>();
        far.Transform.Position = new Vector3(0, 0, 50);

        var big = new Collider[8];
        int n = physics.OverlapSphere(Vector3.Zero, 1f, big);
        Assert.Equal(3, n);
        // Sorted by name, so the test does not depend on the order in which the query fills the
        // buffer.
        Assert.Equal(new[] { all[0], all[3], all[4] }, big.Take(n).OrderBy(c => c.Object.Name));

        var two = new Collider[2];
        // Three colliders match but the result is 2: the count is what was written, not what was
        // found.
        Assert.Equal(2, physics.OverlapSphere(Vector3.Zero, 1f, two));

        // A call ahead of the measurement keeps first-use allocations out of the count.
        physics.OverlapSphere(Vector3.Zero, 1f, two);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) physics.OverlapSphere(new Vector3(0, 0, i % 3), 1f, two);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
