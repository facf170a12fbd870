/*
 * Guards the shipped balance from two sides: the files must equal the content tool's output, and a
 * bot must win floor one from a fresh save under six seeds. The played game keeps its state in the
 * statics Global and GameData, so the class belongs to a collection whose tests xUnit does not run
 * in parallel with each other.
 */
using Vellomar.Game.Tests.Battle;
using Vellomar.Game.Tests.Support;
using Vellomar.Tools.Content;

namespace Vellomar.Game.Tests.Content;

/// <summary>The shipped curve: what the content tool writes is what ships, and it opens gently.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedBalanceTests
{
    [Fact]
    public void The_content_tool_writes_the_shipped_content_byte_for_byte()
    {
        using var dir = new TempDir();
        ContentFiles.Write(dir.Path);
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var name in ContentFiles.Names())
            Assert.True(File.ReadAllBytes(Path.Combine(shipped, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir.Path, name))),
                name + " differs from what the content tool writes");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_fresh_hero_wins_floor_one(int seed)
    {
        using var dir = new TempDir();
        var session = GameSession.Create(new GameSessionOptions { DataDir = dir.Path, ClockUnixSeconds = GameBoot.StartClock, Seed = seed },
            new Vellomar.Engine.Services.SilentAudioOutput(), new Vellomar.Engine.Services.NoHostBridge());
        try
        {
            var bot = new Autoplayer();
            // At most 60 * 300 = 18000 steps of 1/60 second, five minutes of game time. A UI
            // manager that does not exist yet counts as no result shown.
            for (int frame = 0; frame < 60 * 300 && !(Global.uiManager?.Result.Object.ActiveSelf ?? false); frame++)
                session.Step(1f / 60f, bot.Next(session.World));
            Assert.True(Global.uiManager!.Result.Object.ActiveSelf, "no result after five minutes");
            Assert.Equal(1, GameData.saveData.Currfloor);
            Assert.Equal(3, Global.status);
        }
        finally
        {
            // Runs even when an assertion fails, and before the directory is disposed, so that the
            // session is closed while its data still exists.
            session.Shutdown();
        }
    }
}
