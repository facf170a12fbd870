/*
 * Turns the engine's world into the flat lists and view values of a SceneFrame. CollectView runs
 * first: it clears the frame, then fills in the camera, curve, blink, sky and time.
 * CollectDrawables then adds meshes, shadows and particles to that same frame without clearing it.
 * The working lists and the poser are kept between calls, so one collector serves one caller at a
 * time.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Game;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Reads what the engine's scene wants drawn: the main camera, the sky, mesh renderers (a renderer that
/// names a model is posed by the game's <see cref="ModelPoser"/>), blob shadows and particle effects.
/// </summary>
internal sealed class WorldSceneCollector
{
    /// <summary>
    /// A material that has a colour of this name makes its mesh blink; only its presence is tested,
    /// not its value.
    /// </summary>
    public const string BlinkColorName = "_TintColor";

    readonly List<Renderer> _renderers = new(512);
    readonly List<ParticleEffect> _effects = new(64);
    readonly List<PosedPart> _parts = new(64);
    readonly List<BlobShadow> _shadows = new(64);
    ModelPoser? _poser;
    /// <summary>
    /// Property ids, with -1 for not yet looked up; the first CollectView fills both and later
    /// calls reuse them.
    /// </summary>
    int _curveId = -1, _blinkId = -1;

    /// <summary>What the background and the sky need: the camera, the world's curve and blink, the sky, the time.</summary>
    public void CollectView(World world, SceneFrame frame)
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
        // Without an active main camera the camera fields stay as Clear left them, while sky and
        // time are still set.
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
        frame.Sky = Sky.Current(world);
        frame.Time = world.Clock.Time;
    }

    /// <summary>The meshes, blob shadows and particles, after <see cref="CollectView"/>.</summary>
    public void CollectDrawables(World world, SceneFrame frame)
    {
        _poser ??= new ModelPoser(world.Log);
        _renderers.Clear();
        world.FindComponents(_renderers);
        float time = world.Clock.Time;
        _shadows.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled) continue;
            var material = r.CurrentMaterial;
            // A renderer without a material is drawn white, untextured and, unless its model
            // blinks, steady.
            var color = material?.Color ?? Color.White;
            var texture = material?.Texture;
            bool blinks = material is not null && material.HasColor(BlinkColorName);
            var world4 = r.Transform.WorldMatrix;

            if (r.ModelName is { } name)
            {
                // Parts are emptied for each renderer because the loop below reads the list from
                // 0; shadows gather across all renderers and are copied once at the end.
                _parts.Clear();
                _poser.Compose(r, world4, color, time, _parts, _shadows);
                // Either source is enough: a name the book lacks leaves the material's answer
                // standing.
                blinks |= ModelBook.TryGet(name, out var model) && model.Blinks;
                for (int p = 0; p < _parts.Count; p++)
                {
                    var part = _parts[p];
                    // The cast goes by number, so the part's shape enum and Shape must keep
                    // matching values.
                    frame.Meshes.Add(new MeshDraw
                    {
                        Shape = (Shape)(int)part.Shape, World = part.World, Color = part.Color,
                        Blinks = blinks, Texture = part.FollowsMaterial ? texture : null,
                    });
                }
                // A named model replaces the renderer's own MeshKind, even when no parts came out.
                continue;
            }
            frame.Meshes.Add(new MeshDraw { Shape = (Shape)(int)r.MeshKind, World = world4, Color = color, Blinks = blinks, Texture = texture });
        }
        for (int i = 0; i < _shadows.Count; i++) frame.Shadows.Add(_shadows[i]);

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
}
