namespace Vellomar.Game;

/// <summary>One skill a boss drew for the current level.</summary>
public sealed class EnemySkillinfo
{
    /// <summary>Strength as a whole percentage (20 = +20 %).</summary>
    public float beishu;
    public JNType jNType;

    public EnemySkillinfo(JNType jntype, float beishu)
    {
        jNType = jntype;
        this.beishu = beishu;
    }
}
