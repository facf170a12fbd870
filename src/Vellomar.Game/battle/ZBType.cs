namespace Vellomar.Game;

/// <summary>Equipment slot; the stored integer values matter.</summary>
public enum ZBType
{
    /// <summary>Armour: hit points.</summary>
    YF = 0,
    /// <summary>Weapon: attack.</summary>
    WQ = 1,
    /// <summary>Boots: speed.</summary>
    XZ = 2,
    /// <summary>Shield: defence.</summary>
    DP = 3,
}
