namespace Vellomar.Game;

/// <summary>What the hero and a boss share as combatants. Callers use the concrete classes.</summary>
public interface Battle
{
    void InitData();
    void start_battle();
    void ondamge(bool isStrick, bool IsUnique);
    void _atk();
    void playbatk(bool isStrick);
    void refresh();
}
