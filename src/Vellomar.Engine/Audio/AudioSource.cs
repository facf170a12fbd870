using System.Numerics;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine;

/// <summary>
/// One sound channel on an object: plays its <see cref="Clip"/> (looping or once) through the world's
/// audio output, and fires one-shots that overlap freely. Disabling it or deactivating its object stops it.
/// Sound runs on real time: pausing the game clock does not pause it.
/// </summary>
public sealed class AudioSource : Component
{
    static int s_lastSourceId;

    float _volume = 1f;
    [NotCopied] int _sourceId;
    [NotCopied] bool _playing;
    [NotCopied] double _startedAt;
    [NotCopied] AudioClip? _playingClip;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0..1; a change reaches a sound already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (_playing) World.Audio.SetVolume(SourceId, v);
        }
    }

    /// <summary>The id this source plays under on the audio output.</summary>
    public int SourceId => _sourceId != 0 ? _sourceId : _sourceId = Interlocked.Increment(ref s_lastSourceId);

    /// <summary>Playing its clip: a looping clip until stopped; a single pass until its length has gone by
    /// (a clip of unknown length counts as playing until stopped or replaced).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (Loop || _playingClip == null || _playingClip.LengthSeconds <= 0f) return true;
            if (World.Clock.RealTimeAsDouble - _startedAt < _playingClip.LengthSeconds) return true;
            _playing = false;
            return false;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what this source played.</summary>
    public void Play()
    {
        if (!CanSound("play")) return;
        if (Clip == null)
        {
            World.Log.Warning($"audio source on '{Object.PathName}' has no clip to play");
            return;
        }
        World.Audio.Play(SourceId, Clip, Loop, _volume);
        _playing = true;
        _playingClip = Clip;
        _startedAt = World.Clock.RealTimeAsDouble;
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _playingClip = null;
        World.Audio.Stop(SourceId);
    }

    /// <summary>Plays <paramref name="clip"/> once at this object's position with this source's volume times
    /// <paramref name="volumeScale"/>; it overlaps whatever else sounds and ends by itself.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound("play a one-shot")) return;
        World.Audio.PlayOneShot(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), Transform.WorldPosition);
    }

    /// <summary>A one-shot at a world position, without a source.</summary>
    public static void PlayClipAtPoint(World world, AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clip);
        world.Audio.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f), position);
    }

    bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Warning($"audio source on '{Object.PathName}' cannot {what}: it is disabled or its object is inactive");
        return false;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
