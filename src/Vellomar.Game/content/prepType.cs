namespace Vellomar.Game;

/// <summary>The hero attribute a talent raises. Stored as these integers; there is no 0.</summary>
public enum prepType
{
    atk = 1,
    def = 2,
    /// <summary>Hit points.</summary>
    blood = 3,
    speed = 4,
    /// <summary>Critical-hit chance, percent.</summary>
    atk_Strike = 5,
    /// <summary>Critical-hit damage, percent.</summary>
    atk_damge = 6,
    /// <summary>Attack bonus, percent.</summary>
    atk_add = 7,
    /// <summary>Damage reduction, percent.</summary>
    def_add = 8,
}
