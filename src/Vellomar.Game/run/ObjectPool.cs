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
            copy.Name = go.Name;
            copy.SetActive(false);
            copy.Transform.SetParent(recovery, true);
            q.Enqueue(copy);
        }
    }

    public SceneObject GetObject(SceneObject go, Vector3 position, Quaternion rotation)
    {
        var q = QueueFor(go.Name);
        if (q.Count == 0) Preload(go, 10);
        var o = q.Dequeue();
        o.SetActive(true);
        o.Transform.WorldPosition = position;
        o.Transform.WorldRotation = rotation;
        return o;
    }

    public void PutObject(SceneObject go, float t)
    {
        var q = pool[go.Name];
        if (q.Count < maxCount) StartRoutine(ExecutePut(go, t));
        else World.Destroy(go, t);
    }

    public IEnumerator<Wait> ExecutePut(SceneObject go, float t)
    {
        yield return Wait.Seconds(t);
        if (!go.IsAlive()) yield break;
        go.Transform.SetParent(recovery, true);
        go.SetActive(false);
        QueueFor(go.Name).Enqueue(go);
    }

    public void DeleteObj(string name)
    {
        if (!pool.TryGetValue(name, out var q)) return;
        foreach (var o in q) World.Destroy(o);
        q.Clear();
    }
}
