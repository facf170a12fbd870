namespace Vellomar.Tools.Content;

sealed record Award(int Type, int Num, int Prop, string Icon, string Name);

/// <summary>
/// The ten wheel slots. Type 0 is a plain slot, 2 a rich one, 1 the single big prize that
/// every tenth spin pays for sure; weights add up to 100.
/// </summary>
static class Lottery
{
    public const int Number = 10;

    public static List<Award> Build() => new()
    {
        Gold(0, 1000, 20),
        Gem(0, 10, 15),
        Gold(0, 2000, 15),
        Gem(2, 50, 8),
        Gold(0, 3000, 12),
        Gem(1, 300, 2),
        Gold(0, 1500, 15),
        Gem(0, 20, 8),
        Gold(2, 8000, 4),
        Gem(2, 100, 1),
    };

    static Award Gold(int type, int num, int prop) => new(type, num, prop, "jinbi", "gold");
    static Award Gem(int type, int num, int prop) => new(type, num, prop, "zhuanshi", "gem");
}
