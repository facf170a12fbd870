/*
 * Runs whole headless sessions with the bot playing and judges them by their printed JSON.
 * Autoplay writes the script, calls HeadlessRunner and returns the exit code, the parsed lines and
 * the error text; dumps come first and the bot's summary is the last line. The class belongs to
 * the GameStatics collection, whose tests xUnit runs one after another, because the game keeps its
 * state in statics.
 */
using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;
using Xunit.Abstractions;

namespace Vellomar.Game.Tests.Battle;

/// <summary>The bot plays the real game headless for a game hour.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Expects one JSON document per output line and throws on a line that isn't. Clone detaches an
    /// element from its document, so the lines can be used after the call.
    /// </summary>
    static (int Exit, List<JsonElement> Lines, string Errors) Autoplay(string dataDir, int seed, double seconds, string? script = null)
    {
        var options = new GameSessionOptions { DataDir = dataDir, ClockUnixSeconds = GameBoot.StartClock, Seed = seed, Autoplay = true, Seconds = seconds };
        string? file = null;
        if (script != null)
        {
            // Lies beside the data directory, not in it, so removing that directory would leave
            // the script behind; the finally block deletes it.
            file = dataDir + ".script";
            File.WriteAllText(file, script);
        }
        try
        {
            var stdout = new StringWriter();
            var errors = new StringWriter();
            int exit = HeadlessRunner.Run(options, file, stdout, errors);
            var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
            return (exit, lines, errors.ToString());
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_hour_of_play_wins_and_loses_levels_keeps_the_store_consistent_and_the_scene_bounded(int seed)
    {
        using var dir = new TempDir();
        // The script's dumps run while the bot plays.
        var (exit, lines, errors) = Autoplay(dir.Path, seed, 3600, "wait 1800\ndump\n");
        Assert.True(exit == 0, errors);
        var summary = lines[^1].GetProperty("autoplay");
        output.WriteLine(summary.ToString());
        int won = summary.GetProperty("won").GetInt32(), lost = summary.GetProperty("lost").GetInt32();
        int objects = summary.GetProperty("objects").GetInt32();
        // The last argument is a number of decimals, so the time must round to 3600.
        Assert.Equal(3600, summary.GetProperty("t").GetDouble(), 0);
        Assert.True(won >= 5, "won " + won);
        Assert.True(lost >= 1, "lost " + lost);
        Assert.InRange(objects, 1, 2000);

        var half = lines[0];
        Assert.Equal(1800, half.GetProperty("t").GetDouble(), 1);
        // The last line is the summary and is left out; the dumps before it carry the log events.
        Assert.DoesNotContain(lines.SkipLast(1).SelectMany(d => d.Events("log")), e => e.GetProperty("log").GetString() == "exception");
        // The record on disk is the record the game ended with; a win not yet left has not advanced the stage.
        var store = new FileKeyValueStore(dir.Path, new Log());
        var save = Json.Deserialize(store.GetString(GameData.SaveKey), GameJson.Records.SaveData);
        Assert.Equal(summary.GetProperty("floor").GetInt32(), save.Currfloor);
        Assert.Equal(summary.GetProperty("level").GetInt32(), save.Level);
        // After 5 wins the stored stage is 5 if the last win has not been left yet, otherwise 6.
        Assert.InRange(save.Currfloor, won, won + 1);
        Assert.InRange(save.Tili, 0, 3);
        Assert.True(save.Gold > 0 && save.Gem > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Rams_are_a_real_share_of_the_monsters_that_die_in_ten_minutes(int seed)
    {
        using var dir = new TempDir();
        // The dump comes half a second before the end, so that it covers nearly the whole run and
        // is still printed before the session stops.
        var (exit, lines, errors) = Autoplay(dir.Path, seed, 600, "wait 599.5\ndump\n");
        Assert.True(exit == 0, errors);
        var sounds = lines[0].Events("sound").Select(e => e.GetProperty("sound").GetString()).ToList();
        // Every death throws the monster off; only a ram makes the ram sound.
        int died = sounds.Count(s => s == "monster_fly"), rammed = sounds.Count(s => s == "zhuangji");
        output.WriteLine("died " + died + ", rammed " + rammed);
        Assert.True(died >= 30, "died " + died);
        // Multiplied instead of divided to keep integer division from rounding: 3 of 30 passes, 3
        // of 31 does not.
        Assert.True(rammed * 10 >= died, "rammed " + rammed + " of " + died);
    }
}
