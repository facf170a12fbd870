using System.Numerics;
using Raylib_cs;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Audio;

/// <summary>
/// Plays the engine's sound through the sound device. Looping sources stream (music), others play loaded
/// sounds; one-shots take a free copy of the sound so that they overlap. A clip whose file is missing or
/// unreadable stays silent and is logged once.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Counts the loaded sound itself and five aliases, so six plays of one clip can overlap and a
    /// seventh cuts one off.
    /// </summary>
    const int CopiesPerSound = 6;

    /// <summary>
    /// One per file path. Copies[0] owns the sample data and the rest are aliases of it; Next is
    /// where TakeCopy begins its search.
    /// </summary>
    sealed class Loaded
    {
        public Sound[] Copies = [];
        public int Next;
    }

    /// <summary>
    /// A value type: a lookup in _sources yields a copy, so a change counts only once it is written
    /// back, as SetVolume does. IsMusic tells which of Music and Sound is filled; the other stays
    /// at its default.
    /// </summary>
    struct SourceState
    {
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
        public float Volume;
    }

    readonly Log _log;
    /// <summary>
    /// A null value marks a file that failed to load and keeps it from being tried and logged
    /// again; _music works likewise.
    /// </summary>
    readonly Dictionary<string, Loaded?> _sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, Music?> _music = new(StringComparer.Ordinal);
    readonly Dictionary<int, SourceState> _sources = new();
    /// <summary>
    /// Ids that have played something. Stop leaves them here, so Update has to look each one up in
    /// _sources again.
    /// </summary>
    readonly List<int> _sourceIds = new();

    RaylibAudioOutput(Log log) => _log = log;

    /// <summary>The device's output, or silence (with one log line) when there is no device or sound is muted.</summary>
    public static IAudioOutput Open(bool mute, Log log, out RaylibAudioOutput? device)
    {
        // Set before the early returns: null tells the caller that there is nothing to update or
        // dispose.
        device = null;
        if (mute) return new SilentAudioOutput();
        // Without a device the native layers would each report it first; ours is the one line the player sees.
        // The window keeps its trace level at warnings; only this call runs at errors.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Silenced())
            Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no sound device could be opened; the game plays silently");
            return new SilentAudioOutput();
        }
        device = new RaylibAudioOutput(log);
        return device;
    }

    public void Play(int sourceId, AudioClip clip, bool loop, float volume)
    {
        // Comes before the load, so a clip that cannot be played still ends the source's previous
        // sound and leaves it without an entry.
        Stop(sourceId);
        var state = new SourceState { Volume = volume };
        if (loop)
        {
            var music = GetMusic(clip);
            if (music is null) return;
            state.IsMusic = true;
            state.Music = music.Value;
            state.Music.Looping = true;
            Raylib.SetMusicVolume(state.Music, volume);
            // The stream comes from the cache and may have been played before, so it is put back
            // to its start.
            Raylib.SeekMusicStream(state.Music, 0f);
            Raylib.PlayMusicStream(state.Music);
        }
        else
        {
            var sound = TakeCopy(clip);
            if (sound is null) return;
            state.Sound = sound.Value;
            Raylib.SetSoundVolume(state.Sound, volume);
            Raylib.PlaySound(state.Sound);
        }
        _sources[sourceId] = state;
        if (!_sourceIds.Contains(sourceId)) _sourceIds.Add(sourceId);
    }

    public void Stop(int sourceId)
    {
        if (!_sources.TryGetValue(sourceId, out var state)) return;
        if (state.IsMusic) Raylib.StopMusicStream(state.Music);
        else Raylib.StopSound(state.Sound);
        _sources.Remove(sourceId);
    }

    public void SetVolume(int sourceId, float volume)
    {
        if (!_sources.TryGetValue(sourceId, out var state)) return;
        state.Volume = volume;
        if (state.IsMusic) Raylib.SetMusicVolume(state.Music, volume);
        else Raylib.SetSoundVolume(state.Sound, volume);
        _sources[sourceId] = state;
    }

    /// <summary>
    /// A one-shot gets no entry in _sources, so Stop and SetVolume cannot reach it; its volume is
    /// settled here.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume, Vector3 position)
    {
        var sound = TakeCopy(clip);
        if (sound is null) return;
        Raylib.SetSoundVolume(sound.Value, volume);
        Raylib.PlaySound(sound.Value);
    }

    /// <summary>Feeds the music streams; call once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _sourceIds.Count; i++)
            if (_sources.TryGetValue(_sourceIds[i], out var s) && s.IsMusic)
                Raylib.UpdateMusicStream(s.Music);
    }

    Sound? TakeCopy(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip.FilePath, out var loaded))
        {
            loaded = LoadSound(clip);
            _sounds[clip.FilePath] = loaded;
        }
        if (loaded is null) return null;
        // Prefer a copy that is not playing; when all are busy, restart the oldest.
        for (int i = 0; i < loaded.Copies.Length; i++)
        {
            // With Next at 4 the search goes 4, 5, 0, 1, 2, 3; if 4 is busy and 5 is free, 5 is
            // returned and Next becomes 0.
            int index = (loaded.Next + i) % loaded.Copies.Length;
            if (!Raylib.IsSoundPlaying(loaded.Copies[index]))
            {
                loaded.Next = (index + 1) % loaded.Copies.Length;
                return loaded.Copies[index];
            }
        }
        var oldest = loaded.Copies[loaded.Next];
        loaded.Next = (loaded.Next + 1) % loaded.Copies.Length;
        return oldest;
    }

    Loaded? LoadSound(AudioClip clip)
    {
        // A missing file gives a default Sound, which fails the check below, so missing and
        // unreadable files share one path.
        var sound = File.Exists(clip.FilePath) ? Raylib.LoadSound(clip.FilePath) : default;
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error("sound \"" + clip.Name + "\" cannot be played (missing or unreadable: " + clip.FilePath + "); it stays silent");
            return null;
        }
        var copies = new Sound[CopiesPerSound];
        copies[0] = sound;
        for (int i = 1; i < copies.Length; i++) copies[i] = Raylib.LoadSoundAlias(sound);
        return new Loaded { Copies = copies };
    }

    Music? GetMusic(AudioClip clip)
    {
        // A hit may hold null, for music that failed earlier; it is returned without another try.
        if (_music.TryGetValue(clip.FilePath, out var music)) return music;
        var loaded = File.Exists(clip.FilePath) ? Raylib.LoadMusicStream(clip.FilePath) : default;
        if (Raylib.IsMusicValid(loaded)) music = loaded;
        else
        {
            music = null;
            _log.Error("music \"" + clip.Name + "\" cannot be played (missing or unreadable: " + clip.FilePath + "); it stays silent");
        }
        _music[clip.FilePath] = music;
        return music;
    }

    public void Dispose()
    {
        foreach (var l in _sounds.Values)
        {
            if (l is null) continue;
            // The aliases borrow the sample data of Copies[0], so they go before it.
            for (int i = l.Copies.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(l.Copies[i]);
            Raylib.UnloadSound(l.Copies[0]);
        }
        foreach (var m in _music.Values)
            if (m is not null) Raylib.UnloadMusicStream(m.Value);
        _sounds.Clear();
        _music.Clear();
        Raylib.CloseAudioDevice();
    }
}
