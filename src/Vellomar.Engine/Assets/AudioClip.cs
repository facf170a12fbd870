namespace Vellomar.Engine.Assets;

/// <summary>
/// A sound file known by its resource name ("click", "bgm_1"). The length and format are read from
/// the file's header where that is cheap, otherwise left at 0.
/// </summary>
public sealed record AudioClip(string Name, string FilePath, float LengthSeconds)
{
    public int SampleRate { get; init; }

    public int Channels { get; init; }
}
