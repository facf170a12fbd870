/*
 * Boots the game for a test and steps it by hand at 60 frames per second, with no window or real
 * time involved. The constructor picks the data folder, seeds its store if asked and then creates
 * the session; the test drives it with Frames or Seconds and reads the journal, the audio events
 * and the game's statics.
 */
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game.Tests.Support;

/// <summary>The real game booted headless on a temp data folder, with its clock set and its events kept.</summary>
public sealed class GameBoot : IDisposable
{
    public const double StartClock = 1_000_000;
    readonly TempDir? _ownDir;

    public GameBoot(string? dataDir = null, double clock = StartClock, IHostBridge? host = null, string? resourcesDir = null, Action<IKeyValueStore>? seed = null, StoreDisk? disk = null)
    {
        // A folder made here is deleted by Dispose. One passed in stays with the caller, who can
        // boot again on the same data.
        if (dataDir == null) _ownDir = new TempDir();
        DataDir = dataDir ?? _ownDir!.Path;
        if (seed != null) SeedStore(DataDir, seed);
        Journal = new EventJournal { Enabled = true };
        Audio = new RecordingAudioOutput();
        var options = new GameSessionOptions { DataDir = DataDir, ClockUnixSeconds = clock, Journal = Journal, Seed = 7, StoreDisk = disk };
        if (resourcesDir != null) options.ResourcesDir = resourcesDir;
        Session = GameSession.Create(options, Audio, host ?? new NoHostBridge());
    }

    public string DataDir { get; }
    public GameSession Session { get; }
    public EventJournal Journal { get; }
    public RecordingAudioOutput Audio { get; }
    public World World => Session.World;
    public GameManager Game => GameManager.Instance!;
    public SaveData Save => GameData.saveData;

    /// <summary>Writes values into the data folder's store before the game reads it.</summary>
    public static void SeedStore(string dataDir, Action<IKeyValueStore> seed)
    {
        // The store is flushed and closed on return, before the session opens the same folder.
        using var store = new FileKeyValueStore(dataDir, new Log());
        seed(store);
        store.Flush();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Session.Step(1f / 60f);
    }

    /// <summary>
    /// Rounds to whole frames: 3.5 seconds give 210 steps.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public void Dispose()
    {
        // The session goes first, since it may still use the folder that is deleted next.
        Session.Shutdown();
        _ownDir?.Dispose();
    }
}
