/*
 * Holds the shared hero reference, which PlayerBattle.OnCreated sets; null until then.
 */
namespace Vellomar.Game;

public static partial class Global
{
    public static PlayerBattle playerBattle = null!;
}
