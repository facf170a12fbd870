namespace Vellomar.Game;

/// <summary>Outcome of a rewarded video, reported by the ad bridge.</summary>
public interface VideoEvent
{
    void Success();

    void Failed();
}
