namespace Vellomar.Engine;

/// <summary>
/// The scene's objects by name and by tag, so a lookup looks at the few objects that could match instead of
/// walking the whole scene. "Untagged", which nearly every object carries, is not indexed. A lookup keeps
/// the walk's answer: of the active candidates, the first in depth-first scene order.
/// </summary>
internal sealed class SceneIndex
{
    public const string Untagged = "Untagged";

    readonly World _world;
    readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    readonly List<SceneObject> _found = new();

    public SceneIndex(World world) => _world = world;

    public void Added(SceneObject o) => o.NameSlot = Add(_byName, o.Name, o);

    public void Renamed(SceneObject o, string from, string to)
    {
        Remove(_byName, from, o.NameSlot, byName: true);
        o.NameSlot = Add(_byName, to, o);
    }

    public void Retagged(SceneObject o, string from, string to)
    {
        if (from != Untagged) Remove(_byTag, from, o.TagSlot, byName: false);
        o.TagSlot = to != Untagged ? Add(_byTag, to, o) : -1;
    }

    public void Destroyed(SceneObject o)
    {
        Remove(_byName, o.Name, o.NameSlot, byName: true);
        if (o.Tag != Untagged) Remove(_byTag, o.Tag, o.TagSlot, byName: false);
        o.NameSlot = o.TagSlot = -1;
    }

    public SceneObject? FirstNamed(string name) => _byName.TryGetValue(name, out var list) ? FirstActive(list) : null;

    public SceneObject? FirstTagged(string tag) => _byTag.TryGetValue(tag, out var list) ? FirstActive(list) : null;

    /// <summary>Every active object with the tag, appended in scene order.</summary>
    public void AllTagged(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        _found.Clear();
        for (int i = 0; i < list.Count; i++)
            if (list[i].CachedActive) _found.Add(list[i]);
        // Insertion sort: few objects share a tag, and they are mostly indexed in scene order already.
        for (int i = 1; i < _found.Count; i++)
        {
            var o = _found[i];
            int j = i - 1;
            while (j >= 0 && CompareSceneOrder(_found[j], o) > 0) { _found[j + 1] = _found[j]; j--; }
            _found[j + 1] = o;
        }
        results.AddRange(_found);
        _found.Clear();
    }

    SceneObject? FirstActive(List<SceneObject> list)
    {
        SceneObject? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.CachedActive && (best == null || CompareSceneOrder(o, best) < 0)) best = o;
        }
        return best;
    }

    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk of the roots (a parent before its children).</summary>
    internal int CompareSceneOrder(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        Transform ta = a.Transform, tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { ta = ta.Parent!; da--; }
        while (db > da) { tb = tb.Parent!; db--; }
        if (ta == tb) return Depth(a.Transform) < Depth(b.Transform) ? -1 : 1;
        while (ta.Parent != tb.Parent) { ta = ta.Parent!; tb = tb.Parent!; }
        return IndexOf(ta).CompareTo(IndexOf(tb));
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    int IndexOf(Transform t) => t.Parent == null ? _world.RootIndexOf(t.Owner) : t.SiblingIndex;

    // Each object knows its place in its lists, so a copy destroyed among hundreds of the same name leaves at once.
    static int Add(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>(2);
        list.Add(o);
        return list.Count - 1;
    }

    static void Remove(Dictionary<string, List<SceneObject>> index, string key, int slot, bool byName)
    {
        if (slot < 0 || !index.TryGetValue(key, out var list) || slot >= list.Count) return;
        // Order within a list does not matter (lookups sort), so the last one fills the gap.
        var last = list[^1];
        list[slot] = last;
        if (byName) last.NameSlot = slot;
        else last.TagSlot = slot;
        list.RemoveAt(list.Count - 1);
    }
}
