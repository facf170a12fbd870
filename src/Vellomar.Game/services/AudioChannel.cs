/*
 * Holds a clip, a loop flag and a volume, and passes them to the world's audio output under the
 * channel's own Id. Clip and Loop reach the output only with the next Play, while Volume is sent
 * as soon as it is set.
 */
using Vellomar.Engine;
using Vellomar.Engine.Assets;

namespace Vellomar.Game;

/// <summary>One sound channel of the world's audio output: a clip at a time, with loop and volume.</summary>
public sealed class AudioChannel
{
    static int _nextId = 1;
    readonly World _world;
    float _volume = 1f;

    public AudioChannel(World world)
    {
        _world = world;
        // Increment returns the raised value, so the first channel gets Id 2; it is atomic, so
        // channels made on different threads get different numbers.
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            _world.Audio.SetVolume(Id, value);
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        _world.Audio.Play(Id, Clip, Loop, _volume);
        IsPlaying = true;
    }

    public void Stop()
    {
        _world.Audio.Stop(Id);
        IsPlaying = false;
    }
}
