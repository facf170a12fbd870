using Vellomar.Engine.Assets;

namespace Vellomar.Game;

/// <summary>One skill the hero took from a box during the current level.</summary>
public sealed class SkillInfo
{
    public JNType jntype;
    /// <summary>A fraction (0.25 = 25 %) for every kind but <see cref="JNType.MJ_SKILL"/>, whose value is added to speed.</summary>
    public float beishu;
    public Sprite? sprite;
    /// <summary>Set once the one-time current hit point bonus of <see cref="JNType.SQ_SKILL"/> was granted.</summary>
    public bool IsGet;

    public SkillInfo(JNType jntype, float beishu, Sprite? sprite)
    {
        this.jntype = jntype;
        this.beishu = beishu;
        this.sprite = sprite;
    }
}
