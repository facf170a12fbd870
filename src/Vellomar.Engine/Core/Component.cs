using System.Diagnostics.CodeAnalysis;

namespace Vellomar.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callbacks, in the order they run:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy (batches run in
/// <see cref="CreationOrderAttribute"/> order, then attachment order);</item>
/// <item><see cref="OnEnabled"/> on every activation (object active and component enabled);</item>
/// <item><see cref="OnFirstActive"/> once, at the start of the next update pass, before the first
/// <see cref="IFrameUpdate.OnFrame"/> or <see cref="IFixedStep.OnFixedStep"/>;</item>
/// <item><see cref="OnDisabled"/> on every deactivation, and before <see cref="OnDestroyed"/>.</item>
/// </list>
/// Routines started by a component stop when its object is deactivated or destroyed.
/// A component needs a parameterless constructor without side effects: copies are made by constructing a
/// fresh instance and copying its fields (fields marked <see cref="NotCopiedAttribute"/> keep their initial value).
/// </summary>
// Copies and animation events find a component's constructor, fields and methods by reflection; the annotation keeps
// them, on every derived type, in a trimmed or native build.
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    SceneObject? _owner;
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledState;
    internal bool IsRemoved;
    internal int CreationSerial;
    internal List<Routine>? OwnedRoutines;

    public SceneObject Object => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    internal SceneObject? OwnerOrNull => _owner;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Name => Object.Name;

    /// <summary>Enabled flag of the component itself; it acts only while enabled and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.World.RefreshComponentEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && _owner != null && _owner.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnFirstActive() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs on a fresh copy after its fields were copied from <paramref name="original"/> and remapped.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Starts a timed routine owned by this component. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    /// <summary>Starts a routine nobody will stop by hand (it ends by itself or with this component): no
    /// handle, so its bookkeeping is reused and a routine started at every hit allocates no more than its body.</summary>
    public void RunRoutine(IEnumerator<Wait> body) => World.Routines.StartPooled(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        var list = OwnedRoutines;
        if (list == null) return;
        // The last stop hands the list back; it is not read after that.
        for (int i = list.Count - 1; i >= 0 && i < list.Count; i--) list[i].Stop();
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Object.CompareTag(tag);
}
