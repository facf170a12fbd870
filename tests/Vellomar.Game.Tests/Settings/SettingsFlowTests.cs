/*
 * Drives settings and pause through the running game in three ways: GameBoot with buttons clicked
 * by canvas path, a GameSession built by hand for start options, and HeadlessRunner scripts whose
 * dump lines are compared as JSON. Results are read from the recorded audio events, the settings
 * file, the dumps and the game's statics (GameContext, Global, MusicManger). Those statics belong
 * to the running session, so each boot must be shut down before the next one starts. The camera
 * test also installs static hooks on HeadlessRunner, which Dispose clears.
 */
using System.Numerics;
using System.Text.Json;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Settings;

/// <summary>The settings panel and the pause overlay in the real game: what reaches the sound output and the
/// camera, what a pause stops, and what survives a relaunch.</summary>
public sealed class SettingsFlowTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose()
    {
        // The hooks are static and capture locals of PlayARun; left set, they would run in later
        // tests' sessions too.
        HeadlessRunner.FrameInput = null;
        HeadlessRunner.SessionStarted = null;
        _dir.Dispose();
    }

    /// <summary>
    /// The path is relative to the canvas. A button that refuses the click fails the test here, and
    /// the extra frame lets the game act on the click before the caller looks.
    /// </summary>
    static void Press(GameBoot boot, string path)
    {
        var button = boot.World.FindPath(Panels.CanvasName + "/" + path)!.GetComponent<UIButton>()!;
        Assert.True(button.Click(), path + " does not react");
        boot.Frames(1);
    }

    /// <summary>
    /// Stop events are passed over, so the volume found is the last one the source was given.
    /// Throws when the source has had no other event.
    /// </summary>
    static AudioEvent LastFor(RecordingAudioOutput audio, int source) => audio.Events.Last(e => e.SourceId == source && e.Kind != AudioEventKind.Stop);

    [Fact]
    public void The_volumes_and_mute_of_the_panel_reach_the_sound_output_at_once()
    {
        using var boot = new GameBoot(_dir.Path);
        // 3.5 seconds are 210 frames, enough for the main menu to be up and its buttons to react.
        boot.Seconds(3.5f);
        int music = MusicManger.Instance!.Music.SourceId;
        Assert.Equal(0.4f, LastFor(boot.Audio, music).Volume, 3);

        Press(boot, "main/top/btn_settings");
        // One press takes 10 points off: master goes from 100 to 50, music from 100 to 70 and
        // effects from 100 to 90.
        for (int i = 0; i < 5; i++) Press(boot, "settings/master/minus");
        for (int i = 0; i < 3; i++) Press(boot, "settings/music/minus");
        Press(boot, "settings/effects/minus");

        // Music: its own 0.4 × master 0.5 × music 0.7, on the sound already playing.
        var now = LastFor(boot.Audio, music);
        Assert.Equal((AudioEventKind.SetVolume, 0.14f), (now.Kind, MathF.Round(now.Volume, 3)));
        MusicManger.Instance.PlaySound("click");
        // A one-shot follows the effects volume and not the music volume: 1 × master 0.5 × effects
        // 0.9 = 0.45. No frame runs after PlaySound, so the last event is the click.
        Assert.Equal(0.45f, boot.Audio.Events[^1].Volume, 3);

        Press(boot, "settings/mute/btn");
        Assert.Equal(0f, LastFor(boot.Audio, music).Volume);
        // Muted one-shots are still sent to the output, at volume 0, so there is a new event to
        // check.
        MusicManger.Instance.PlaySound("click");
        Assert.Equal(0f, boot.Audio.Events[^1].Volume);
        Assert.Contains("\"mute\": true", File.ReadAllText(Path.Combine(_dir.Path, GameSettings.FileName)));
    }

    [Fact]
    public void Mute_and_language_on_the_command_line_win_over_the_settings_for_the_session()
    {
        File.WriteAllText(Path.Combine(_dir.Path, GameSettings.FileName), """{ "mute": false, "masterVolume": 100 }""");
        var audio = new RecordingAudioOutput();
        // Built by hand because GameBoot has no parameters for Mute and Language.
        var session = GameSession.Create(new GameSessionOptions { DataDir = _dir.Path, ClockUnixSeconds = GameBoot.StartClock, Mute = true, Language = "en" }, audio, new NoHostBridge());
        try
        {
            for (int i = 0; i < 210; i++) session.Step(1f / 60f);
            MusicManger.Instance!.PlaySound("click");
            Assert.NotEmpty(audio.Events);
            // Covers the events from the first frame on, so a sound that starts before the mute
            // takes hold would fail the test.
            Assert.All(audio.Events, e => Assert.Equal(0f, e.Volume));
            // The two overrides show differently: Mute still reads the file's false although the
            // output is silent, while Language reads the session's "en".
            Assert.False(GameContext.Settings.Mute);
            Assert.Equal("en", GameContext.Settings.Language);
        }
        finally
        {
            // The session lives in statics, so it must be shut down even when an assertion above
            // fails.
            session.Shutdown();
        }
    }

    /// <summary>The bot plays the first seconds of a run; the camera's furthest move from its rest, and the rams.</summary>
    (float Moved, int Rams) PlayARun(string shake)
    {
        File.WriteAllText(Path.Combine(_dir.Path, GameSettings.FileName), "{ \"shake\": \"" + shake + "\" }");
        World? world = null;
        float moved = 0f;
        HeadlessRunner.SessionStarted = s => world = s.World;
        // Serves as a probe run for each frame; the argument is ignored and no input is given. It
        // keeps the largest distance seen between the camera's local position and shaker.tra.
        HeadlessRunner.FrameInput = _ =>
        {
            var shaker = Global.cameraShake;
            // Frames before the session exists, without a live shaker or with IsBoosBattle true
            // are left out of the measurement.
            if (world == null || !shaker.IsAlive() || TrackManager.s_Instance?.IsBoosBattle == true) return;
            moved = MathF.Max(moved, Vector3.Distance(shaker.Transform.LocalPosition, shaker.tra));
        };
        // Lies beside the data folder under that folder's unique name, so the data folder holds
        // just the settings and what the game itself writes.
        var script = Path.Combine(_dir.Path, "..", Path.GetFileName(_dir.Path) + ".txt");
        File.WriteAllText(script, "until gamerun\nwait 25\ndump\n");
        var output = new StringWriter();
        try
        {
            // The same seed, clock and bot in each call leave the shake setting as the intended
            // difference between runs.
            int exit = HeadlessRunner.Run(new GameSessionOptions { DataDir = _dir.Path, ClockUnixSeconds = GameBoot.StartClock, Seed = 5, Autoplay = true },
                script, output, new StringWriter());
            Assert.Equal(0, exit);
        }
        finally
        {
            File.Delete(script);
        }
        // The script dumps once, so the first output line is the whole result.
        var dump = JsonDocument.Parse(output.ToString().Split('\n')[0]).RootElement;
        int rams = dump.Events("contact").Count(e => e.GetProperty("contact").GetString() == PlayerCollider.MonsterTag);
        return (moved, rams);
    }

    [Fact]
    public void With_shake_off_a_ram_moves_no_camera_and_reduced_moves_it_less()
    {
        var off = PlayARun("off");
        // Without a ram the zero movement below would prove nothing.
        Assert.True(off.Rams > 0, "the bot rammed nothing");
        Assert.Equal(0f, off.Moved);

        // Empties the data folder so that the next run does not start from this run's save. It
        // must exist again at once, because PlayARun writes the settings into it before the game
        // starts.
        Directory.Delete(_dir.Path, recursive: true);
        Directory.CreateDirectory(_dir.Path);
        var full = PlayARun("full");
        Directory.Delete(_dir.Path, recursive: true);
        Directory.CreateDirectory(_dir.Path);
        var reduced = PlayARun("reduced");
        Assert.True(full.Moved > 0f && reduced.Moved > 0f && reduced.Moved < full.Moved, $"full {full.Moved}, reduced {reduced.Moved}");
    }

    static JsonElement Settings(JsonElement dump) => dump.GetProperty("settings");

    [Fact]
    public void A_pause_stops_game_time_and_the_stamina_countdown_and_the_run_resumes_exactly()
    {
        const string start = "until main\nclick btn_start\nuntil gamerun\nwait 4\n";
        // The key frames of a pause: P's press runs, its release is paused; Escape's press is paused, its release runs.
        var paused = ScriptRun.Of(start + "key P\ndump\nwait 10\ndump\nkey Escape\nwait 3\ndump\n", Path.Combine(_dir.Path, "paused"));
        // The two frames stand for the two key frames that ran in the other script, P's press and
        // Escape's release. Both runs therefore step 4 seconds, 2 frames and 3 seconds of game
        // time.
        var straight = ScriptRun.Of(start + "frames 2\nwait 3\ndump\n", Path.Combine(_dir.Path, "straight"));
        Assert.True(paused.Exit == 0, paused.Errors);
        Assert.True(straight.Exit == 0, straight.Errors);

        var (atPause, later, resumed) = (paused.Dumps[0], paused.Dumps[1], paused.Dumps[2]);
        Assert.True(Settings(atPause).GetProperty("paused").GetBoolean() && Settings(atPause).GetProperty("pauseShown").GetBoolean());
        // Exact equality is meant: ten seconds of pause may not add even one frame to the clock.
        Assert.Equal(atPause.GetProperty("t").GetDouble(), later.GetProperty("t").GetDouble());
        Assert.Equal(atPause.Text("countDown"), later.Text("countDown"));
        // Shows that the countdown was on screen, so the equal texts above are not those of an
        // idle field.
        Assert.True(atPause.GetProperty("texts").GetProperty("countDownActive").GetBoolean());
        Assert.Equal(atPause.GetProperty("hero").ToString(), later.GetProperty("hero").ToString());

        // After the pause the run is where it would be without one.
        Assert.False(Settings(resumed).GetProperty("paused").GetBoolean());
        var last = straight.Last;
        Assert.Equal(last.GetProperty("t").GetDouble(), resumed.GetProperty("t").GetDouble());
        // Sections are compared as raw JSON text, so a difference in any number or in the order of
        // members fails.
        foreach (var section in new[] { "save", "texts", "hero", "track" })
            Assert.Equal(last.GetProperty(section).ToString(), resumed.GetProperty(section).ToString());
    }

    [Fact]
    public void A_rebound_lane_key_survives_a_restart_and_a_key_bound_elsewhere_is_refused_with_a_tip()
    {
        // The first J binds the left lane. The second J is then taken by that lane, so the right
        // lane keeps Right and a tip appears. The three dumps are taken after the refusal, after
        // the relaunch on the same data, and during a run.
        var run = ScriptRun.Of("""
            until main
            click btn_settings
            click Canvas/settings/lane_left/btn
            key J
            click Canvas/settings/lane_right/btn
            key J
            key Escape
            dump
            restart
            until main
            dump
            click btn_start
            until gamerun
            wait 2
            key J
            wait 1
            dump
            """, Path.Combine(_dir.Path, "data"));
        Assert.True(run.Exit == 0, run.Errors);

        var (set, relaunched, played) = (run.Dumps[0], run.Dumps[1], run.Dumps[2]);
        Assert.Equal(("J", "Right"), (Settings(set).GetProperty("laneLeft").GetString(), Settings(set).GetProperty("laneRight").GetString()));
        Assert.Contains(set.Events("tip"), e => e.GetProperty("tip").GetString() == SettingsTexts.Get("key_taken"));
        // Escape closed the panel as its close button would.
        Assert.False(Settings(set).GetProperty("panelShown").GetBoolean());
        Assert.Equal("J", Settings(relaunched).GetProperty("laneLeft").GetString());
        // The relaunched game also acts on the key: one press of J leaves the hero in lane 0.
        Assert.Equal(0, played.GetProperty("hero").GetProperty("lane").GetInt32());
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so the game sees both press and
    /// release. In expressions this method's name hides the Key enum, which is why callers write
    /// Engine.Services.Key.
    /// </summary>
    static void Key(GameBoot boot, Key key)
    {
        var held = new KeySet();
        held.Add(key);
        boot.Session.Step(1f / 60f, new InputFrame { HeldKeys = held });
        boot.Frames(1);
    }

    [Fact]
    public void Being_away_pauses_only_a_run_and_only_the_player_resumes_it()
    {
        using var boot = new GameBoot(_dir.Path);
        boot.Seconds(3.5f);
        var pause = GameContext.Pause!;
        // In the menu there is nothing to pause: the window steps nothing while away instead.
        Assert.False(pause.Pause("focus"));

        Press(boot, "main/btn_start");
        boot.Seconds(3f);
        Assert.True(pause.Pause("gamepad"));
        int music = MusicManger.Instance!.Music.SourceId;
        // Paused music keeps playing at a share of its volume, 0.4 × PausedMusic, with master and
        // music still at 100.
        Assert.Equal(0.4f * SoundMixer.PausedMusic, LastFor(boot.Audio, music).Volume, 3);
        double t = boot.World.Clock.TimeAsDouble;
        float lane = Global.playerController.m_CurrentLane;
        boot.Seconds(5f);
        // Left would change the lane in a live run; here it must be swallowed by the pause.
        Key(boot, Engine.Services.Key.Left);
        Assert.True(pause.IsPaused && boot.World.FindPath("Canvas/pause") != null);
        Assert.Equal((t, lane), (boot.World.Clock.TimeAsDouble, Global.playerController.m_CurrentLane));
        Assert.Contains(boot.Journal.Events, e => e.StartsWith("{\"pause\":\"gamepad\"", StringComparison.Ordinal));
        // Coming back (focus again) resumes nothing by itself; Continue does.
        Assert.True(pause.Pause("focus"));
        Press(boot, "pause/btn_continue");
        // The clock stood at t, so some frames must run after Continue before it can be seen to
        // pass t.
        boot.Frames(2);
        Assert.False(pause.IsPaused);
        Assert.True(boot.World.Clock.TimeAsDouble > t);
        Assert.Equal(0.4f, LastFor(boot.Audio, music).Volume, 3);
    }

    [Fact]
    public void Outside_a_run_Escape_presses_the_topmost_panels_back_button()
    {
        using var boot = new GameBoot(_dir.Path);
        boot.Seconds(3.5f);
        Global.status = 2;
        // Brings the result panel up by message, which spares the test from playing a run to its
        // end. The settings are then opened on top of it, giving two layers to close.
        Panels.Send(p => p.ShowPanel("result"));
        boot.Frames(1);
        Press(boot, "main/top/btn_settings");

        Key(boot, Engine.Services.Key.Escape);
        Assert.False(GameContext.Pause!.Settings!.IsOpen);
        // The first Escape may close just the settings; the result panel beneath must survive it.
        Assert.True(Global.uiManager.Result.Object.ActiveSelf);

        // With the settings gone the result panel is topmost, and its back button also puts the
        // status back to 0.
        Key(boot, Engine.Services.Key.Escape);
        Assert.False(Global.uiManager.Result.Object.ActiveSelf);
        Assert.Equal(0, Global.status);
    }
}
