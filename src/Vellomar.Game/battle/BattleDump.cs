/*
 * Adds a section to the state dump that reads the battle controller's current target on each
 * write, setting its live combat values beside what the HUD shows for the enemy.
 */
using System.Text.Json;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The runner's "boss" section: the boss being fought or last fought, or null.</summary>
public static class BattleDump
{
    public const string Key = "boss";

    public static void Register(StateDump dump) => dump.Register(Key, Write);

    static void Write(Utf8JsonWriter w)
    {
        var boss = Global.battleController?.currTarget;
        // IsAlive concerns the object, not hit points: a beaten boss whose object still exists is
        // written in full, with IsDie true.
        if (boss == null || !boss.IsAlive())
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("index", boss.index);
        w.WriteNumber("hp", boss.hp);
        w.WriteNumber("maxHp", boss.maxHp);
        w.WriteNumber("def", boss.def);
        w.WriteNumber("atk", boss.atk);
        w.WriteNumber("speed", boss.speed);
        w.WriteBoolean("IsDie", boss.IsDie);
        var hud = Global.uiManager?.GameRun;
        if (hud != null)
        {
            // A missing label gives a JSON null here, while a missing image leaves hpFill out
            // altogether.
            w.WriteString("hpText", hud.enemyhp_text?.Text);
            if (hud.enemyhp_image != null) w.WriteNumber("hpFill", hud.enemyhp_image.FillAmount);
        }
        w.WriteStartArray("skills");
        for (int i = 0; i < boss.currSkillInfos.Count; i++)
        {
            var s = boss.currSkillInfos[i];
            w.WriteStartObject();
            w.WriteString("kind", s.jNType.ToString());
            w.WriteNumber("beishu", s.beishu);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
