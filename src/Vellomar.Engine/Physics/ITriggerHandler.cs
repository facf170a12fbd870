namespace Vellomar.Engine;

/// <summary>Implemented by components that want to hear of trigger contacts of their object's colliders.
/// Called from the fixed step, once when an overlap begins.</summary>
public interface ITriggerHandler
{
    /// <summary><paramref name="other"/> is the collider of the other object.</summary>
    void OnTriggerBegin(Collider other);
}
