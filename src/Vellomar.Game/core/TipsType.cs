namespace Vellomar.Game;

/// <summary>Kind of a floating tip; the tip colours itself by it.</summary>
public enum TipsType
{
    good = 0,
    bad = 1,
    tips = 2,
}
