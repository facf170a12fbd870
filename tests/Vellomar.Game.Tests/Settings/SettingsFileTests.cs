/*
 * Loads GameSettings from a real temp folder and judges the result by its properties, the files
 * left on disk and the log lines. The Load helper writes the text, loads it and then delivers the
 * log's pending messages, which the constructor's subscriber gathers in _lines. Tests about saving
 * call GameSettings.Load directly, so that they can start without a file or with a failing disk.
 * xUnit makes a new instance for each case, so the folder, log and lines start empty.
 */
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Settings;

/// <summary>settings.json: what a damaged or hand-edited file leaves in force, and what is written back.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new();
    readonly List<string> _lines = new();

    /// <summary>
    /// One entry per message, so Assert.Single(_lines) counts messages and not the problems named
    /// in them.
    /// </summary>
    public SettingsFileTests() => _log.SubscribeAnyThread(m => _lines.Add(m.Level + ": " + m.Text));

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    string FilePath => Path.Combine(_dir.Path, GameSettings.FileName);

    GameSettings Load(string text)
    {
        File.WriteAllText(FilePath, text);
        var s = GameSettings.Load(_dir.Path, _log);
        _log.DeliverPending();
        return s;
    }

    [Fact]
    public void Wrong_types_unknown_keys_and_values_out_of_range_fall_back_alone_with_one_log_line()
    {
        // Five entries are good and six are bad. The bad ones show different faults: 250 is over
        // the range, "loud" is text for a number, 1 is a number for a boolean, and Escape is a
        // real key that a lane may not take. "en" differs from the default "zh", so it shows that
        // a good value survives beside bad ones.
        var s = Load("""
            { "masterVolume": 40, "musicVolume": 250, "effectsVolume": "loud", "mute": true, "shake": "wobbly",
              "fullScreen": 1, "language": "en", "laneLeft": "J", "laneRight": "Escape", "showFps": true, "colour": "red" }
            """);

        Assert.Equal((40, 100, 100, true, ShakeMode.Full, true, "en", Key.J, Key.Right, true),
            (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.Mute, s.Shake, s.FullScreen, s.Language, s.LaneLeft, s.LaneRight, s.ShowFps));
        var line = Assert.Single(_lines);
        foreach (var key in new[] { "musicVolume", "effectsVolume", "shake", "fullScreen", "laneRight", "colour" }) Assert.Contains(key, line);
        Assert.DoesNotContain("masterVolume", line);
        // The file is kept as it was until the player changes something.
        Assert.Contains("colour", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_that_does_not_read_is_moved_aside_and_the_defaults_used(string text)
    {
        // The case "[1, 2]" is valid JSON with an array at its root, so parsing without an error
        // is not enough for a file to count as read.
        var s = Load(text);

        Assert.Equal((100, false, ShakeMode.Full, "zh", Key.Left, Key.Right), (s.MasterVolume, s.Mute, s.Shake, s.Language, s.LaneLeft, s.LaneRight));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, GameSettings.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(_lines));
    }

    [Fact]
    public void Both_lanes_on_one_key_give_the_default_keys()
    {
        // J alone would be a good left key. The clash drops both entries, not just the second one.
        var s = Load("""{ "laneLeft": "J", "laneRight": "J" }""");
        Assert.Equal((Key.Left, Key.Right), (s.LaneLeft, s.LaneRight));
        Assert.Single(_lines);
    }

    [Fact]
    public void A_change_is_written_at_once_and_reads_back()
    {
        // No save call follows: the setters and TryRebind write by themselves, and the second Load
        // has just the file to learn from.
        var s = GameSettings.Load(_dir.Path, _log);
        s.MusicVolume = 30;
        s.Shake = ShakeMode.Off;
        Assert.True(s.TryRebind(left: false, Key.L));
        s.Language = GameSettings.English;

        var again = GameSettings.Load(_dir.Path, _log);
        Assert.Equal((30, ShakeMode.Off, Key.L, "en"), (again.MusicVolume, again.Shake, again.LaneRight, again.Language));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_lines);
    }

    /// <summary>
    /// Fails at the write itself, with a text that the test can find again in the log.
    /// </summary>
    sealed class FullDisk : StoreDisk
    {
        public override void Write(string path, ReadOnlySpan<byte> bytes, bool sync) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_disk_that_cannot_be_written_keeps_the_change_for_the_session_and_says_so()
    {
        // Starting from 60 tells the two outcomes apart: the property must become 20 while the
        // file keeps its exact old text.
        File.WriteAllText(FilePath, """{ "musicVolume": 60 }""");
        var s = GameSettings.Load(_dir.Path, _log, new FullDisk());
        s.MusicVolume = 20;
        _log.DeliverPending();

        Assert.Equal(20, s.MusicVolume);
        Assert.Contains("No space left", Assert.Single(_lines));
        Assert.Equal("""{ "musicVolume": 60 }""", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData(true, Key.Right)]   // the other lane's key
    [InlineData(true, Key.Escape)]  // the pause
    [InlineData(false, Key.A)]      // the fixed left-hand key
    [InlineData(false, Key.F11)]    // full screen
    [InlineData(true, Key.None)]
    public void A_key_bound_elsewhere_is_refused_and_nothing_changes(bool left, Key key)
    {
        // The folder starts without a settings file, so its absence at the end proves that the
        // refused rebind wrote nothing.
        var s = GameSettings.Load(_dir.Path, _log);
        Assert.False(s.TryRebind(left, key));
        Assert.NotNull(s.RebindProblem(left, key));
        Assert.Equal((Key.Left, Key.Right), (s.LaneLeft, s.LaneRight));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void The_session_language_shows_until_the_player_picks_one_and_is_never_written()
    {
        var s = GameSettings.Load(_dir.Path, _log);
        s.SessionLanguage = "en";
        // Changing another setting forces a write while the session language is in force, which
        // would expose an "en" leaking into the file.
        s.MasterVolume = 50;
        Assert.Equal("en", s.Language);
        Assert.Contains("\"zh\"", File.ReadAllText(FilePath));

        // "fr" is not accepted as a language, so Language gives the stored "zh" again.
        s.SessionLanguage = "fr";
        Assert.Equal("zh", s.Language);
    }
}
