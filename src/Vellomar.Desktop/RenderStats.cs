using System.Numerics;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Desktop;

/// <summary>Frame times and the drawing load of a window run, for the render benchmark.</summary>
public sealed class RenderStats
{
    /// <summary>One drawn UI element of the last frame: its canvas bounds, and its sprite or text.</summary>
    public readonly record struct UiElement(Vector2 Position, Vector2 Size, Color Color, string? Sprite, string? Text, float FontSize);

    public List<double> FrameMilliseconds { get; } = new();
    public int MeshDrawCalls { get; private set; }
    public int Particles { get; private set; }
    public int UiItems { get; private set; }
    public int Glyphs { get; private set; }

    /// <summary>Copies of the draw lists of the last frame, to replay the same load elsewhere.</summary>
    public SceneFrame LastScene { get; } = new();
    public List<UiElement> LastUi { get; } = new();

    internal void Record(double milliseconds, SceneFrame scene, UiFrame ui, int meshDrawCalls, int glyphs)
    {
        FrameMilliseconds.Add(milliseconds);
        MeshDrawCalls = meshDrawCalls;
        Particles = scene.Particles.Count;
        UiItems = ui.Canvas?.Count ?? 0;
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
        if (ui.Canvas is null) return;
        foreach (var item in ui.Canvas.Items)
        {
            var r = item.LocalRect;
            var a = Vector2.Transform(new Vector2(r.X, r.YMax), item.ToCanvas);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), item.ToCanvas);
            var min = Vector2.Min(a, b);
            string? sprite = item.Graphic is UIImage { Sprite: { } s } ? s.Name : null;
            var text = item.Graphic as UIText;
            LastUi.Add(new UiElement(min, Vector2.Abs(b - a), item.Tint, sprite, text?.DisplayText, text?.FontSize ?? 0));
        }
    }
}
