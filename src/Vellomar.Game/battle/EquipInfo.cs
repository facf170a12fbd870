using Vellomar.Engine.Assets;

namespace Vellomar.Game;

/// <summary>One piece of equipment the hero took from a box during the current level.</summary>
public sealed class EquipInfo
{
    public ZBType zbtype;
    public int num;
    public Sprite? sprite;
    /// <summary>The slot's key in the loot catalogue, used to find the picture of an upgraded piece.</summary>
    public string type;
    /// <summary>Set once the one-time current hit point bonus of <see cref="ZBType.YF"/> was granted.</summary>
    public bool IsGet;

    public EquipInfo(ZBType zbtype, int num, Sprite? sprite, string type)
    {
        this.zbtype = zbtype;
        this.num = num;
        this.sprite = sprite;
        this.type = type;
    }
}
