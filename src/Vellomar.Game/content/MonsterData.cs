namespace Vellomar.Game;

/// <summary>One monster entry of a level: a little monster on the track or a boss at a stage end.</summary>
/// <param name="Name">Template name under "Prefabs/".</param>
/// <param name="Level">Monster level; a boss's battle values derive from it.</param>
/// <param name="Exp">Experience the monster gives.</param>
/// <param name="Skillnum">How many skills a boss draws (0 to 4).</param>
/// <param name="Skillprop">Whole percentage every drawn skill adds.</param>
/// <param name="mat_name">Material variant under "Materials/": the name, "_" and the colour text.</param>
/// <param name="Ischange">True when the colour reads as 1: the boss wears the variant.</param>
public sealed record MonsterData(string Name, int Level, int Exp, int Skillnum, int Skillprop, string mat_name, bool Ischange);
