/*
 * Hands out scene objects and takes them back, so that repeated spawning reuses copies. GetObject
 * dequeues an idle copy, calling Preload first when the queue is empty. PutObject either starts a
 * delayed return or destroys the object. The delay runs as a routine whose body, PutBack, ends in
 * FinishPut, which parks the copy under recovery and queues it again. An object's name ties it to
 * its queue, so it must not change while the copy is out.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Idle copies of scene objects, queued by object name; the object handed in is both the key
/// and the template for new copies.</summary>
[CreationOrder(-80)]
public sealed class ObjectPool : Component
{
    public static ObjectPool? me;
    public Transform recovery = null!;
    [NotCopied] public Dictionary<string, Queue<SceneObject>> pool = new();
    public int maxCount = 10;

    public int MaxCount
    {
        get => maxCount;
        // A negative value becomes 0, and at 0 PutObject destroys what it is given.
        set => maxCount = Math.Max(0, value);
    }

    protected override void OnCreated()
    {
        me = this;
        pool = new Dictionary<string, Queue<SceneObject>>();
        World.Log.Info(Global.Str(maxCount));
    }

    Queue<SceneObject> QueueFor(string name)
    {
        if (!pool.TryGetValue(name, out var q)) pool[name] = q = new Queue<SceneObject>();
        return q;
    }

    public void Preload(SceneObject go, int number)
    {
        var q = QueueFor(go.Name);
        for (int i = 0; i < number; i++)
        {
            var copy = World.Instantiate(go);
            // The return path looks the queue up by name, so the copy must carry the template's
            // name exactly.
            copy.Name = go.Name;
            copy.SetActive(false);
            copy.Transform.SetParent(recovery, true);
            q.Enqueue(copy);
        }
    }

    public SceneObject GetObject(SceneObject go, Vector3 position, Quaternion rotation)
    {
        var q = QueueFor(go.Name);
        // An empty queue is filled with ten copies, so nine stay idle after this call.
        if (q.Count == 0) Preload(go, 10);
        var o = q.Dequeue();
        o.SetActive(true);
        o.Transform.WorldPosition = position;
        o.Transform.WorldRotation = rotation;
        return o;
    }

    public void PutObject(SceneObject go, float t)
    {
        // The name must already have a queue from Preload or GetObject; an unknown one throws
        // here.
        var q = pool[go.Name];
        // With maxCount 10, nine idle copies let this one return, while ten have it destroyed
        // after the same delay.
        if (q.Count < maxCount) RunRoutine(ExecutePut(go, t));
        else World.Destroy(go, t);
    }

    /// <summary>After <paramref name="t"/> seconds the copy goes back into its queue (if it is still there).</summary>
    public IEnumerator<Wait> ExecutePut(SceneObject go, float t) => (_spareBodies.Count > 0 ? _spareBodies.Pop() : new PutBack()).Set(this, go, t);

    void FinishPut(SceneObject go)
    {
        // The object may have been destroyed during the wait; it is then dropped, not queued.
        if (!go.IsAlive()) return;
        go.Transform.SetParent(recovery, true);
        go.SetActive(false);
        QueueFor(go.Name).Enqueue(go);
    }

    [NotCopied] readonly Stack<PutBack> _spareBodies = new();

    // A piece goes back at every recycle: its routine's body is reused rather than made anew.
    sealed class PutBack : IEnumerator<Wait>
    {
        ObjectPool? _pool;
        SceneObject? _go;
        float _delay;
        int _state;

        public PutBack Set(ObjectPool pool, SceneObject go, float delay)
        {
            (_pool, _go, _delay, _state) = (pool, go, delay, 0);
            return this;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    Current = Wait.Seconds(_delay);
                    return true;
                case 1:
                    _state = 2;
                    _pool!.FinishPut(_go!);
                    return false;
                default:
                    // Reached once finished or disposed, when the pool reference may already be
                    // null.
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            // A null pool marks a body already handed back, so a second Dispose cannot push it
            // twice.
            if (_pool == null) return;
            var pool = _pool;
            (_pool, _go, _state) = (null, null, 2);
            pool._spareBodies.Push(this);
        }
    }

    public void DeleteObj(string name)
    {
        if (!pool.TryGetValue(name, out var q)) return;
        // Only idle copies are destroyed. The emptied queue stays, so copies still out can return
        // to it.
        foreach (var o in q) World.Destroy(o);
        q.Clear();
    }
}
