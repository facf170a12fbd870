/*
 * Checks that the model book covers what the game refers to, and that composed models have the
 * expected size, colours and movement. The first test boots the game and walks templates and live
 * objects; most others use Posed, which builds a small world, composes one model once and returns
 * its parts. Tests that compare two such lists pair the parts by index, so they rely on a model
 * yielding its parts in the same order each time.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Art;

/// <summary>The looks the game names exist: every model a template or the scene names, a pose for every state its animator plays.</summary>
public class ModelTests
{
    [Fact]
    public void Every_named_model_exists_and_every_animator_state_has_a_pose()
    {
        using var boot = new GameBoot();
        // Lets the game run for a second so that objects created at the start are there to be
        // searched along with the templates.
        boot.Seconds(1f);
        var world = boot.World;
        var roots = new List<SceneObject>();
        foreach (var path in world.TemplatePaths)
            if (world.TryGetTemplate(path, out var t)) roots.Add(t);
        var live = new List<Renderer>();
        world.FindComponents(live);
        // A live renderer is its own root, so one below another renderer is visited more than
        // once. The count below is thus of visits, not of different models.
        foreach (var r in live) roots.Add(r.Object);

        var problems = new List<string>();
        int named = 0;
        foreach (var root in roots)
            foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (r.ModelName is not { } name) continue;
                named++;
                if (!ModelBook.TryGet(name, out var model))
                {
                    problems.Add(root.Name + ": no model \"" + name + "\"");
                    continue;
                }
                // A rig that is not animated needs no poses, and a renderer without an Animator
                // above it has no states to check.
                if (!model.Rig.Animated) continue;
                var animator = r.GetComponentInParent<Animator>();
                if (animator == null) continue;
                // Gaps are collected instead of asserted one by one, so a single run reports all
                // of them.
                foreach (var state in animator.States)
                    if (!model.Rig.TryGetPose(state.Name, out _))
                        problems.Add(root.Name + ": model \"" + name + "\" has no pose for state \"" + state.Name + "\"");
            }
        Assert.Empty(problems);
        // The hero, six monsters, three boxes, eight bosses, the shots and the scenery at least.
        Assert.True(named >= 20, "only " + named + " renderers name a model");
        foreach (var name in new[] { "hero", "guai_1", "guai_6", "xiangzi_1", "boss_1", "boss_8", "shot", "shot_big", "tree", "cactus", "pine" })
            Assert.True(ModelBook.TryGet(name, out _), name);
    }

    [Fact]
    public void Bosses_are_twice_the_heros_height_and_each_has_its_own_outline()
    {
        float hero = Height(Posed("hero", null));
        var outlines = new HashSet<string>();
        for (int n = 1; n <= ModelBook.BossCount; n++)
        {
            var parts = Posed("boss_" + n, null);
            Assert.True(Height(parts) >= 2f * hero, "boss_" + n + " is " + Height(parts) + " high, the hero " + hero);
            // The outline is each part's shape with its height rounded to one decimal, in order.
            // Bosses that differ only in colour or sideways placement give the same string, and
            // the set then ends up smaller than BossCount.
            outlines.Add(string.Join(",", parts.Select(p => p.Shape + ":" + MathF.Round(p.World.Translation.Y, 1))));
        }
        Assert.Equal(ModelBook.BossCount, outlines.Count);
    }

    [Fact]
    public void A_material_variant_recolours_the_hide_but_not_the_eyes()
    {
        // Only the material colour differs between the two calls, so a part that keeps its colour
        // has a fixed one.
        var plain = Posed("boss_3", null, Color.FromBytes(150, 90, 200));
        var variant = Posed("boss_3", null, Color.FromBytes(90, 20, 40));
        int changed = 0, kept = 0;
        for (int i = 0; i < plain.Count; i++)
        {
            if (plain[i].Color != variant[i].Color) changed++;
            else kept++;
        }
        Assert.True(changed >= plain.Count / 2, changed + " of " + plain.Count + " parts follow the material");
        Assert.True(kept > 0, "fixed colours (eyes, fangs) must not follow the material");
    }

    /// <summary>
    /// Model, state and how far into the state to look, from 0 to 1.
    /// </summary>
    public static IEnumerable<object?[]> Moves =>
    [
        ["hero", "run", 0.3f],
        ["hero", "attack_run", 0.3f],
        ["hero", "dead", 0.9f],
        ["boss_5", "atk", 0.5f],
        ["xiangzi_2", "open", 1f],
    ];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_state_moves_the_model_away_from_its_rest(string model, string state, float pass)
    {
        var rest = Posed(model, null);
        var posed = Posed(model, state, pass: pass, time: 0.37f);
        // Takes the largest shift of any single part, as a pose may leave most parts where they
        // are.
        float moved = 0f;
        for (int i = 0; i < rest.Count; i++) moved = MathF.Max(moved, Vector3.Distance(rest[i].World.Translation, posed[i].World.Translation));
        Assert.True(moved > 0.15f, model + " in \"" + state + "\" moves a part by " + moved);
    }

    [Fact]
    public void A_pose_is_the_same_in_every_replay_whatever_the_process_did_before()
    {
        var first = Posed("hero", "run", pass: 0.3f, time: 1.7f);
        // Identity hashes handed out in between (a command line parser, a dictionary of objects) must not matter.
        for (int i = 0; i < 1000; i++) _ = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(new object());
        // Posed makes a new world, animator and poser each time, so only state shared across the
        // process could make the matrices differ. They are compared exactly, without tolerance.
        var again = Posed("hero", "run", pass: 0.3f, time: 1.7f);
        Assert.Equal(first.Select(p => p.World), again.Select(p => p.World));
    }

    [Fact]
    public void Missing_model_or_pose_draws_a_magenta_placeholder_and_logs_once()
    {
        var log = new Log();
        var lines = new List<string>();
        using var sub = log.SubscribeAnyThread(m => lines.Add(m.Text));
        // One poser serves all six calls below, since the test is about it logging a problem once
        // and not once per frame.
        var poser = new ModelPoser(log);
        var world = new World(log: log);
        var o = world.CreateObject("thing");
        var animator = o.AddComponent<Animator>();
        animator.AddState("wobble", 1f);
        animator.Play("wobble");
        var r = o.AddComponent<MeshRenderer>();

        var parts = new List<PosedPart>();
        r.ModelName = "no_such_model";
        // The parts of all three frames pile up in one list, so the check below covers the later
        // frames as well as the one that logged.
        for (int frame = 0; frame < 3; frame++) poser.Compose(r, Matrix4x4.Identity, Color.White, frame, parts, null);
        Assert.All(parts, p => Assert.Equal(ModelPoser.Placeholder, p.Color));

        parts.Clear();
        r.ModelName = "hero";
        for (int frame = 0; frame < 3; frame++) poser.Compose(r, Matrix4x4.Identity, Color.White, frame, parts, null);
        // Only some part has to be the placeholder here, because the model itself exists and just
        // the pose is missing.
        Assert.Contains(parts, p => p.Color == ModelPoser.Placeholder);
        // Hands over messages still waiting, so that the lines are complete before they are
        // counted.
        log.DeliverPending();
        Assert.Single(lines, l => l.Contains("no_such_model"));
        Assert.Single(lines, l => l.Contains("\"wobble\"") && l.Contains("hero"));
    }

    /// <summary>
    /// Composes a model once and returns its parts. A null state leaves out the Animator
    /// altogether, which gives the rest pose; otherwise the animator is stopped at the given pass.
    /// </summary>
    static List<PosedPart> Posed(string model, string? state, Color? color = null, float pass = 0f, float time = 0f)
    {
        var world = new World();
        var o = world.CreateObject("posed");
        if (state != null)
        {
            var animator = o.AddComponent<Animator>();
            // The state lasts 1 s, so a pass of 0.3 is also 0.3 s. It does not loop, so a pass of
            // 1 stays at the end instead of wrapping round to the start.
            animator.AddState(state, 1f, loop: false);
            animator.Play(state);
            animator.Speed = 0f;
            SetPass(animator, pass);
        }
        var r = o.AddComponent<MeshRenderer>();
        r.ModelName = model;
        var parts = new List<PosedPart>();
        Assert.True(new ModelPoser(null).Compose(r, Matrix4x4.Identity, color ?? Color.White, time, parts, null));
        return parts;
    }

    /// <summary>
    /// Moves the animator by running its world for one step at normal speed and then stopping it
    /// again. A pass of zero or less leaves it at the start of the state.
    /// </summary>
    static void SetPass(Animator animator, float pass)
    {
        if (pass <= 0f) return;
        animator.Speed = 1f;
        // One frame of exactly the wanted share of the 1 s state.
        animator.World.Step(pass);
        animator.Speed = 0f;
    }

    /// <summary>
    /// Measures from the lowest to the highest end of the parts' own up axes in world space.
    /// Thickness across that axis is not counted, so a part lying flat adds only its centre line.
    /// The list must not be empty, or the start values give minus infinity.
    /// </summary>
    static float Height(List<PosedPart> parts)
    {
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var p in parts)
        {
            // The unit shapes' extent along their own up axis: cylinders and capsules are 2 high, a cone rises from its base.
            var (low, high) = p.Shape switch
            {
                MeshKind.Cylinder or MeshKind.Capsule => (-1f, 1f),
                MeshKind.Cone => (0f, 1f),
                _ => (-0.5f, 0.5f),
            };
            // Either end may be the higher one once a part is turned over, so both are tested
            // against top and bottom.
            float a = Vector3.Transform(new Vector3(0f, low, 0f), p.World).Y, b = Vector3.Transform(new Vector3(0f, high, 0f), p.World).Y;
            top = MathF.Max(top, MathF.Max(a, b));
            bottom = MathF.Min(bottom, MathF.Min(a, b));
        }
        return top - bottom;
    }
}
