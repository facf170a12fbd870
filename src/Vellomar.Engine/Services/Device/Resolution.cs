/*
 * Size pair compared by value, so ScreenState can drop duplicates through a HashSet.
 */
namespace Vellomar.Engine.Services;

public readonly record struct Resolution(int Width, int Height);
