using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// One piece of track: slides toward the hero in the fixed step, is recycled to the track's end once it
/// has passed behind him, and carries the monsters and the box it was populated with.
/// </summary>
public sealed class TrackSegment : Component, IFixedStep
{
    public const float RecycleZ = -8f;

    /// <summary>Its children, in order, are the way points of the piece's path.</summary>
    public Transform? pathParent;
    /// <summary>Parent of everything spawned on the piece.</summary>
    public Transform? objectRoot;
    /// <summary>Child "Collectibles" of <see cref="objectRoot"/>; never cleared.</summary>
    public Transform? collectibleTransform;
    public float[] obstaclePositions = [];
    [NotCopied] public TrackManager? manager;
    public float m_WorldLength;
    /// <summary>Treasure-box templates; at least three.</summary>
    public SceneObject[] AllTreasureBox = [];
    public Vector3[] AllPos =
    {
        new(0f, 0f, 0f), new(0f, 0f, 3f), new(0f, 0f, -3f),
        new(1.5f, 0f, 0f), new(1.5f, 0f, 3f), new(1.5f, 0f, -3f),
        new(-1.5f, 0f, 0f), new(-1.5f, 0f, 3f), new(-1.5f, 0f, -3f),
    };
    public List<Vector3> AllposList = new(9);
    /// <summary>Recycled and waiting to go back to the pool.</summary>
    public bool IsToTheEnd;
    public float speed = -8.15f;

    public float worldLength => m_WorldLength;

    protected override void OnEnabled()
    {
        UpdateWorldLength();
        if (objectRoot == null) objectRoot = World.CreateObject("ObjectRoot", Transform).Transform;
        if (collectibleTransform == null) collectibleTransform = World.CreateObject("Collectibles", objectRoot).Transform;
    }

    public void OnFixedStep()
    {
        manager = TrackManager.s_Instance;
        if (manager == null) return;
        if (Transform.WorldPosition.Z < RecycleZ && !IsToTheEnd) Recycle(manager);
        if (manager.m_IsMoving && !IsToTheEnd)
            Transform.Translate(new Vector3(0f, 0f, speed * World.Clock.FixedDeltaTime));
    }

    void Recycle(TrackManager track)
    {
        IsToTheEnd = true;
        Transform.WorldPosition = track.EndPos;
        End();
        var pool = ObjectPool.me!;
        var next = pool.GetObject(Object, track.EndPos, Quaternion.Identity).GetComponent<TrackSegment>()!;
        next.IsToTheEnd = false;
        next.CreateObject();
        track.m_Segments.Add(next);
        RunEvents.Recycle(track.EndPos.Z);
        track.CountRecycle();
        pool.PutObject(Object, 0f);
    }

    /// <summary>At most one treasure box per stage and one to three little monsters, never two on one spawn point.</summary>
    public void CreateObject()
    {
        var track = TrackManager.s_Instance!;
        if (track.IsBoosBattle) return;
        for (int i = 0; i < AllPos.Length; i++) AllposList.Add(AllPos[i]);

        // The box draw is made even when the stage already has its box.
        if (Global.getRandomInt(0, 4) == 0 && !track.havexiangzi)
        {
            var box = World.Instantiate(AllTreasureBox[Global.getRandomInt(0, 3)]);
            Place(box);
            track.havexiangzi = true;
        }

        int count = Global.getRandomInt(1, 4);
        var monsters = MapInfo.allListtleMonster;
        for (int i = 0; i < count; i++)
        {
            var monster = World.Instantiate(monsters[Global.getRandomInt(0, monsters.Count)]);
            Place(monster);
        }
    }

    void Place(SceneObject spawned)
    {
        spawned.Transform.SetParent(objectRoot, true);
        int at = Global.getRandomInt(0, AllposList.Count);
        spawned.Transform.LocalPosition = AllposList[at];
        AllposList.RemoveAt(at);
    }

    public void End()
    {
        if (objectRoot != null)
        {
            for (int i = objectRoot.ChildCount - 1; i >= 0; i--)
            {
                var child = objectRoot.GetChild(i).Owner;
                if (child.Name == "Collectibles") continue;
                // Destruction waits for the frame's end; off the piece at once, so a copy of the piece
                // made by the pool in the meantime does not carry it along.
                child.Transform.SetParent(null, true);
                World.Destroy(child);
            }
        }
        AllposList.Clear();
    }

    /// <summary>The battle's entrance: everything on the piece shrinks, shakes and is gone in 2 s.</summary>
    public void ShadowEnd()
    {
        if (objectRoot == null) return;
        for (int i = 0; i < objectRoot.ChildCount; i++)
        {
            var child = objectRoot.GetChild(i).Owner;
            if (child.Name == "Collectibles") continue;
            var collider = child.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
            World.Tweens.Scale(child.Transform, 0f, 2f).SetTarget(child).Release();
            World.Tweens.ShakeRotation(child.Transform, 2f, new Vector3(90f), 10, 90f, true).SetTarget(child)
                .OnComplete(static s => s.World.Destroy(s.Child), (World, Child: child)).Release();
        }
    }

    public (Vector3 Position, Quaternion Rotation) GetPointAt(float t)
    {
        int count = pathParent?.ChildCount ?? 0;
        if (count == 0) return (Transform.WorldPosition, Transform.WorldRotation);
        t = Math.Clamp(t, 0f, 1f) * (count - 1);
        int index = (int)MathF.Floor(t);
        var a = pathParent!.GetChild(index);
        if (index + 1 == count) return (a.WorldPosition, a.WorldRotation);
        var b = pathParent.GetChild(index + 1);
        float f = t - index;
        return (Vector3.Lerp(a.WorldPosition, b.WorldPosition, f), Quaternion.Lerp(a.WorldRotation, b.WorldRotation, f));
    }

    public (Vector3 Position, Quaternion Rotation) GetPointAtInWorldUnit(float wt) => GetPointAt(wt / m_WorldLength);

    public void UpdateWorldLength()
    {
        m_WorldLength = 0f;
        if (pathParent == null) return;
        for (int i = 1; i < pathParent.ChildCount; i++)
            m_WorldLength += Vector3.Distance(pathParent.GetChild(i - 1).WorldPosition, pathParent.GetChild(i).WorldPosition);
    }

    public float GetLength() =>
        pathParent!.GetChild(1).WorldPosition.Z - pathParent.GetChild(0).WorldPosition.Z;
}
