/*
 * Boots the game once in a class fixture and shares it among the cases. Each level case first
 * looks its names up among the world's templates and then builds the level with ReadInfo. That
 * fills static lists, so the counts match only if nothing of the level built before remains.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Flows;

/// <summary>Every template a shipped level names exists in the booted game, and the level builds.</summary>
public sealed class ShippedTemplateTests : IClassFixture<ShippedTemplateTests.Booted>
{
    public sealed class Booted : IDisposable
    {
        public GameBoot Game { get; } = new();
        public void Dispose() => Game.Dispose();
    }

    readonly GameBoot _game;

    public ShippedTemplateTests(Booted booted) => _game = booted.Game;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        // Covers levels 1 to 30; a level added beyond that is checked only once this bound is
        // raised.
        for (int n = 1; n <= 30; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_names_only_existing_templates_and_builds(int n)
    {
        var level = MapInfo.AllMapInfo[n];
        var names = new List<string> { level.ScenesName, level.PaodaoName };
        names.AddRange(level.littleMonster.Select(m => m.Name));
        names.AddRange(level.middleMonster.Select(m => m.Name));
        foreach (var name in names)
            Assert.True(_game.World.TryGetTemplate("Prefabs/" + name, out _), $"MapInfo/{n} names \"{name}\", which has no template");

        // Built after the name check, so a missing template is reported with its level and name.
        MapInfo.ReadInfo(n);
        Assert.Equal(level.middleMonster.Count, Global.battleController.Allenemy.Count);
        Assert.Equal(level.littleMonster.Count, MapInfo.allListtleMonster.Count);
    }

    [Fact]
    public void The_wheel_has_ten_awards_and_one_big_prize()
    {
        Assert.Equal(10, MapInfo.AllGift.Count);
        // The prop values must add up to 100, so changing one award means balancing another.
        Assert.Equal(100, MapInfo.AllGift.Sum(g => g.prop));
        Assert.Equal(1, MapInfo.Biggift!.ditu_type);
        Assert.Contains(MapInfo.AllGift, g => g.name == "gold");
        Assert.Contains(MapInfo.AllGift, g => g.name == "gem");
    }
}
