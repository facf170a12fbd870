/*
 * Duplicates a scene object and everything below it in three passes. CopyTree first builds the new
 * objects and bare components, noting every original and its copy in a map and every component
 * pair in a list. CopyFields then fills each new component, swapping references through that map,
 * and OnCopied runs last. The order matters: a field may point anywhere in the tree, so the map
 * must be complete before the first field is written. What to do with each field is worked out by
 * PlanFor once per component type and cached.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vellomar.Engine;

/// <summary>Deep copy of an object tree. Component fields are copied from the original into a freshly
/// constructed instance; references to objects, transforms and components inside the copied tree are
/// remapped to the copies (also inside lists and arrays); collections are copied, not shared.</summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Plain assigns the value itself, so an instance of an ordinary class ends up shared by
    /// original and copy. The Ref kinds go through the map; Array and Collection get a new
    /// container holding the same elements.
    /// </summary>
    enum FieldKind : byte { Plain, Ref, RefArray, RefList, Array, Collection }

    readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// Shared by all threads, so it is read and written only under the lock in PlanFor.
    /// </summary>
    static readonly Dictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>The remap table and component pairs of one copy, kept for the next: copies are made in play.</summary>
    sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component from, Component to)> Pairs = new();
    }

    // One per thread; a copy made from inside another copy's callbacks takes a fresh one.
    [ThreadStatic] static Scratch? t_spare;

    internal static SceneObject Copy(World world, SceneObject original, Transform? parent, bool keepWorld)
    {
        var scratch = t_spare ?? new Scratch();
        // Emptying the slot makes a nested copy allocate its own scratch; otherwise its cleanup
        // would clear the map and pairs this copy is still looping over.
        t_spare = null;
        try
        {
            var map = scratch.Map;
            var pairs = scratch.Pairs;
            var root = CopyTree(world, original, parent, map, pairs);
            // Otherwise the root keeps the original's local placement under the new parent. With
            // plain, unrotated parents, local x 1 under a parent at 5 lands at 11 under a parent
            // at 10; with keepWorld it stays at 6. Scale is not adjusted.
            if (parent == null || keepWorld)
            {
                root.Transform.WorldPosition = original.Transform.WorldPosition;
                root.Transform.WorldRotation = original.Transform.WorldRotation;
            }
            root.Name = original.Name + "(Clone)";
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].from, pairs[i].to, map);
            // A separate loop, so that OnCopied finds the fields of all components in the copied
            // tree already filled, not just its own.
            for (int i = 0; i < pairs.Count; i++) pairs[i].to.OnCopied(pairs[i].from);
            return root;
        }
        finally
        {
            // Runs after a failure too, so the spare never keeps old objects alive or carries
            // stale pairs into the next copy.
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            t_spare = scratch;
        }
    }

    static SceneObject CopyTree(World world, SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = world.CreateObject(src.Name, parent);
        // SceneIndex skips objects whose flag is false, so lookups by name or tag do not return a
        // copy still being built.
        o.CachedActive = false;
        o.SetActiveSelfRaw(src.ActiveSelf);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.Transform.CopyLocalFrom(src.Transform);
        map[src] = o;
        map[src.Transform] = o.Transform;
        for (int i = 0; i < src.ComponentList.Count; i++)
        {
            var c = src.ComponentList[i];
            // A removed component gets no map entry, so a field that points at one keeps pointing
            // at the original. The same goes for destroyed children below.
            if (c.IsRemoved) continue;
            Component copy;
            try { copy = (Component)Activator.CreateInstance(c.GetType())!; }
            catch (MissingMethodException) { throw new InvalidOperationException($"{c.GetType().Name} on '{src.Name}' cannot be copied: it needs a parameterless constructor"); }
            copy.Attach(o);
            // Carried over by hand because the field plans leave out everything declared in
            // Component itself.
            copy.Enabled = c.Enabled;
            o.ComponentList.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = src.Transform.GetChild(i).Owner;
            if (!child.IsDestroyed) CopyTree(world, child, o.Transform, map, pairs);
        }
        return o;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(from.GetType()))
        {
            var value = plan.Field.GetValue(from);
            // Null is written explicitly; skipping it would leave whatever the copy's field
            // initializer had created.
            if (value == null) { plan.Field.SetValue(to, null); continue; }
            plan.Field.SetValue(to, plan.Kind switch
            {
                FieldKind.Ref => Remap(value, map),
                FieldKind.RefArray => RemapArray((Array)value, map),
                FieldKind.RefList => RemapList((IList)value, Fresh(plan.Field, to, value), map),
                FieldKind.Array => ((Array)value).Clone(),
                FieldKind.Collection => CopyCollection(value, Fresh(plan.Field, to, value)),
                _ => value,
            });
        }
    }

    // The fresh component's own collection, made by its field initializer (with the comparer it chose), when it has
    // one of the same type that is not shared with the original. Filling it needs no constructor found by reflection,
    // which a native build may not have kept for an arbitrary generic instantiation.
    static object? Fresh(FieldInfo field, Component to, object original)
    {
        // The identity check protects the source: callers clear the collection returned here
        // before reading the original, which would empty both if they were the same one.
        var fresh = field.GetValue(to);
        return fresh != null && !ReferenceEquals(fresh, original) && fresh.GetType() == original.GetType() ? fresh : null;
    }

    /// <summary>
    /// Entries are taken over without consulting the map, so a scene object held in a dictionary,
    /// set or queue stays the original one.
    /// </summary>
    static object CopyCollection(object src, object? fresh)
    {
        switch (fresh)
        {
            case IList list:
                list.Clear();
                foreach (var v in (IList)src) list.Add(v);
                return list;
            case IDictionary dictionary:
                dictionary.Clear();
                foreach (DictionaryEntry e in (IDictionary)src) dictionary.Add(e.Key, e.Value);
                return dictionary;
            default:
                return Construct(src, src);
        }
    }

    /// <summary>
    /// Anything missing from the map lies outside the copied tree and is returned unchanged, so
    /// such references are shared with the original.
    /// </summary>
    static object Remap(object value, Dictionary<object, object> map) => map.TryGetValue(value, out var m) ? m : value;

    static Array RemapArray(Array src, Dictionary<object, object> map)
    {
        var copy = (Array)src.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            var v = copy.GetValue(i);
            if (v != null) copy.SetValue(Remap(v, map), i);
        }
        return copy;
    }

    static IList RemapList(IList src, object? fresh, Dictionary<object, object> map)
    {
        // Passing the count picks the capacity constructor and gives an empty list, whereas
        // CopyCollection passes the source itself to get a filled one.
        var copy = fresh as IList ?? (IList)Construct(src, src.Count);
        copy.Clear();
        foreach (var v in src) copy.Add(v == null ? null : Remap(v, map));
        return copy;
    }

    // Only for a collection field the fresh component left null (or a HashSet or Queue, which have no untyped Add).
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A collection's constructors are kept wherever the game constructs it; a native build that lacks one reports the field instead of copying it wrongly.")]
    static object Construct(object like, object argument)
    {
        try { return Activator.CreateInstance(like.GetType(), argument)!; }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"a {like.GetType().Name} field cannot be copied in this build: give it an initializer", e);
        }
    }

    /// <summary>
    /// An interface may be implemented by a component, so such fields are looked up as well; a
    /// value that is no scene reference simply passes through Remap.
    /// </summary>
    static bool IsSceneRef(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || (t.IsInterface);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk stays below Component, whose annotation keeps the fields of every type in the chain.")]
    static FieldPlan[] PlanFor([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            // Private fields of base classes are not returned for a derived type, hence the walk
            // up with DeclaredOnly. Stopping before Component keeps the copy's owner, lifecycle
            // flags and routine list its own.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    var ft = f.FieldType;
                    FieldKind kind;
                    // The first match wins. For AudioSource the plan has four entries, all Plain:
                    // the volume, the two flags and the clip, which falls through to the last
                    // branch and is shared. Its four marked fields are skipped above.
                    if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) kind = FieldKind.Plain;
                    else if (IsSceneRef(ft) || ft == typeof(object)) kind = FieldKind.Ref;
                    else if (ft.IsArray) kind = IsSceneRef(ft.GetElementType()!) || ft.GetElementType() == typeof(object) ? FieldKind.RefArray : FieldKind.Array;
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                        kind = IsSceneRef(ft.GetGenericArguments()[0]) ? FieldKind.RefList : FieldKind.Collection;
                    else if (ft.IsGenericType && (ft.GetGenericTypeDefinition() == typeof(Dictionary<,>) || ft.GetGenericTypeDefinition() == typeof(HashSet<>)
                             || ft.GetGenericTypeDefinition() == typeof(Queue<>)))
                        kind = FieldKind.Collection;
                    else kind = FieldKind.Plain;
                    list.Add(new FieldPlan(f, kind));
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }
}
