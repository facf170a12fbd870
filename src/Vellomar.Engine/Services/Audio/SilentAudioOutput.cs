using System.Numerics;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine.Services;

/// <summary>Plays nothing: for headless runs and machines without a sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(int sourceId, AudioClip clip, bool loop, float volume)
    {
    }

    public void Stop(int sourceId)
    {
    }

    public void SetVolume(int sourceId, float volume)
    {
    }

    public void PlayOneShot(AudioClip clip, float volume, Vector3 position)
    {
    }
}
