namespace Vellomar.Game;

/// <summary>Texts made from a kind and a number, each made once: for texts that depend on nothing else and are
/// shown again and again (the treasure box's roll).</summary>
public sealed class NumberTexts
{
    readonly Dictionary<(int Table, int Kind, int Number), string> _made = new();

    public string Get(int table, int kind, int number, Func<int, int, string> make)
    {
        if (!_made.TryGetValue((table, kind, number), out var text)) _made[(table, kind, number)] = text = make(kind, number);
        return text;
    }
}
