using System.Runtime.CompilerServices;

namespace Vellomar.Engine.UI;

/// <summary>
/// Something the UI draws: a triangle mesh in its rect's local space, a colour and an optional material.
/// The mesh is rebuilt only when something that shapes it changed (colour, content, rect size, the set of
/// enabled <see cref="IMeshModifier"/>s); renderers ask for it with <see cref="GetMesh()"/> and may cache
/// by <see cref="MeshVersion"/>. <see cref="Tint"/> (press and disabled tints) is applied at draw time on
/// top of the vertex colours and never rebuilds the mesh.
/// </summary>
public abstract class UIGraphic : Component
{
    Color _color = Color.White;
    [NotCopied] readonly List<UIVertex> _mesh = new();
    [NotCopied] bool _dirty = true;
    [NotCopied] RectF _meshRect;
    [NotCopied] int _modifierStamp;
    [NotCopied] UIRect? _rect;
    [NotCopied] bool _modifierFailed;

    /// <summary>Taps stop at this graphic (and go to the handler above it) when true.</summary>
    public bool RaycastTarget = true;

    public UIMaterial? Material { get; set; }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetDirty(); } }
    }

    /// <summary>The pointer rests on the interactable widget this graphic shows; renderers draw it lit.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>Multiplied into the vertex colours when drawn; buttons use it for their press tint.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Increases each time the mesh is rebuilt.</summary>
    public int MeshVersion { get; private set; }

    public UIRect Rect
    {
        get
        {
            if (_rect == null || !_rect.IsAlive()) _rect = Object.GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();
            return _rect;
        }
    }

    protected internal override void OnCreated() => _ = Rect;

    /// <summary>Marks the mesh for a rebuild the next time it is asked for.</summary>
    public void SetDirty() => _dirty = true;

    public IReadOnlyList<UIVertex> GetMesh() => GetMesh(Rect.LocalRect);

    internal IReadOnlyList<UIVertex> GetMesh(RectF rect)
    {
        BeforeMesh();
        int stamp = ModifierStamp();
        if (!_dirty && rect == _meshRect && stamp == _modifierStamp) return _mesh;
        _dirty = false;
        _meshRect = rect;
        _modifierStamp = stamp;
        _mesh.Clear();
        try { PopulateMesh(_mesh, rect); }
        catch (Exception e)
        {
            _mesh.Clear();
            World.Log.Error($"{GetType().Name} on '{Object.PathName}' could not build its mesh: {e.Message}");
        }
        ApplyModifiers();
        MeshVersion++;
        return _mesh;
    }

    /// <summary>Called each time the mesh is asked for, before the cache is checked; may mark it dirty.</summary>
    protected virtual void BeforeMesh() { }

    void ApplyModifiers()
    {
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IMeshModifier m || !comps[i].Enabled) continue;
            try { m.ModifyMesh(_mesh); }
            catch (Exception e)
            {
                // Logged once: a faulty modifier would otherwise flood the log on every rebuild.
                if (!_modifierFailed) World.Log.Error($"{comps[i].GetType().Name} on '{Object.PathName}' failed to modify the mesh: {e.Message}");
                _modifierFailed = true;
            }
        }
    }

    int ModifierStamp()
    {
        int stamp = 17;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier && comps[i].Enabled) stamp = stamp * 31 + RuntimeHelpers.GetHashCode(comps[i]);
        return stamp;
    }

    /// <summary>Fills the triangle list for the given local rect.</summary>
    protected abstract void PopulateMesh(List<UIVertex> vertices, RectF rect);

    /// <summary>Whether a point in local space hits this graphic laid out in <paramref name="rect"/>.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 localPoint, RectF rect) => rect.Contains(localPoint);

    /// <summary>Two triangles covering <paramref name="r"/> with the given texture rect, counter-clockwise in
    /// local (y up) space.</summary>
    protected static void AddQuad(List<UIVertex> v, RectF r, Color c, RectF uv)
    {
        var a = new UIVertex(new(r.X, r.Y), c, new(uv.X, uv.Y));
        var b = new UIVertex(new(r.X, r.YMax), c, new(uv.X, uv.YMax));
        var d = new UIVertex(new(r.XMax, r.YMax), c, new(uv.XMax, uv.YMax));
        var e = new UIVertex(new(r.XMax, r.Y), c, new(uv.XMax, uv.Y));
        v.Add(a); v.Add(e); v.Add(d);
        v.Add(d); v.Add(b); v.Add(a);
    }
}
