namespace Vellomar.Engine;

/// <summary>One named state of an <see cref="Animator"/>: a clip length in seconds, whether it loops, a speed,
/// and the events it fires at normalised times of each pass.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimationEvent> EventList = new();

    internal AnimatorState(string name, float length, bool loop, float speed)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimationEvent> Events => EventList;

    internal AnimatorState CloneDefinition()
    {
        var copy = new AnimatorState(Name, Length, Loop, Speed);
        copy.EventList.AddRange(EventList);
        return copy;
    }
}

/// <summary>Calls the parameterless method <see cref="Operation"/> on the animator's object when a pass of
/// its state reaches <see cref="NormalizedTime"/>.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Operation);
