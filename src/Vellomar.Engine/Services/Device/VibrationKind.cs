/*
 * Selects which DeviceState counter a vibration raises; Short is the default value.
 */
namespace Vellomar.Engine.Services;

public enum VibrationKind
{
    Short,
    Long,
}
