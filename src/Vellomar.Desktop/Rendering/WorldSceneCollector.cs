using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Reads what the engine's scene wants drawn: the main camera, mesh renderers (posed by their animator
/// when skinned, built from the model library when they name a model) and particle effects.
/// </summary>
internal sealed class WorldSceneCollector
{
    public const string BlinkColorName = "_TintColor";

    readonly List<Renderer> _renderers = new(512);
    readonly List<ParticleEffect> _effects = new(64);
    readonly HashSet<string> _reportedModels = new(StringComparer.Ordinal);
    int _curveId = -1, _blinkId = -1;

    public void Collect(World world, SceneFrame frame)
    {
        frame.Clear();
        if (_curveId < 0)
        {
            _curveId = world.RenderGlobals.PropertyId("_CurveStrength");
            _blinkId = world.RenderGlobals.PropertyId("_BlinkingValue");
        }
        frame.CurveStrength = world.RenderGlobals.GetFloat(_curveId);
        frame.Blink = world.RenderGlobals.GetFloat(_blinkId);

        var camera = Camera.Main(world);
        if (camera is not null && camera.IsActiveAndEnabled)
        {
            var t = camera.Transform;
            frame.HasCamera = true;
            frame.CameraPosition = t.WorldPosition;
            frame.CameraForward = t.Forward;
            frame.CameraUp = t.Up;
            frame.CameraFov = camera.FieldOfView;
            frame.Background = camera.ClearColor;
        }

        _renderers.Clear();
        world.FindComponents(_renderers);
        float time = world.Clock.Time;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled) continue;
            var material = r.CurrentMaterial;
            var color = material?.Color ?? Color.White;
            var texture = material?.Texture;
            bool blinks = material is not null && material.HasColor(BlinkColorName);
            var world4 = r.Transform.WorldMatrix;
            if (r is SkinnedMeshRenderer && r.GetComponentInParent<Animator>() is { } animator)
                world4 = PoseOf(animator, time) * world4;

            if (r.ModelName is { } name)
            {
                if (ModelLibrary.TryGet(name, out var parts))
                {
                    for (int p = 0; p < parts.Length; p++)
                    {
                        var part = parts[p];
                        frame.Meshes.Add(new MeshDraw
                        {
                            Shape = part.Shape, World = part.Local * world4, Color = part.Color ?? color,
                            Blinks = blinks, Texture = part.Color is null ? texture : null,
                        });
                    }
                    continue;
                }
                if (_reportedModels.Add(name))
                    world.Log.Warning("no model named \"" + name + "\"; drawing " + r.Object.Name + " as a plain " + r.MeshKind);
            }
            frame.Meshes.Add(new MeshDraw { Shape = (Shape)(int)r.MeshKind, World = world4, Color = color, Blinks = blinks, Texture = texture });
        }

        _effects.Clear();
        world.FindComponents(_effects);
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (!e.IsActiveAndEnabled) continue;
            var particles = e.Particles;
            for (int p = 0; p < particles.Length; p++)
                frame.Particles.Add(new ParticleDraw { Position = particles[p].Position, Size = particles[p].Size, Color = particles[p].Color });
        }
    }

    static Matrix4x4 PoseOf(Animator animator, float time)
    {
        var current = Poses.For(animator.CurrentState, animator.NormalizedTime, time);
        float w = animator.BlendWeight;
        if (w < 1f && animator.PreviousState is { } previous)
            current = Poses.Pose.Lerp(Poses.For(previous, animator.PreviousNormalizedTime, time), current, w);
        return current.ToMatrix();
    }
}
