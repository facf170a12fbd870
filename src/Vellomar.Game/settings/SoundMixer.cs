using System.Numerics;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// Sits between the game's sound calls and the device: every volume is scaled by the master volume and
/// by the music or effects volume (the music channel is the one named by <see cref="MusicSourceId"/>,
/// everything else is an effect), muting gives zero, and while a run is paused the music is lowered and
/// the other channels (the hero's steps) fall silent; one-shots (the overlay's clicks) still sound.
/// A change reaches the sounds already playing at once.
/// </summary>
public sealed class SoundMixer : IAudioOutput
{
    /// <summary>The music's share while the game is paused.</summary>
    public const float PausedMusic = 0.35f;

    readonly IAudioOutput _out;
    readonly Dictionary<int, float> _playing = new();
    float _master = 1f, _music = 1f, _effects = 1f;
    bool _mute, _lowered;

    public SoundMixer(IAudioOutput output) => _out = output ?? throw new ArgumentNullException(nameof(output));

    public IAudioOutput Output => _out;

    /// <summary>The source id of the music channel; 0 until the music player has one.</summary>
    public int MusicSourceId { get; set; }

    /// <summary>Silent for the whole session, whatever the settings say.</summary>
    public bool ForceMute { get; init; }

    public void Apply(GameSettings s)
    {
        _master = s.MasterVolume / 100f;
        _music = s.MusicVolume / 100f;
        _effects = s.EffectsVolume / 100f;
        _mute = s.Mute;
        Refresh();
    }

    /// <summary>A paused run: the music lowered, the other channels silent; false brings them back.</summary>
    public bool Paused
    {
        get => _lowered;
        set
        {
            if (_lowered == value) return;
            _lowered = value;
            Refresh();
        }
    }

    float Scale(int sourceId)
    {
        if (_mute || ForceMute) return 0f;
        if (sourceId != 0 && sourceId == MusicSourceId) return _master * _music * (_lowered ? PausedMusic : 1f);
        if (_lowered && sourceId >= 0) return 0f;
        return _master * _effects;
    }

    void Refresh()
    {
        foreach (var (id, volume) in _playing) _out.SetVolume(id, volume * Scale(id));
    }

    public void Play(int sourceId, AudioClip clip, bool loop, float volume)
    {
        _playing[sourceId] = volume;
        _out.Play(sourceId, clip, loop, volume * Scale(sourceId));
    }

    public void Stop(int sourceId)
    {
        _playing.Remove(sourceId);
        _out.Stop(sourceId);
    }

    public void SetVolume(int sourceId, float volume)
    {
        if (_playing.ContainsKey(sourceId)) _playing[sourceId] = volume;
        _out.SetVolume(sourceId, volume * Scale(sourceId));
    }

    public void PlayOneShot(AudioClip clip, float volume, Vector3 position) => _out.PlayOneShot(clip, volume * Scale(-1), position);
}
