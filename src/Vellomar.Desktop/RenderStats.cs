using Vellomar.Desktop.Rendering;

namespace Vellomar.Desktop;

/// <summary>Frame times and the drawing load of a window run, for the render benchmark.</summary>
public sealed class RenderStats
{
    public List<double> FrameMilliseconds { get; } = new();
    public int MeshDrawCalls { get; private set; }
    public int Particles { get; private set; }
    public int UiItems { get; private set; }
    public int Glyphs { get; private set; }

    /// <summary>Copies of the draw lists of the last frame, to replay the same load elsewhere.</summary>
    public SceneFrame LastScene { get; } = new();
    public UiFrame LastUi { get; } = new();

    internal void Record(double milliseconds, SceneFrame scene, UiFrame ui, int meshDrawCalls, int glyphs)
    {
        FrameMilliseconds.Add(milliseconds);
        MeshDrawCalls = meshDrawCalls;
        Particles = scene.Particles.Count;
        UiItems = ui.Items.Count;
        Glyphs = glyphs;

        LastScene.Clear();
        LastScene.Meshes.AddRange(scene.Meshes);
        LastScene.Particles.AddRange(scene.Particles);
        LastScene.HasCamera = scene.HasCamera;
        LastScene.CameraPosition = scene.CameraPosition;
        LastScene.CameraForward = scene.CameraForward;
        LastScene.CameraUp = scene.CameraUp;
        LastScene.CameraFov = scene.CameraFov;
        LastScene.Background = scene.Background;
        LastUi.Clear();
        LastUi.Items.AddRange(ui.Items);
        LastUi.Runs.AddRange(ui.Runs);
    }
}
