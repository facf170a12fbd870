namespace Vellomar.Game;

/// <summary>What the result panel pays for a won and for a lost level.</summary>
public sealed record SettlementData(int succesc_gold, int failed_gold, int succesc_gem, int failed_gem);
