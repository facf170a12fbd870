namespace Vellomar.Game;

/// <summary>Where in its file each part of a level was read, so a later check can point at the element.</summary>
/// <param name="Little">Location of each little-monster entry, in list order.</param>
/// <param name="Middle">Location of each stage-end enemy, in list order (middle entries, then boss entries).</param>
/// <param name="Win">The settlement element that gave the win rewards, if any.</param>
/// <param name="Loss">The settlement element that gave the loss rewards, if any.</param>
public sealed record LevelSource(List<string> Little, List<string> Middle, string? Win, string? Loss);
