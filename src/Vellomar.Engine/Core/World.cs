using System.Numerics;
using System.Reflection;
using Vellomar.Engine.Services;

namespace Vellomar.Engine;

/// <summary>
/// The scene and its frame loop. One call of <see cref="Step"/> is one frame, in this order:
/// <list type="number">
/// <item>systems read input (<see cref="IWorldSystem.OnInput"/>);</item>
/// <item>pending <see cref="Component.OnFirstActive"/> callbacks;</item>
/// <item>fixed steps of <see cref="GameClock.FixedDeltaTime"/> until fixed time catches up with game time
/// (at most <see cref="GameClock.MaxFixedStepsPerFrame"/>): <see cref="IFixedStep"/> callbacks, then contacts;</item>
/// <item>per-frame callbacks (<see cref="IFrameUpdate"/>) in creation order;</item>
/// <item>timed routines; tweens; deferred destroys; end-of-frame systems (store flush, log delivery).</item>
/// </list>
/// Everything runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed class World
{
    // The lists a frame of play fills are sized ahead: a scene busier than any before then costs no frame.
    readonly List<SceneObject> _roots = new();
    readonly List<Component> _frameList = new(256);
    readonly List<Component> _fixedList = new(256);
    readonly List<Component> _pendingFirst = new(64);
    readonly List<Component> _createBatch = new(64);
    // One pair of sort buffers per nesting level of creation batches (a creation callback may activate more objects).
    readonly List<(Component[] Batch, int[] Keys)> _batchBuffers = new();
    int _createDepth;
    readonly List<IWorldSystem> _systems = new();
    readonly List<(SceneObject obj, float delay)> _destroyQueue = new(64);
    readonly List<Component> _removeQueue = new(16);
    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    int _nextId = 1, _creationSerial, _batchDepth;
    bool _listsDirty;

    public World(int seed = 0, Log? log = null)
    {
        Index = new SceneIndex(this);
        Clock = new GameClock();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenScheduler(this, seed ^ 0x5EED);
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        // The first level's buffers fit a panel's first showing.
        _batchBuffers.Add((new Component[256], new int[256]));
    }

    public GameClock Clock { get; }
    public RenderGlobals RenderGlobals { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenScheduler Tweens { get; }
    public Log Log { get; }
    /// <summary>The one generator for game rules; cosmetic jitter uses its own.</summary>
    public GameRandom Random { get; }

    // Platform services. A host replaces the defaults before the scene is built.
    public IUtcClock UtcClock { get; set; } = new SystemClock();
    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();
    public ResourceStore Resources { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "Resources"));
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new(750, 1334);
    public DeviceState Device { get; } = new();
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
    public IHostBridge Host { get; set; } = new NoHostBridge();

    /// <summary>Set by a host that never draws (a headless run): work that only feeds the picture, such as
    /// particle motion, is left out. Nothing the game reads depends on it.</summary>
    public bool DrawsNothing { get; set; }

    /// <summary>Times each part of <see cref="Step"/> when set; unset it costs one check per callback.</summary>
    public IStepProbe? Probe { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ObjectCount { get; private set; }

    /// <summary>Copies made by <see cref="Instantiate(SceneObject, Transform?, bool)"/> since the world began (benchmarks tell copy frames apart by it).</summary>
    public long CopyCount { get; private set; }

    internal SceneIndex Index { get; }

    internal int NextObjectId() { ObjectCount++; return _nextId++; }
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public void AddSystem(IWorldSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    internal void ReportError(string text) => Log.Error(text);
    internal void ReportException(Exception e) => Log.Exception(e);

    // ----- objects -----

    /// <summary>A new object in the scene (active), at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent, parent?.Owner.IsTemplate ?? false);
        o.CachedActive = o.ComputeActive();
        return o;
    }

    /// <summary>A template: an object outside the scene that only serves to be copied.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null, true);

    public void RegisterTemplate(string path, SceneObject template)
    {
        ResourceStore.CheckPath(path);
        if (!template.IsTemplate) throw new ArgumentException($"'{template.Name}' is a scene object, not a template", nameof(template));
        _templates[path] = template;
    }

    public bool TryGetTemplate(string path, out SceneObject template)
    {
        ResourceStore.CheckPath(path);
        return _templates.TryGetValue(path, out template!);
    }

    public SceneObject LoadTemplate(string path) =>
        TryGetTemplate(path, out var t) ? t : throw new ResourceException(path, $"no template at resource path '{path}'");

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>Deep copy of a live object or a template with its components and field values. References
    /// inside the copied tree point at the copies; others stay. The copy is named after the original plus "(Clone)".
    /// With a parent the local placement is kept, otherwise the world placement.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPlacement = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        if (parent != null) parent.Owner.ThrowIfDestroyed();
        _batchDepth++;
        SceneObject copy;
        try
        {
            copy = ObjectCopier.Copy(this, original, parent, keepWorldPlacement);
        }
        finally { _batchDepth--; }
        CopyCount++;
        RefreshActivation(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        _batchDepth++;
        SceneObject copy;
        try
        {
            copy = ObjectCopier.Copy(this, original, parent, false);
            copy.Transform.WorldPosition = position;
            copy.Transform.WorldRotation = rotation;
        }
        finally { _batchDepth--; }
        CopyCount++;
        RefreshActivation(copy);
        return copy;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (float.IsNaN(delay) || delay < 0f) throw new ArgumentOutOfRangeException(nameof(delay), delay, $"destroy delay for '{obj.Name}' cannot be negative");
        if (delay == 0f) obj.IsDestroyPending = true;
        _destroyQueue.Add((obj, delay));
    }

    /// <summary>Destroys now: for a singleton's second copy that must not run at all.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        DestroyNow(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.IsRemoved || c.OwnerOrNull == null) return;
        _removeQueue.Add(c);
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool wasActive = obj.CachedActive;
        obj.IsDestroyed = true;
        if (wasActive) PropagateActive(obj.Transform, false);
        DestroyTree(obj.Transform);
        obj.Transform.DetachForDestroy();
    }

    void DestroyTree(Transform t)
    {
        var o = t.Owner;
        o.IsDestroyed = true;
        o.CachedActive = false;
        Index.Destroyed(o);
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            var c = o.ComponentList[i];
            if (c.IsRemoved) continue;
            RoutineScheduler.StopOwnedBy(c);
            if (c.Created) SafeCall(c, 4);
            c.IsRemoved = true;
        }
        _listsDirty = true;
        ObjectCount--;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i));
    }

    // ----- queries -----

    /// <summary>First active object with that name (depth first over the roots), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Index.FirstNamed(name);
    }

    /// <summary>Active object by path from a root: "Canvas/main/btn_start" (a leading "/" allowed).</summary>
    public SceneObject? FindPath(string path)
    {
        if (path.StartsWith('/')) path = path[1..];
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (!r.CachedActive || r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Transform.Find(path[(slash + 1)..]);
            if (found != null && found.Owner.CachedActive) return found.Owner;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (tag != SceneIndex.Untagged) return Index.FirstTagged(tag);
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindByTag(_roots[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindByTag(SceneObject o, string tag)
    {
        if (!o.CachedActive) return null;
        if (o.CompareTag(tag)) return o;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindByTag(t.GetChild(i).Owner, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every active object with the tag, appended to <paramref name="results"/> in scene order (depth first).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (tag != SceneIndex.Untagged) { Index.AllTagged(tag, results); return; }
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, results);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.CachedActive) return;
        if (o.CompareTag(tag)) results.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTag(t.GetChild(i).Owner, tag, results);
    }

    /// <summary>Every enabled component of type T on active objects, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].CachedActive) _roots[i].GetComponentsInChildren(results);
    }

    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            if (!_roots[i].CachedActive) continue;
            var c = _roots[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- lifecycle -----

    internal void OnComponentAdded(Component c)
    {
        // Read now, not in the frame an inactive object first shows: reading the attribute allocates.
        OrderOf(c.GetType());
        var o = c.Object;
        if (o.CachedActive && _batchDepth == 0)
        {
            _createBatch.Add(c);
            RunCreateBatch();
        }
    }

    internal void RefreshComponentEnabled(Component c)
    {
        if (!c.Created || c.IsRemoved) return;
        bool want = c.IsActiveAndEnabled;
        if (want == c.EnabledState) return;
        c.EnabledState = want;
        if (want) { SafeCall(c, 1); if (!c.Started) _pendingFirst.Add(c); }
        else SafeCall(c, 3);
    }

    /// <summary>Recomputes the active-in-hierarchy flags below <paramref name="o"/> and runs the callbacks.</summary>
    internal void RefreshActivation(SceneObject o)
    {
        if (_batchDepth > 0) return;
        bool now = o.ComputeActive();
        PropagateActive(o.Transform, now);
        RunCreateBatch();
    }

    void PropagateActive(Transform t, bool parentSaysActive)
    {
        var o = t.Owner;
        bool now = parentSaysActive && o.ActiveSelf && !o.IsDestroyed && !o.IsTemplate;
        bool was = o.CachedActive;
        o.CachedActive = now;
        if (now && !was)
        {
            for (int i = 0; i < o.ComponentList.Count; i++)
            {
                var c = o.ComponentList[i];
                if (c.IsRemoved) continue;
                if (!c.Created) _createBatch.Add(c);
                else if (c.Enabled && !c.EnabledState) { c.EnabledState = true; SafeCall(c, 1); if (!c.Started) _pendingFirst.Add(c); }
            }
        }
        else if (!now && was)
        {
            for (int i = 0; i < o.ComponentList.Count; i++)
            {
                var c = o.ComponentList[i];
                if (c.IsRemoved) continue;
                RoutineScheduler.StopOwnedBy(c);
                if (c.Created && c.EnabledState) { c.EnabledState = false; SafeCall(c, 3); }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) PropagateActive(t.GetChild(i), now);
    }

    void RunCreateBatch()
    {
        if (_createBatch.Count == 0) return;
        var probe = Probe;
        long mark = probe?.Begin() ?? 0;
        // Creation callbacks may activate further objects; those join a fresh batch, sorted in the next level's buffers.
        int n = _createBatch.Count;
        int depth = _createDepth++;
        try
        {
            if (_batchBuffers.Count == depth) _batchBuffers.Add(([], []));
            var (batch, keys) = _batchBuffers[depth];
            if (batch.Length < n)
            {
                int size = Math.Max(n, Math.Max(16, batch.Length * 2));
                _batchBuffers[depth] = (batch, keys) = (new Component[size], new int[size]);
            }
            _createBatch.CopyTo(batch);
            _createBatch.Clear();
            StableSortByOrder(batch, keys, n);
            for (int i = 0; i < n; i++)
            {
                var c = batch[i];
                if (c.Created || c.IsRemoved || !c.Object.CachedActive) continue;
                c.Created = true;
                c.CreationSerial = ++_creationSerial;
                if (c is IFrameUpdate) _frameList.Add(c);
                if (c is IFixedStep) _fixedList.Add(c);
                SafeCall(c, 0);
                if (c.IsRemoved || !c.Object.CachedActive) continue;
                if (c.Enabled && !c.EnabledState)
                {
                    c.EnabledState = true;
                    SafeCall(c, 1);
                }
                if (!c.Started) _pendingFirst.Add(c);
            }
            // The buffers are kept; the components are not.
            Array.Clear(batch, 0, n);
        }
        finally { _createDepth--; }
        probe?.End("create batch", null, mark);
        if (_createBatch.Count > 0) RunCreateBatch();
    }

    static readonly Dictionary<Type, int> OrderCache = new();

    static int OrderOf(Type t)
    {
        lock (OrderCache)
        {
            if (!OrderCache.TryGetValue(t, out int order))
            {
                order = t.GetCustomAttribute<CreationOrderAttribute>(true)?.Order ?? 0;
                OrderCache[t] = order;
            }
            return order;
        }
    }

    // Insertion sort: stable, so equal orders keep the hierarchy order; batches are small.
    static void StableSortByOrder(Component[] batch, int[] keys, int n)
    {
        for (int i = 0; i < n; i++) keys[i] = OrderOf(batch[i].GetType());
        for (int i = 1; i < n; i++)
        {
            var c = batch[i];
            int k = keys[i], j = i - 1;
            while (j >= 0 && keys[j] > k) { batch[j + 1] = batch[j]; keys[j + 1] = keys[j]; j--; }
            batch[j + 1] = c;
            keys[j + 1] = k;
        }
    }

    static readonly string[] LifecyclePhases = ["created", "enabled", "first active", "disabled", "destroyed"];

    void SafeCall(Component c, int which)
    {
        var probe = Probe;
        long mark = probe?.Begin() ?? 0;
        try
        {
            switch (which)
            {
                case 0: c.OnCreated(); break;
                case 1: c.OnEnabled(); break;
                case 2: c.OnFirstActive(); break;
                case 3: c.OnDisabled(); break;
                case 4: c.OnDestroyed(); break;
            }
        }
        catch (Exception e) { ReportException(e); }
        probe?.End(LifecyclePhases[which], c, mark);
    }

    void RunPendingFirst()
    {
        for (int i = 0; i < _pendingFirst.Count; i++)
        {
            var c = _pendingFirst[i];
            if (c.Started || c.IsRemoved) { _pendingFirst[i] = null!; continue; }
            if (!c.IsActiveAndEnabled) { _pendingFirst[i] = null!; continue; }
            c.Started = true;
            _pendingFirst[i] = null!;
            SafeCall(c, 2);
        }
        _pendingFirst.RemoveAll(static c => c == null);
    }

    // ----- the frame -----

    /// <summary>One frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        var probe = Probe;
        long mark;
        Clock.BeginFrame(realDeltaSeconds);
        for (int i = 0; i < _systems.Count; i++)
        {
            mark = probe?.Begin() ?? 0;
            _systems[i].OnInput();
            probe?.End("input", _systems[i], mark);
        }
        RunPendingFirst();

        int steps = 0;
        float fixedDt = Clock.FixedDeltaTime;
        while (Clock.TimeAsDouble - Clock.FixedTime >= fixedDt - 1e-6)
        {
            if (steps == Clock.MaxFixedStepsPerFrame)
            {
                while (Clock.TimeAsDouble - Clock.FixedTime >= fixedDt - 1e-6) Clock.AdvanceFixed();
                break;
            }
            Clock.InFixedStep = true;
            for (int i = 0; i < _fixedList.Count; i++)
            {
                var c = _fixedList[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                mark = probe?.Begin() ?? 0;
                try { ((IFixedStep)c).OnFixedStep(); } catch (Exception e) { ReportException(e); }
                probe?.End("fixed", c, mark);
            }
            for (int i = 0; i < _systems.Count; i++)
            {
                mark = probe?.Begin() ?? 0;
                _systems[i].OnAfterFixedStep();
                probe?.End("contacts", _systems[i], mark);
            }
            Clock.InFixedStep = false;
            Clock.AdvanceFixed();
            steps++;
            RunPendingFirst();
        }

        mark = probe?.Begin() ?? 0;
        RunPendingFirst();
        probe?.End("first", null, mark);
        int frameCount = _frameList.Count;
        for (int i = 0; i < frameCount; i++)
        {
            var c = _frameList[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            mark = probe?.Begin() ?? 0;
            try { ((IFrameUpdate)c).OnFrame(); } catch (Exception e) { ReportException(e); }
            probe?.End("frame", c, mark);
        }

        mark = probe?.Begin() ?? 0;
        Routines.Step();
        probe?.End("routines", null, mark);
        mark = probe?.Begin() ?? 0;
        Tweens.Step();
        probe?.End("tweens", null, mark);
        mark = probe?.Begin() ?? 0;
        ProcessDestroys();
        probe?.End("destroys", null, mark);
        for (int i = 0; i < _systems.Count; i++)
        {
            mark = probe?.Begin() ?? 0;
            _systems[i].OnEndFrame();
            probe?.End("end", _systems[i], mark);
        }
        // Every change is durable by the end of the frame that made it.
        mark = probe?.Begin() ?? 0;
        if (Store.IsDirty)
        {
            try { Store.Flush(); } catch (Exception e) { ReportException(e); }
        }
        probe?.End("store", null, mark);
        mark = probe?.Begin() ?? 0;
        Log.DeliverPending();
        probe?.End("log", null, mark);
    }

    void ProcessDestroys()
    {
        float dt = Clock.DeltaTime;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, delay) = _destroyQueue[i];
            if (obj.IsDestroyed) { _destroyQueue[i] = (obj, -1f); continue; }
            if (delay > 0f)
            {
                delay -= dt;
                if (delay > 1e-6f) { _destroyQueue[i] = (obj, delay); continue; }
            }
            DestroyNow(obj);
            _destroyQueue[i] = (obj, -1f);
        }
        _destroyQueue.RemoveAll(static e => e.delay < 0f);

        for (int i = 0; i < _removeQueue.Count; i++)
        {
            var c = _removeQueue[i];
            if (c.IsRemoved) continue;
            RoutineScheduler.StopOwnedBy(c);
            if (c.Created && c.EnabledState) { c.EnabledState = false; SafeCall(c, 3); }
            if (c.Created) SafeCall(c, 4);
            c.IsRemoved = true;
            c.OwnerOrNull?.ComponentList.Remove(c);
            _listsDirty = true;
        }
        _removeQueue.Clear();

        if (_listsDirty)
        {
            _listsDirty = false;
            _frameList.RemoveAll(static c => c.IsRemoved);
            _fixedList.RemoveAll(static c => c.IsRemoved);
        }
    }
}
