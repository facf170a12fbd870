using System.Numerics;

namespace Vellomar.Engine;

/// <summary>
/// A shape that takes part in trigger contacts and overlap queries while it is enabled and its object is
/// active. <see cref="Center"/> is in the object's local space; the world shape follows the transform.
/// </summary>
public abstract class Collider : Component
{
    Vector3 _center;
    bool _isTrigger;

    // Runtime registration: never taken over by copies.
    [NotCopied] internal int RegistryIndex = -1;
    [NotCopied] internal int ContactId;
    [NotCopied] internal PhysicsSystem? System;
    [NotCopied] int _boundsVersion = -1;
    [NotCopied] bool _shapeDirty = true;
    [NotCopied] WorldShape _shape;

    /// <summary>A trigger reports contacts; a contact needs at least one trigger among the two colliders.</summary>
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }

    /// <summary>The world-space shape as of now (recomputed only when the transform or the shape changed).</summary>
    public WorldShape Shape
    {
        get
        {
            int v = Transform.Version;
            if (_shapeDirty || v != _boundsVersion)
            {
                _shape = ComputeShape();
                _boundsVersion = v;
                _shapeDirty = false;
            }
            return _shape;
        }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public Bounds Bounds => Shape.Bounds;

    protected void MarkShapeDirty() => _shapeDirty = true;

    private protected abstract WorldShape ComputeShape();

    protected internal override void OnEnabled() => World.GetSystem<PhysicsSystem>()?.Register(this);

    protected internal override void OnDisabled() => System?.Unregister(this);
}
