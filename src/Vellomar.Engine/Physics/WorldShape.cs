/*
 * Gives a collider's world geometry one form for both box and sphere: the factories fill every
 * field, enclosing bounds included, and the overlap tests branch on IsSphere to choose the
 * arithmetic.
 */
using System.Numerics;

namespace Vellomar.Engine;

/// <summary>A collider's shape in world space: an axis-aligned box or a sphere.</summary>
public readonly struct WorldShape
{
    public readonly bool IsSphere;
    public readonly Bounds Bounds;
    public readonly Vector3 SphereCenter;
    public readonly float SphereRadius;

    WorldShape(bool isSphere, Bounds bounds, Vector3 center, float radius)
    {
        IsSphere = isSphere; Bounds = bounds; SphereCenter = center; SphereRadius = radius;
    }

    /// <summary>
    /// A box still gets its centre and a zero radius, but the tests read those fields only when
    /// IsSphere is set.
    /// </summary>
    public static WorldShape Box(Bounds bounds) => new(false, bounds, bounds.Center, 0f);

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(true, new Bounds(center - new Vector3(radius), center + new Vector3(radius)), center, radius);

    /// <summary>Touching counts as overlapping.</summary>
    public bool Overlaps(in WorldShape o)
    {
        // Bounds enclose either shape, so separate bounds rule out contact cheaply.
        if (!Bounds.Intersects(o.Bounds)) return false;
        if (IsSphere && o.IsSphere)
        {
            // Comparing squares avoids a root: radii 1 and 2 with centres 3 apart give 9 <= 9, a
            // touch.
            float r = SphereRadius + o.SphereRadius;
            return Vector3.DistanceSquared(SphereCenter, o.SphereCenter) <= r * r;
        }
        if (IsSphere) return o.Bounds.DistanceSquared(SphereCenter) <= SphereRadius * SphereRadius;
        if (o.IsSphere) return Bounds.DistanceSquared(o.SphereCenter) <= o.SphereRadius * o.SphereRadius;
        // Two boxes are their bounds, which already intersect.
        return true;
    }

    public bool OverlapsSphere(Vector3 center, float radius)
    {
        if (IsSphere)
        {
            float r = SphereRadius + radius;
            return Vector3.DistanceSquared(SphereCenter, center) <= r * r;
        }
        // The distance is 0 for a centre inside the box, so a sphere wholly within it overlaps.
        return Bounds.DistanceSquared(center) <= radius * radius;
    }
}
