using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game.Tests.Art;

/// <summary>Where a one-way state ends up: the box wide open, the hero lying down.</summary>
public class PoseEndTests
{
    [Fact]
    public void An_opening_box_swings_its_lid_up_and_back_and_a_dead_hero_lies_down()
    {
        var shut = Posed("xiangzi_1", "open", 0f);
        var open = Posed("xiangzi_1", "open", 1f);
        // The lid's front edge (with the lock) rises above the box; nothing sinks into it.
        Assert.True(Top(open) > Top(shut) + 0.3f, "lid top " + Top(open) + " against " + Top(shut));
        Assert.True(open.Min(p => p.World.Translation.Y) >= shut.Min(p => p.World.Translation.Y) - 0.01f);

        var standing = Posed("hero", "dead", 0f);
        var lying = Posed("hero", "dead", 1f);
        var highest = lying.OrderByDescending(p => p.World.Translation.Y).First();
        Assert.True(Top(lying) < Top(standing) * 0.5f, "the dead hero's highest part (" + highest.Shape + ") is at " + Top(lying));
    }

    static float Top(List<PosedPart> parts) => parts.Max(p => p.World.Translation.Y);

    static List<PosedPart> Posed(string model, string state, float pass)
    {
        var world = new World();
        var o = world.CreateObject("posed");
        var animator = o.AddComponent<Animator>();
        animator.AddState(state, 1f, loop: false);
        animator.Play(state);
        // Small frames (a long one is clamped) adding up to the wanted share of the 1 s state.
        int frames = (int)MathF.Ceiling(pass / 0.02f);
        for (int i = 0; i < frames; i++) world.Step(pass / frames);
        var r = o.AddComponent<MeshRenderer>();
        r.ModelName = model;
        var parts = new List<PosedPart>();
        Assert.True(new ModelPoser(null).Compose(r, Matrix4x4.Identity, Color.White, 0f, parts, null));
        return parts;
    }
}
