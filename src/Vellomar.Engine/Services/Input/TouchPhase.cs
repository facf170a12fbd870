/*
 * Gives each Touch its stage, numbered from 0 in declaration order.
 */
namespace Vellomar.Engine.Services;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
