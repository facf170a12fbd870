/*
 * Checks two rendering rules: when a renderer gets a material of its own, and which camera counts
 * as the main one. The material test follows one shared material through two renderers, an
 * instantiated copy and a replacement. The camera test switches cameras off and on and asks again
 * after each change.
 */
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Rendering;

public class MaterialAndCameraTests
{
    [Fact]
    public void A_renderer_copies_the_shared_material_on_first_access_and_copies_of_it_start_from_the_shared_one()
    {
        var world = new World();
        var shared = new Material("boss_skin");
        shared.SetColor("_TintColor", new Color(1, 1, 1, 0));
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the own copy, so even a read has an effect. That is why b is
        // inspected through CurrentMaterial below.
        a.Material.SetColor("_TintColor", new Color(1, 1, 1, 0.2f));
        a.Material.Color = Color.Red;
        Assert.Same(a.Material, a.CurrentMaterial);
        Assert.NotSame(shared, a.Material);
        Assert.Equal(0f, shared.GetColor("_TintColor").A);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.CurrentMaterial);
        Assert.False(b.HasOwnMaterial);

        // The instance starts from the shared material, not from a's red copy, and colouring it
        // green must leave a red.
        var copy = world.Instantiate(a.Object).RequireComponent<MeshRenderer>();
        Assert.Same(shared, copy.CurrentMaterial);
        copy.Material.Color = Color.Green;
        Assert.Equal(Color.Red, a.Material.Color);

        // A new material for the renderer (the boss's skin swap) replaces the own copy.
        var variant = new Material("boss_skin_1");
        a.SharedMaterial = variant;
        Assert.Same(variant, a.CurrentMaterial);
        // This read makes a new own copy, now from variant, so the earlier red is gone.
        // SharedMaterial must still return variant afterwards.
        Assert.Equal(Color.White, a.Material.Color);
        Assert.Same(variant, a.SharedMaterial);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_on_an_active_object_tagged_or_marked_main()
    {
        var world = new World();
        Assert.Null(Camera.Main(world));
        // Made first and enabled, but neither tagged nor marked, so it must never be chosen.
        world.CreateObject("ui").AddComponent<Camera>();
        var tagged = world.CreateObject("Main Camera");
        tagged.Tag = "MainCamera";
        var main = tagged.AddComponent<Camera>();
        var marked = world.CreateObject("spare").AddComponent<Camera>();
        marked.IsMain = true;
        Assert.Same(main, Camera.Main(world));

        main.Enabled = false;
        Assert.Same(marked, Camera.Main(world));
        marked.Object.SetActive(false);
        Assert.Null(Camera.Main(world));
        main.Enabled = true;
        // Once enabled again, the tagged camera is found anew, so the earlier null must not stick.
        Assert.Same(main, Camera.Main(world));
        // Another world has no camera of its own and must not see this one's.
        Assert.Null(Camera.Main(new World()));
    }
}
