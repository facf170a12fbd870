namespace Vellomar.Game;

public static partial class Global
{
    public static TrackManager trackManager = null!;
    public static PlayerCollider playerCollider = null!;
    public static PlayerController playerController = null!;
    public static CameraShake cameraShake = null!;

    /// <summary>Asks the camera for a shake on its next frame.</summary>
    public static void Shack()
    {
        if (cameraShake != null) cameraShake.isshakeCamera = true;
    }
}
