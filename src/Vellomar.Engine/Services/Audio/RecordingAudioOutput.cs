/*
 * Stores each audio call as an AudioEvent in call order, for a test to read through Events and
 * reset with Clear. Values a call does not carry get fixed fillers, such as a null clip for a
 * stop.
 */
using System.Numerics;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine.Services;

/// <summary>Plays nothing and keeps every call, so tests can check what would have sounded.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> _events = [];

    /// <summary>
    /// A live view: later calls appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    public void Clear() => _events.Clear();

    public void Play(int sourceId, AudioClip clip, bool loop, float volume) =>
        _events.Add(new AudioEvent(AudioEventKind.Play, sourceId, clip, loop, volume, default));

    public void Stop(int sourceId) =>
        _events.Add(new AudioEvent(AudioEventKind.Stop, sourceId, null, false, 0f, default));

    public void SetVolume(int sourceId, float volume) =>
        _events.Add(new AudioEvent(AudioEventKind.SetVolume, sourceId, null, false, volume, default));

    public void PlayOneShot(AudioClip clip, float volume, Vector3 position) =>
        _events.Add(new AudioEvent(AudioEventKind.OneShot, -1, clip, false, volume, position));
}
