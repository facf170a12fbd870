using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Runs the boss battles of a level. For now it holds the level's boss objects; the fight itself follows.</summary>
[CreationOrder(-80)]
public sealed class BattleController : Component
{
    /// <summary>Where a boss waits, out of sight, until its battle.</summary>
    public static readonly Vector3 WaitingPlace = new(0f, -10f, 0f);

    public int index_boss;
    public int end_index;
    [NotCopied] public List<SceneObject> Allenemy = new();

    protected override void OnCreated() => Global.battleController = this;

    /// <summary>Replaces the bosses by those of the current level, one per boss entry with a matching template.</summary>
    public void ReadInfo()
    {
        for (int i = 0; i < Allenemy.Count; i++) World.Destroy(Allenemy[i]);
        Allenemy = new List<SceneObject>();
        var entries = MapInfo.currInfo!.middleMonster;
        var halfTurn = Quaternion.Normalize(new Quaternion(0f, 270f, 0f, 0f));
        for (int i = 0; i < entries.Count && i < MapInfo.allmiddleMonster.Count; i++)
        {
            var template = MapInfo.allmiddleMonster[i];
            if (template.Name != entries[i].Name) continue;
            var boss = World.Instantiate(template, Transform);
            boss.Transform.LocalPosition = WaitingPlace;
            boss.Transform.WorldRotation = halfTurn;
            Allenemy.Add(boss);
        }
        end_index = Allenemy.Count - 1;
        index_boss = 0;
    }
}
