namespace Vellomar.Game;

/// <summary>One level (floor) as defined by its resource.</summary>
public sealed class CurrInfo
{
    public required string floorName { get; init; }
    public required int StageNum { get; init; }
    /// <summary>Track pieces run per stage before its battle.</summary>
    public required int StageWayNum { get; init; }
    public required string ScenesName { get; init; }
    public required string PaodaoName { get; init; }
    public required SettlementData settlementdata { get; init; }
    /// <summary>Monsters placed on the track; the first entry's <see cref="MonsterData.Exp"/> is paid for every kill.</summary>
    public required List<MonsterData> littleMonster { get; init; }
    /// <summary>Enemies met at the stage ends, in order: the middle entries, then the boss entries.</summary>
    public required List<MonsterData> middleMonster { get; init; }
    /// <summary>Always empty: boss entries are appended to <see cref="middleMonster"/>.</summary>
    public List<MonsterData> boss { get; init; } = new();
    /// <summary>Where the entries stand in the file; null for a level made in code.</summary>
    public LevelSource? Source { get; init; }
}
