/*
 * Plays the game headless from key scripts alone and checks where the focus goes and what the
 * state dumps say. Each test hands a script to Play, which runs it through HeadlessRunner with a
 * FocusHost, a fixed seed and a fixed clock, on a data folder filled beforehand. Screenshot lines
 * become entries in FocusHost.Focus and dump lines become JSON elements, both in script order, so
 * the asserts address them by position. Adding or removing a dump line shifts the indices after
 * it.
 */
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Ui;

public class KeyboardPlayTests
{
    /// <summary>A headless host whose screenshot line notes the focused button instead of saving a picture.</summary>
    sealed class FocusHost : IScriptHost
    {
        /// <summary>
        /// Does the real start, stop and step, so the game runs as in other headless sessions and
        /// only Screenshot differs.
        /// </summary>
        readonly HeadlessScriptHost _inner = new();
        public List<string> Focus { get; } = new();
        public StringWriter Errors { get; } = new();
        public GameSession Start(GameSessionOptions options) => _inner.Start(options);
        public void Stop(GameSession session) => _inner.Stop(session);
        public bool Step(GameSession session, float deltaSeconds, in InputFrame input) => _inner.Step(session, deltaSeconds, input);
        public string? Screenshot(GameSession session, string path)
        {
            // An entry reads picture name, equals sign, object path, as in
            // start=Canvas/main/btn_start. A dash stands for no focused button.
            Focus.Add(Path.GetFileNameWithoutExtension(path) + "=" + (GameContext.Focus?.Focused?.Object.PathName ?? "-"));
            return null;
        }
    }

    /// <summary>
    /// Returns the exit code, the host with its focus notes and errors, and one element per dump.
    /// All of it is held in memory, so it can be read after the temporary folder is disposed on
    /// return.
    /// </summary>
    static (int Exit, FocusHost Host, List<System.Text.Json.JsonElement> Dumps) Play(string script, Action<IKeyValueStore>? seed = null)
    {
        using var work = new TempDir();
        string data = Path.Combine(work.Path, "data");
        // Seeding has to come before Run, which opens its session on the same data folder.
        if (seed != null) GameBoot.SeedStore(data, seed);
        string file = Path.Combine(work.Path, "keys.txt");
        File.WriteAllText(file, script);
        var host = new FocusHost();
        var output = new StringWriter();
        int exit = HeadlessRunner.Run(new GameSessionOptions { DataDir = data, Seed = 3, ClockUnixSeconds = GameBoot.StartClock }, file, output, host.Errors, host);
        // Each non-empty output line must be a complete JSON value, or Parse throws. Clone
        // detaches the element from its JsonDocument, so it stays valid on its own.
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (exit, host, dumps);
    }

    /// <summary>
    /// Seeds a save on floor 1 with enough Tili to start a run and far more gold than the 50 the
    /// talent costs.
    /// </summary>
    static void Rich(IKeyValueStore store)
    {
        var save = new SaveData { Level = 1, Currfloor = 1, Tili = 3, Gold = 5000, Gem = 500 };
        save.AllTalentState.Clear();
        // AddRange appends, hence the Clear before it. The list ends up with 38 entries, two at 1
        // and then 36 at 0; the purchase test raises index 1 from 1 to 2.
        save.AllTalentState.AddRange(new[] { 1, 1 }.Concat(Enumerable.Repeat(0, 36)));
        store.SetString(GameData.SaveKey, Json.Serialize(save, GameJson.Records.SaveData));
        store.SetInt(GameData.FirstGameKey, 1);
    }

