namespace Vellomar.Engine;

/// <summary>A node of the scene: a name, a tag, a transform, an active flag and components.
/// Templates are scene objects that live outside the scene: they never run and are only copied.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    bool _activeSelf = true;
    internal bool CachedActive;

    string _name;
    string _tag = SceneIndex.Untagged;
    // Places in the world's index lists (-1: in none).
    internal int NameSlot = -1, TagSlot = -1;

    internal SceneObject(World world, string name, Transform? parent, bool isTemplate)
    {
        World = world;
        _name = name ?? throw new ArgumentNullException(nameof(name));
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (!isTemplate || parent != null) Transform.AttachInitial(parent);
        Id = world.NextObjectId();
        world.Index.Added(this);
    }

    public World World { get; }
    public int Id { get; }

    public string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _name) return;
            var old = _name;
            _name = value;
            if (!IsDestroyed) World.Index.Renamed(this, old, value);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            if (!IsDestroyed) World.Index.Retagged(this, old, value);
        }
    }
    /// <summary>Free layer number, used by renderers (UI and world).</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>True while a destroy is pending (the object is still there until the frame ends).</summary>
    public bool IsDestroyPending { get; internal set; }
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents, inside the scene, and not destroyed.</summary>
    public bool ActiveInHierarchy => CachedActive;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>"Root/child/grand-child", for messages.</summary>
    public string PathName
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.Owner.PathName + "/" + Name;
        }
    }

    public override string ToString() => PathName;

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshActivation(this);
    }

    internal bool ComputeActive()
    {
        if (IsDestroyed || IsTemplate || !_activeSelf) return false;
        var parent = Transform.Parent;
        return parent == null || parent.Owner.CachedActive;
    }

    internal void OnHierarchyChanged()
    {
        if (IsTemplate && Transform.Parent != null && !Transform.Parent.Owner.IsTemplate)
            throw new InvalidOperationException($"template '{Name}' cannot be parented into the scene; instantiate it");
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a new component. On an active object its creation and enabled callbacks run at once.</summary>
    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.OwnerOrNull != null) throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.OwnerOrNull.Name}'");
        component.Attach(this);
        ComponentList.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsRemoved) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{PathName}' has no {typeof(T).Name}");

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsRemoved) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it (depth first); inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate)) return null;
        var own = o.GetComponent<T>();
        if (own != null) return own;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i).Owner, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        CollectInChildren(this, results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    static void CollectInChildren<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate)) return;
        o.GetComponents(results);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i).Owner, results, includeInactive);
    }

    /// <summary>First component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Child object by path (see <see cref="Transform.Find"/>).</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    public SceneObject FindRequired(string path) => Transform.FindRequired(path).Owner;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException($"scene object '{Name}' has been destroyed");
    }
}
