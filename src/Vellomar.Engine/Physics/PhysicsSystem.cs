using System.Numerics;

namespace Vellomar.Engine;

/// <summary>
/// Trigger contacts and overlap queries. After every fixed step it looks for overlapping pairs of enabled
/// colliders on active objects, at least one of them a trigger, and calls
/// <see cref="ITriggerHandler.OnTriggerBegin"/> on the enabled components of both objects for each pair whose
/// overlap began in this step. A collider that is disabled (or whose object is deactivated) leaves every
/// overlap it was in; enabled again while still overlapping, it reports the contact again.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    readonly World _world;
    // Sized ahead, so that a scene busier than any before costs no frame of play.
    readonly List<Collider> _registry = new(64);
    readonly List<Collider> _sorted = new(64);
    WorldShape[] _shapes = new WorldShape[64];
    HashSet<long> _current = new(64), _previous = new(64);
    readonly List<Contact> _begun = new(16);
    bool _registryChanged;
    int _nextContactId;

    readonly record struct Contact(Collider A, int IdA, Collider B, int IdB);

    /// <summary>Add it to the world with <see cref="World.AddSystem"/>; colliders already enabled are picked up.</summary>
    public PhysicsSystem(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        if (world.GetSystem<PhysicsSystem>() != null) throw new InvalidOperationException("the world already has a physics system");
        var existing = new List<Collider>();
        world.FindComponents(existing);
        for (int i = 0; i < existing.Count; i++)
            if (existing[i].EnabledState) Register(existing[i]);
    }

    /// <summary>The world's physics system; one is added if the world has none yet.</summary>
    public static PhysicsSystem Of(World world)
    {
        var system = world.GetSystem<PhysicsSystem>();
        if (system != null) return system;
        system = new PhysicsSystem(world);
        world.AddSystem(system);
        return system;
    }

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => _registry.Count;

    internal void Register(Collider c)
    {
        if (c.System == this) return;
        c.System = this;
        // A fresh id per registration: a re-enabled collider starts its overlaps anew.
        c.ContactId = ++_nextContactId;
        c.RegistryIndex = _registry.Count;
        _registry.Add(c);
        _registryChanged = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.System != this) return;
        int i = c.RegistryIndex, last = _registry.Count - 1;
        if (i != last)
        {
            var moved = _registry[last];
            _registry[i] = moved;
            moved.RegistryIndex = i;
        }
        _registry.RemoveAt(last);
        c.System = null;
        c.ContactId = 0;
        c.RegistryIndex = -1;
        _registryChanged = true;
    }

    /// <summary>Fills <paramref name="buffer"/> with up to its length of the enabled colliders (triggers included)
    /// that overlap the sphere, and returns how many it filled.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = 0;
        for (int i = 0; i < _registry.Count && n < buffer.Length; i++)
        {
            var c = _registry[i];
            if (c.Shape.OverlapsSphere(center, radius)) buffer[n++] = c;
        }
        return n;
    }

    void IWorldSystem.OnAfterFixedStep()
    {
        FindBegunContacts();
        for (int i = 0; i < _begun.Count; i++)
        {
            var k = _begun[i];
            // A handler earlier in this step may have switched one of them off.
            if (!StillIn(k.A, k.IdA) || !StillIn(k.B, k.IdB)) continue;
            Notify(k.A.Object, k.B);
            Notify(k.B.Object, k.A);
        }
        _begun.Clear();
    }

    bool StillIn(Collider c, int id) => c.System == this && c.ContactId == id;

    void FindBegunContacts()
    {
        if (_registryChanged)
        {
            _registryChanged = false;
            _sorted.Clear();
            _sorted.AddRange(_registry);
        }
        int n = _sorted.Count;
        if (_shapes.Length < n) _shapes = new WorldShape[Math.Max(n, _shapes.Length * 2)];
        for (int i = 0; i < n; i++) _shapes[i] = _sorted[i].Shape;
        SortAlongZ(n);

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            ref readonly var sa = ref _shapes[i];
            float maxZ = sa.Bounds.Max.Z;
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var sb = ref _shapes[j];
                if (sb.Bounds.Min.Z > maxZ) break;
                var b = _sorted[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.OwnerOrNull == b.OwnerOrNull) continue;
                if (!sa.Overlaps(sb)) continue;
                long key = PairKey(a.ContactId, b.ContactId);
                _current.Add(key);
                if (!_previous.Contains(key)) _begun.Add(new Contact(a, a.ContactId, b, b.ContactId));
            }
        }
    }

    static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    // Insertion sort: the order barely changes from one step to the next, so this is close to linear.
    void SortAlongZ(int n)
    {
        for (int i = 1; i < n; i++)
        {
            var shape = _shapes[i];
            var c = _sorted[i];
            float key = shape.Bounds.Min.Z;
            int j = i - 1;
            while (j >= 0 && _shapes[j].Bounds.Min.Z > key)
            {
                _shapes[j + 1] = _shapes[j];
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _shapes[j + 1] = shape;
            _sorted[j + 1] = c;
        }
    }

    void Notify(SceneObject obj, Collider other)
    {
        var list = obj.Components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not ITriggerHandler handler || !c.IsActiveAndEnabled) continue;
            var probe = _world.Probe;
            long mark = probe?.Begin() ?? 0;
            try { handler.OnTriggerBegin(other); }
            catch (Exception e) { _world.ReportException(e); }
            probe?.End("contact", c, mark);
        }
    }
}
