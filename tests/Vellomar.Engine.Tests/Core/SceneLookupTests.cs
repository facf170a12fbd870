/*
 * Checks that the world's lookups by name and by tag answer in scene order, parents before
 * children and siblings by index, after any kind of change. One test moves three objects by hand.
 * The other makes 600 random changes and, after each one, compares all three lookups with Walk, a
 * plain traversal that keeps no state and so serves as the reference.
 */
namespace Vellomar.Engine.Tests.Core;

public class SceneLookupTests
{
    // What the lookups must answer: a depth-first walk of the active scene.
    static List<SceneObject> Walk(World world, Func<SceneObject, bool> match)
    {
        var found = new List<SceneObject>();
        void Visit(SceneObject o)
        {
            // Leaving here skips the whole subtree, since nothing below an inactive object can be
            // active in the hierarchy.
            if (!o.ActiveInHierarchy) return;
            if (match(o)) found.Add(o);
            for (int i = 0; i < o.Transform.ChildCount; i++) Visit(o.Transform.GetChild(i).Owner);
        }
        foreach (var r in world.Roots) Visit(r);
        return found;
    }

    [Fact]
    public void The_first_in_scene_order_wins_not_the_first_made()
    {
        var world = new World();
        var first = world.CreateObject("box");
        var late = world.CreateObject("box");
        var holder = world.CreateObject("holder");
        // The roots are now first and holder, with late below holder, so first still leads
        // although late has the same name.
        late.Transform.SetParent(holder.Transform);
        holder.Transform.SetParent(null);
        first.Tag = "buff";
        late.Tag = "buff";
        Assert.Same(first, world.FindObject("box"));
        first.Transform.SetParent(holder.Transform);
        // Now under holder, after late.
        Assert.Same(late, world.FindObject("box"));
        Assert.Equal([late, first], world.FindAllWithTag("buff"));
        // Sibling order alone decides here: holder's children go from late, first to first, late.
        first.Transform.SetSiblingIndex(0);
        Assert.Equal([first, late], world.FindAllWithTag("buff"));
        Assert.Same(first, world.FindWithTag("buff"));
        // A parent comes before its children.
        holder.Name = "box";
        Assert.Same(holder, world.FindObject("box"));
    }

    [Fact]
    public void Lookups_answer_as_the_walk_does_through_random_changes()
    {
        var world = new World();
        // The fixed seed repeats the same changes on each run, so a failing step can be
        // reproduced.
        var random = new Random(11);
        string[] names = ["a", "b", "Player"];
        string[] tags = ["Untagged", "Monster", "buff"];
        // The template shares its names and tags with the searched ones, so a lookup that returned
        // a template object the walk does not meet would fail.
        var template = world.CreateTemplate("a");
        template.Tag = "Monster";
        world.CreateObject("b", template.Transform).Tag = "buff";
        var all = new List<SceneObject>();
        for (int step = 0; step < 600; step++)
        {
            // Filtered afresh each round, because destroying one object can take others in the
            // list with it.
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(9))
            {
                case 0:
                case 1:
                    var parent = pick != null && random.Next(2) == 0 ? pick.Transform : null;
                    var made = world.CreateObject(names[random.Next(names.Length)], parent);
                    made.Tag = tags[random.Next(tags.Length)];
                    all.Add(made);
                    break;
                case 2:
                    all.Add(world.Instantiate(template, pick?.Transform));
                    break;
                case 3 when pick != null:
                    var to = live[random.Next(live.Count)];
                    // The check keeps an object from being moved below its own descendant, a loop
                    // that Walk would never leave.
                    if (!to.Transform.IsChildOf(pick.Transform)) pick.Transform.SetParent(random.Next(3) == 0 ? null : to.Transform);
                    break;
                case 4 when pick != null:
                    pick.Transform.SetSiblingIndex(random.Next(4));
                    break;
                case 5 when pick != null:
                    pick.Name = names[random.Next(names.Length)];
                    break;
                case 6 when pick != null:
                    pick.Tag = tags[random.Next(tags.Length)];
                    break;
                case 7 when pick != null:
                    pick.SetActive(!pick.ActiveSelf);
                    break;
                case 8 when pick != null:
                    if (random.Next(2) == 0) world.DestroyImmediate(pick);
                    else world.Destroy(pick);
                    break;
            }
            // Six rounds in seven go without a step, so lookups must be right straight after a
            // change and not just after a frame.
            if (step % 7 == 0) world.Step(0.02f);
            // With no match both sides are null, which Assert.Same accepts.
            foreach (var name in names)
                Assert.Same(Walk(world, o => o.Name == name).FirstOrDefault(), world.FindObject(name));
            foreach (var tag in tags)
            {
                var expected = Walk(world, o => o.CompareTag(tag));
                Assert.Equal(expected, world.FindAllWithTag(tag));
                Assert.Same(expected.FirstOrDefault(), world.FindWithTag(tag));
            }
        }
    }
}
