using System.Numerics;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine.Services;

public enum AudioEventKind
{
    Play,
    Stop,
    SetVolume,
    OneShot,
}

/// <summary>One call made on an audio output. Source id is -1 for one-shots; clip is null for stop and volume.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int SourceId, AudioClip? Clip, bool Loop, float Volume, Vector3 Position);
