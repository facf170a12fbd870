using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>Display set-up of the camera: the largest listed resolution in full screen, and two keys
/// that switch resolution (Escape pauses and backs out instead of leaving full screen).</summary>
public sealed class CameraOffect : Component, IFrameUpdate
{
    public Camera? mainCamera;

    protected override void OnFirstActive()
    {
        mainCamera = GetComponent<Camera>();
        CameraOffect3D();
    }

    public void CameraOffect3D()
    {
        var screen = World.Screen;
        var list = screen.Resolutions;
        if (list.Count > 0)
        {
            var largest = list[list.Count - 1];
            screen.RequestResolution(largest.Width, largest.Height, true);
        }
        screen.RequestFullScreen(true);
    }

    public void CameraOffect2D()
    {
        var screen = World.Screen;
        if (mainCamera == null || screen.Width <= 0) return;
        mainCamera.OrthographicSize = (float)screen.Height / screen.Width * 2.56f + 0.47f;
    }

    public void OnFrame()
    {
        var input = World.Input;
        var screen = World.Screen;
        if (input.KeyHeld(Key.B)) screen.RequestResolution(1920, 1080, true);
        if (input.KeyHeld(Key.C)) screen.RequestResolution(screen.Width, screen.Height, true);
    }
}