    [Fact]
    public void A_whole_level_and_a_talent_purchase_are_played_with_keys_alone()
    {
        // The four dumps are the menu before the run, the result panel, the menu after the run and
        // the menu after the purchase.
        var script = """
            until main
            dump
            key Tab
            key Tab
            key Tab
            screenshot start.png
            key Enter
            until result
            wait 2
            dump
            key Down
            screenshot result.png
            key Down
            key Left
            screenshot back.png
            key Enter
            until main
            wait 0.5
            dump
            screenshot menu.png
            key Down
            key Right
            key Right
            screenshot talents-tab.png
            key Space
            wait 0.5
            screenshot talent-info.png
            key Down
            key Down
            key Down
            key Down
            screenshot talent.png
            key Enter
            wait 0.5
            screenshot detail.png
            key Enter
            wait 0.5
            dump
            """;
        var (exit, host, dumps) = Play(script, Rich);

        // The focus notes join the errors in the failure message, which shows how far a script got
        // before it stopped.
        Assert.True(exit == 0, host.Errors + string.Join("\n", host.Focus));
        Assert.Equal(
        [
            "start=Canvas/main/btn_start",
            "result=Canvas/result/Suc/bt_contine",
            "back=Canvas/result/Suc/bt_back",
            "menu=Canvas/main/top/btn_tili",
            "talents-tab=Canvas/main/bottom/root/btn_tf",
            "talent-info=Canvas/main/tfroot/btn_info",
            "talent=Canvas/main/tfroot/list/content/talent_row(Clone)/slot3/bg",
            "detail=Canvas/main/tfroot/CurrTalentInfo/btn_up",
        ], host.Focus);
        // Started on stamina, won, came back with the level's reward, then learnt the second talent.
        Assert.True(dumps[1].Panel("result"));
        Assert.Equal(dumps[0].SaveInt("Tili") - 1, dumps[1].SaveInt("Tili"));
        Assert.Equal(2, dumps[2].SaveInt("Currfloor"));
        var bought = dumps[3].GetProperty("save");
        // 体魄·一 costs 50 gold (tianfu.xml).
        Assert.Equal(dumps[2].SaveInt("Gold") - 50, bought.GetProperty("Gold").GetInt32());
        // Still at its seeded 1 after the run, so the 2 asserted next comes from the purchase.
        Assert.Equal(1, dumps[2].GetProperty("save").GetProperty("AllTalentState")[1].GetInt32());
        Assert.Equal(2, bought.GetProperty("AllTalentState")[1].GetInt32());
    }

    [Fact]
    public void The_pad_changes_lanes_pauses_with_Start_and_backs_out_with_B()
    {
        // The five dumps are the run under way, then the state after PadLeft, PadB, PadStart and
        // PadB again.
        var script = """
            until main
            key Tab
            key Tab
            key Tab
            key PadA
            wait 4
            dump
            key PadLeft
            wait 0.5
            dump
            key PadB
            dump
            key PadStart
            wait 0.1
            dump
            key PadB
            wait 0.1
            dump
            """;
        var (exit, host, dumps) = Play(script, Rich);

        Assert.True(exit == 0, host.Errors.ToString());
        static int Lane(System.Text.Json.JsonElement d) => d.GetProperty("hero").GetProperty("lane").GetInt32();
        static bool Paused(System.Text.Json.JsonElement d) => d.GetProperty("settings").GetProperty("paused").GetBoolean();
        // Lanes are numbered upward from the left, so this needs the hero outside the leftmost
        // lane at the first dump.
        Assert.Equal(Lane(dumps[0]) - 1, Lane(dumps[1]));
        // PadB in a running game does not pause it; after PadStart the same button lifts the
        // pause.
        Assert.False(Paused(dumps[2]));
        Assert.True(Paused(dumps[3]));
        Assert.False(Paused(dumps[4]));
    }

    [Fact]
    public void A_loot_choice_over_the_run_takes_the_arrows_and_the_hero_keeps_his_lane()
    {
        var script = """
            until main
            key Tab
            key Tab
            key Tab
            key Enter
            until box
            wait 1
            dump
            key Left
            key Right
            screenshot card.png
            key Enter
            wait 0.5
            screenshot after-card.png
            key Enter
            wait 0.5
            dump
            """;
        var (exit, host, dumps) = Play(script, store =>
        {
            // Rich is still needed for FirstGameKey. Its save is then replaced under the same key
            // by one that differs only in Currfloor, 4 instead of 1.
            Rich(store);
            var save = new SaveData { Level = 1, Currfloor = 4, Tili = 3, Gold = 5000, Gem = 500 };
            save.AllTalentState.Clear();
            save.AllTalentState.AddRange(new[] { 1, 1 }.Concat(Enumerable.Repeat(0, 36)));
            store.SetString(GameData.SaveKey, Json.Serialize(save, GameJson.Records.SaveData));
        });

        Assert.True(exit == 0, host.Errors + string.Join("\n", host.Focus));
        static int Lane(System.Text.Json.JsonElement d) => d.GetProperty("hero").GetProperty("lane").GetInt32();
        // The first Enter alone carries the focus from the StartSelect button to the one under
        // CurrSelect; no arrow is pressed in between.
        Assert.Equal(["card=Canvas/box/info_settlement/StartSelect/jn", "after-card=Canvas/box/info_settlement/CurrSelect/upgrade"], host.Focus);
        Assert.Equal(Lane(dumps[0]), Lane(dumps[1]));
        // The card has no title while the choice is still open, and has one after the two Enters.
        Assert.Equal("", dumps[0].GetProperty("box").GetProperty("card").GetProperty("title").GetString());
        Assert.NotEqual("", dumps[1].GetProperty("box").GetProperty("card").GetProperty("title").GetString());
    }
}
