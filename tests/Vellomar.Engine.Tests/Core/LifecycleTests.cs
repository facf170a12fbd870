/*
 * Checks how a World creates, copies, runs, finds and destroys scene objects, mostly by comparing
 * a log of callbacks with the exact expected order. Templates stay silent, Instantiate makes the
 * live copy, and Step advances frames, fixed steps and pending destruction. Components write into
 * a Journal held in a field; a copy shares its source's Journal, so its lines show up in the
 * test's own log. Holder and Tables carry references and collections, to show what a copy shares
 * with its source and what it gets anew.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Core;

public class LifecycleTests
{
    // A plain class, so copies share it (lists are copied with their component).
    sealed class Journal
    {
        readonly List<string> _lines = new();
        public void Add(string s) => _lines.Add(s);
        public void Clear() => _lines.Clear();
        public IReadOnlyList<string> Lines => _lines;
    }

    /// <summary>
    /// Turns each callback into one line such as "t:created", so a single list comparison checks
    /// both which callbacks ran and in what order. A null Log would throw inside the callback.
    /// </summary>
    sealed class Recorder : Component, IFrameUpdate
    {
        public Journal? Log;
        public string Label = "";
        protected internal override void OnCreated() => Log!.Add(Label + ":created");
        protected internal override void OnEnabled() => Log!.Add(Label + ":enabled");
        protected internal override void OnFirstActive() => Log!.Add(Label + ":first");
        protected internal override void OnDisabled() => Log!.Add(Label + ":disabled");
        protected internal override void OnDestroyed() => Log!.Add(Label + ":destroyed");
        public void OnFrame() => Log!.Add(Label + ":frame");
    }

    /// <summary>
    /// Its order is below that of LateUser, which has no attribute, so its line is expected first
    /// although it is added later and deeper in the tree.
    /// </summary>
    [CreationOrder(-10)]
    sealed class EarlyManager : Component
    {
        public Journal? Log;
        protected internal override void OnCreated() => Log!.Add("manager");
    }

    sealed class LateUser : Component
    {
        public Journal? Log;
        protected internal override void OnCreated() => Log!.Add("user");
    }

    /// <summary>
    /// Fills Log and Label before attaching the component, so no callback can run while Log is
    /// still null.
    /// </summary>
    static Recorder Add(SceneObject o, Journal log, string label)
    {
        var r = new Recorder { Log = log, Label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Callbacks_run_in_documented_order_including_a_copy_made_inactive_and_activated_later()
    {
        var world = new World();
        var log = new Journal();
        var template = world.CreateTemplate("T");
        Add(template, log, "t");
        Assert.Empty(log.Lines); // templates never run

        // Creation and enabling happen before Instantiate returns; the first-active callback waits
        // for the next Step and precedes the frame callback.
        var copy = world.Instantiate(template);
        Assert.Equal(new[] { "t:created", "t:enabled" }, log.Lines);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "t:created", "t:enabled", "t:first", "t:frame" }, log.Lines);

        log.Clear();
        var inactiveTemplate = world.CreateTemplate("U");
        // The copy takes over the inactive state, which puts off even creation: the step below
        // logs nothing from u.
        inactiveTemplate.SetActive(false);
        Add(inactiveTemplate, log, "u");
        var dormant = world.Instantiate(inactiveTemplate);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "t:frame" }, log.Lines);

        log.Clear();
        // The first activation catches up on creation and enabling at once. In the next step
        // u:first comes before t:frame, although the t object is older.
        dormant.SetActive(true);
        Assert.Equal(new[] { "u:created", "u:enabled" }, log.Lines);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "u:created", "u:enabled", "u:first", "t:frame", "u:frame" }, log.Lines);

        log.Clear();
        // Deactivation reports at once, while Destroy only marks the copy: it still gets its frame
        // in the next step and is disabled and destroyed after that.
        dormant.SetActive(false);
        world.Destroy(copy);
        Assert.Equal(new[] { "u:disabled" }, log.Lines);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "u:disabled", "t:frame", "t:disabled", "t:destroyed" }, log.Lines);
        Assert.True(copy.IsDestroyed);
        Assert.Null(world.FindObject("T(Clone)"));
    }

    /// <summary>
    /// The user sits on the root and is added first, so tree order and insertion order would both
    /// give user, manager. The batch has to be sorted across objects.
    /// </summary>
    [Fact]
    public void Creation_order_puts_managers_first_within_a_batch()
    {
        var world = new World();
        var log = new Journal();
        var root = world.CreateTemplate("scene");
        root.AddComponent(new LateUser { Log = log });
        world.CreateObject("child", root.Transform).AddComponent(new EarlyManager { Log = log });
        world.Instantiate(root);
        Assert.Equal(new[] { "manager", "user" }, log.Lines);
    }

    [CreationOrder(-10)]
    sealed class NamedManager : Component
    {
        public Journal? Log;
        public string Label = "";
        protected internal override void OnCreated() => Log!.Add(Label);
    }

    /// <summary>
    /// Activates another object from its own creation callback, which starts a second creation
    /// batch while the first is still running.
    /// </summary>
    sealed class Waker : Component
    {
        public Journal? Log;
        /// <summary>
        /// Points outside the copied tree, so the copy of a Waker keeps the reference and wakes the
        /// very same object.
        /// </summary>
        public SceneObject? Wake;
        protected internal override void OnCreated()
        {
            Log!.Add("waker");
            Wake?.SetActive(true);
        }
    }

    [Fact]
    public void A_creation_callback_that_activates_more_objects_runs_their_batch_sorted_inside_its_own()
    {
        var world = new World();
        var log = new Journal();
        // The inner batch is larger than the outer one, and a second round is larger still: the sort buffers grow.
        void Round(int innerUsers)
        {
            log.Clear();
            var inner = world.CreateObject("inner");
            // Must precede adding the components, so that their creation callbacks are held back
            // until the Waker activates the object.
            inner.SetActive(false);
            for (int i = 0; i < innerUsers; i++) inner.AddComponent(new Recorder { Log = log, Label = "u" + i });
            inner.AddComponent(new NamedManager { Log = log, Label = "inner manager" });
            var outer = world.CreateTemplate("outer");
            outer.AddComponent(new Waker { Log = log, Wake = inner });
            world.CreateObject("child", outer.Transform).AddComponent(new NamedManager { Log = log, Label = "outer manager" });
            world.Instantiate(outer);
            // For 20 users the outer batch has 2 logging components and the inner one 21. The
            // inner lines follow "waker" directly, as SetActive runs that batch before it returns.
            // The inner manager leads although it was attached last, and each user is enabled
            // before the next is created.
            var expected = new List<string> { "outer manager", "waker", "inner manager" };
            for (int i = 0; i < innerUsers; i++) expected.AddRange(["u" + i + ":created", "u" + i + ":enabled"]);
            Assert.Equal(expected, log.Lines);
        }
        Round(20);
        Round(40);
    }

    sealed class Holder : Component
    {
        public SceneObject? Inner;
        public Holder? Peer;
        public Transform? Outside;
        public List<SceneObject> Items = new();
        public int[] Numbers = { 1, 2 };
        /// <summary>
        /// A copy keeps the 7 from its own initializer, even when the source holds 99.
        /// </summary>
        [NotCopied] public int Runtime = 7;
    }

    sealed class Tables : Component
    {
        public List<Vector3> Points = new();
        public Dictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Null in a fresh instance, unlike the other collections, so copying has to create the
        /// list instead of filling one.
        /// </summary>
        public List<int>? Late;
        public HashSet<long> Seen = new();
    }

    [Fact]
    public void Copy_fills_the_fresh_collections_and_keeps_their_comparers()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var t = root.AddComponent<Tables>();
        t.Points.Add(new Vector3(1, 2, 3));
        t.Counts["Gold"] = 5;
        t.Late = new List<int> { 4 };
        t.Seen.Add(9);

        var c = world.Instantiate(root).RequireComponent<Tables>();
        // Changing the source afterwards shows that the collections are separate: if shared, Late
        // would hold 4 and 5 in the copy, and Seen 9 and 10.
        t.Points.Add(Vector3.One);
        t.Late.Add(5);
        t.Seen.Add(10);
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, c.Points);
        Assert.Equal(5, c.Counts["GOLD"]);
        Assert.Equal(new[] { 4 }, c.Late);
        Assert.Equal(new long[] { 9 }, c.Seen);
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        var world = new World();
        var outside = world.CreateObject("outside");
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var rootHolder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        rootHolder.Inner = child;
        rootHolder.Peer = childHolder;
        rootHolder.Outside = outside.Transform;
        // One item lies inside the copied tree and one outside: the copied list must hold the new
        // child and the same outside object.
        rootHolder.Items.Add(child);
        rootHolder.Items.Add(outside);
        rootHolder.Runtime = 99;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);

        var copy = world.Instantiate(root);
        var h = copy.RequireComponent<Holder>();
        var copiedChild = copy.FindRequired("child");
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Same(copiedChild, h.Inner);
        Assert.Same(copiedChild.GetComponent<Holder>(), h.Peer);
        Assert.Same(outside.Transform, h.Outside);
        Assert.Equal(new[] { copiedChild, outside }, h.Items);
        Assert.NotSame(rootHolder.Items, h.Items);
        Assert.NotSame(rootHolder.Numbers, h.Numbers);
        Assert.Equal(7, h.Runtime);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.WorldPosition);
    }

    // Makes a copy of another template while being copied itself.
    sealed class Spawner : Component
    {
        public SceneObject? Template;
        public Holder? Peer;
        public SceneObject? Spawned;
        public Journal? Log;

        /// <summary>
        /// Runs on the copy, and re-enters the copier if Template is set, while the outer copy is
        /// still under way. The Spawner on "last" has no Template, so it just logs.
        /// </summary>
        protected internal override void OnCopied(Component original)
        {
            Log!.Add(Object.Name);
            // Bounded, so a copier that runs callbacks twice fails here instead of spawning forever.
            if (Template != null && Log.Lines.Count < 10) Spawned = World.Instantiate(Template);
        }
    }

    /// <summary>
    /// Starts a second Instantiate inside the first. References in both trees must still lead to
    /// their own copies, which would fail if the two runs mixed up their bookkeeping.
    /// </summary>
    [Fact]
    public void A_copy_made_while_copying_leaves_the_outer_copy_whole()
    {
        var world = new World();
        var other = world.CreateTemplate("other");
        var otherChild = world.CreateObject("c", other.Transform);
        other.AddComponent<Holder>().Inner = otherChild;

        var log = new Journal();
        var root = world.CreateTemplate("root");
        var spawner = root.AddComponent<Spawner>();
        spawner.Template = other;
        spawner.Log = log;
        var child = world.CreateObject("child", root.Transform);
        var holder = child.AddComponent<Holder>();
        holder.Inner = root;
        spawner.Peer = holder;
        world.CreateObject("last", root.Transform).AddComponent<Spawner>().Log = log;

        world.Instantiate(other); // a copy before, as in play, so the copier has something to reuse
        var copy = world.Instantiate(root);
        var copiedHolder = copy.FindRequired("child").RequireComponent<Holder>();
        Assert.Same(copy, copiedHolder.Inner);
        Assert.Same(copiedHolder, copy.RequireComponent<Spawner>().Peer);
        Assert.Equal(new[] { "root(Clone)", "last" }, log.Lines);
        var spawned = copy.RequireComponent<Spawner>().Spawned!;
        Assert.Same(spawned.FindRequired("c"), spawned.RequireComponent<Holder>().Inner);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_delayed_destroy_waits()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        world.Destroy(a);
        world.Destroy(b, 0.5f);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, world.FindObject("a"));
        world.Step(0.1f);
        Assert.True(a.IsDestroyed);
        Assert.Null(world.FindObject("a"));
        Assert.Throws<ObjectDestroyedException>(() => a.GetComponent<Holder>());
        // These steps bring the time to 0.4 s, short of the 0.5 s delay. The two after them reach
        // 0.6 s, which leaves room for rounding in the sum.
        for (int i = 0; i < 3; i++) world.Step(0.1f);
        Assert.False(b.IsDestroyed);
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.True(b.IsDestroyed);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Destroy(world.CreateObject("c"), -1f));
    }

    /// <summary>
    /// A path search goes through inactive objects, whereas the world's search by name skips "di",
    /// which is inactive through its parent.
    /// </summary>
    [Fact]
    public void Find_by_path_matches_exact_names_with_blanks_and_finds_inactive_children()
    {
        var world = new World();
        var root = world.CreateObject("Canvas");
        var a = world.CreateObject("battel Root", root.Transform);
        var b = world.CreateObject("di", a.Transform);
        a.SetActive(false);
        Assert.Same(b, root.Find("battel Root/di"));
        Assert.Null(root.Find("battelRoot/di"));
        Assert.Null(root.Find("battel Root/missing"));
        Assert.Null(world.FindObject("di")); // inactive objects are not found by name
        var e = Assert.Throws<InvalidOperationException>(() => root.FindRequired("nope/x"));
        Assert.Contains("nope/x", e.Message);
    }

    /// <summary>
    /// 60 frames of 1/60 s make one game second, in which about 50 fixed steps are expected; the
    /// range allows one either way for rounding. Under time scale 0 game time stands still, so the
    /// same frames must add none.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_under_time_scale_zero()
    {
        var world = new World();
        var counter = world.CreateObject("c").AddComponent<FixedCounter>();
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.InRange(counter.Steps, 49, 51);
        world.Clock.TimeScale = 0f;
        int before = counter.Steps;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.Equal(before, counter.Steps);
    }

    sealed class FixedCounter : Component, IFixedStep
    {
        public int Steps;
        public void OnFixedStep() => Steps++;
    }
}
