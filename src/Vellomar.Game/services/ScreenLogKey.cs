using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>A developer option: F1 shows or hides the <see cref="ScreenLog"/> console. The console stays
/// created while hidden, so it keeps collecting lines from start-up on.</summary>
public sealed class ScreenLogKey : Component, IFrameUpdate
{
    public ScreenLog? console;

    public void OnFrame()
    {
        if (console.IsAlive() && World.Input.KeyDown(Key.F1)) console!.Enabled = !console.Enabled;
    }
}
