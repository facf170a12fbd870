namespace Vellomar.Game;

/// <summary>What a treasure box offers.</summary>
public enum PropType
{
    JN = 0,
    ZB = 1,
    CF = 2,
}
