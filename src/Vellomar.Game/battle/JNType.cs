namespace Vellomar.Game;

/// <summary>Skill kind; the stored integer values matter (saved offers, tables).</summary>
public enum JNType
{
    /// <summary>暴击: critical chance.</summary>
    BJ_SKILL = 0,
    /// <summary>连击: double hit (hero) or volley (boss) chance.</summary>
    LJ_SKILL = 1,
    /// <summary>敏捷: speed, an absolute bonus.</summary>
    MJ_SKILL = 2,
    /// <summary>神力: attack multiplier.</summary>
    SL_SKILL = 3,
    /// <summary>身强: hit point multiplier.</summary>
    SQ_SKILL = 4,
    /// <summary>体壮: defence multiplier.</summary>
    TZ_SKILL = 5,
}
