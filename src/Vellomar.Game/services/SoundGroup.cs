using Vellomar.Engine.Assets;

namespace Vellomar.Game;

/// <summary>One named clip of the sound lists.</summary>
public sealed record SoundGroup(AudioClip audioClip, string soundName);
