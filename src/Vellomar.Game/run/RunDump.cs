/*
 * Writes a JSON snapshot of the current run: Register hands the dump one callback per section, and
 * each reads the live objects at the moment it is called. The track section lists pieces by
 * ascending z and relies on CountCargo for what stands on each. The hero section gathers lane, hit
 * points, combat figures and animation state. Without a track manager the track section is null,
 * whereas the hero section leaves out the fields whose source is missing.
 */
using System.Text.Json;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The runner's dump sections "track" and "hero".</summary>
public static class RunDump
{
    /// <summary>
    /// Scratch list reused by WriteTrack and emptied at its end, so no piece stays referenced
    /// between dumps.
    /// </summary>
    static readonly List<SceneObject> Pieces = new();

    public static void Register(StateDump dump)
    {
        dump.Register("track", WriteTrack);
        dump.Register("hero", WriteHero);
    }

    static void WriteTrack(Utf8JsonWriter w)
    {
        var track = TrackManager.s_Instance;
        if (track == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteBoolean("m_IsMoving", track.m_IsMoving);
        w.WriteBoolean("IsBoosBattle", track.IsBoosBattle);
        // This key and the next differ only in case, so readers must match case exactly. With 5
        // pieces per stage the mark is 7, and the counter, starting at 2, reaches it after 5
        // counted recycles.
        w.WriteNumber("stageWayNum", track.stageWayNum);
        w.WriteNumber("StageWayNum", track.StageWayNum);
        w.WriteBoolean("havexiangzi", track.havexiangzi);
        w.WriteStartArray("pieces");
        track.World.FindAllWithTag("paodao", Pieces);
        Pieces.Sort((a, b) => a.Transform.WorldPosition.Z.CompareTo(b.Transform.WorldPosition.Z));
        for (int i = 0; i < Pieces.Count; i++)
        {
            var segment = Pieces[i].GetComponent<TrackSegment>();
            if (segment == null) continue;
            CountCargo(segment, out int monsters, out bool box);
            w.WriteStartObject();
            w.WriteNumber("z", Math.Round(Pieces[i].Transform.WorldPosition.Z, 3));
            w.WriteNumber("monsters", monsters);
            w.WriteBoolean("box", box);
            w.WriteBoolean("recycled", segment.IsToTheEnd);
            w.WriteEndObject();
        }
        Pieces.Clear();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Live monsters (not dying) and whether a box is on the piece.</summary>
    public static void CountCargo(TrackSegment segment, out int monsters, out bool box)
    {
        monsters = 0;
        box = false;
        var root = segment.objectRoot;
        if (root == null) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var o = root.GetChild(i).Owner;
            // Destruction is deferred to the frame's end, so a doomed object can still be a child
            // here.
            if (o.IsDestroyed || o.IsDestroyPending) continue;
            if (o.CompareTag(PlayerCollider.BoxTag)) box = true;
            else if (o.CompareTag(PlayerCollider.MonsterTag) && o.GetComponent<Monster>() is { IsDie: false }) monsters++;
        }
    }

    static void WriteHero(Utf8JsonWriter w)
    {
        var lanes = Global.playerController;
        var hud = Global.uiManager?.GameRun;
        var battle = Global.playerBattle;
        w.WriteStartObject();
        if (lanes != null)
        {
            w.WriteNumber("lane", lanes.m_CurrentLane);
            // The lane changes at once while the slot glides after it: with a lane offset of 1, a
            // hop from lane 1 to 2 takes slotX from 0 to 1 over several frames.
            if (lanes.characterCollider.IsAlive()) w.WriteNumber("slotX", Math.Round(lanes.characterCollider!.Transform.LocalPosition.X, 3));
        }
        if (hud != null)
        {
            w.WriteNumber("hp", hud.playercurr_hp);
            w.WriteNumber("maxHp", hud.playermax_hp);
            w.WriteString("hpText", hud.playerhp_text?.Text);
            if (hud.playerhp_image != null) w.WriteNumber("hpFill", hud.playerhp_image.FillAmount);
        }
        if (battle != null)
        {
            w.WriteNumber("atk", battle.atk);
            w.WriteNumber("def", battle.def);
            w.WriteNumber("speed", battle.speed);
            w.WriteBoolean("attacking", battle.Attacking);
        }
        var animator = TrackManager.s_Instance?.animator;
        if (animator != null) w.WriteString("state", animator.CurrentState);
        w.WriteNumber("level", GameData.saveData.Level);
        w.WriteEndObject();
    }
}
