namespace Vellomar.Game.Tests.Support;

/// <summary>The game's statics are one per process: tests that boot the game run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}
