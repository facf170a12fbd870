using System.Numerics;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine.Services;

/// <summary>
/// Where sound goes. A source id names one channel (music, voice...) that plays one clip at a time;
/// one-shots play independently and end by themselves.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip from the beginning on the source, replacing what it played.</summary>
    void Play(int sourceId, AudioClip clip, bool loop, float volume);

    void Stop(int sourceId);

    void SetVolume(int sourceId, float volume);

    void PlayOneShot(AudioClip clip, float volume, Vector3 position);
}
