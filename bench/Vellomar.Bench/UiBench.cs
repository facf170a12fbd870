/*
 * Measures what an unchanging UI costs per frame. Run reads the options, has BuildScene assemble
 * the world, then calls its local OneFrame for an unmeasured warm-up and again for the measured
 * frames. OneFrame feeds input, steps the world, rebuilds one reused draw list and runs one reused
 * GUI pass, in that order, since each stage works on what the one before left in the world.
 * Timings go into an array that is sorted at the end for the percentiles, and the results are
 * printed to standard output.
 */
using System.Diagnostics;
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Bench;

/// <summary>
/// UI frame cost when nothing on it changes: a menu-sized canvas (panels, images, marked-up texts, buttons,
/// a scroll view with a recycling list, running shiny sweeps) plus a debug GUI console, stepped at 1/60 s
/// with an idle pointer. Each frame does what the host does: step the world, rebuild the draw list and
/// fetch every mesh, run the GUI pass. Reports time and managed bytes per frame after warm-up.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// Passed to every Step instead of measured time, so each run simulates the same sequence
    /// however fast the machine is.
    /// </summary>
    const float Frame = 1 / 60f;

    /// <summary>
    /// Gives the list's FillRow callback direct access to the row's text, so filling a row needs no
    /// component lookup.
    /// </summary>
    sealed class Row : RecycleListItem
    {
        public UIText? Label;
    }

    /// <summary>
    /// Inside UiBench this name hides the system console, which is why Run writes through
    /// System.Console in full.
    /// </summary>
    sealed class Console : Component, IGuiDrawer
    {
        public string[] Lines = [];
        public Vector2 Scroll;
        public bool Shown = true;

        public void OnGui(DebugGui gui)
        {
            // The layout is written for a screen 480 units high. At the bench's 1920 pixels the
            // scale is 4, so the 270 by 480 scroll view covers 1080 by 1920.
            float fy = gui.ScreenHeight / 480f;
            gui.PushMatrix(Matrix3x2.CreateScale(fy));
            if (Shown)
            {
                Scroll = gui.BeginScrollView(new RectF(0, 0, 270, 480), Scroll);
                for (int i = 0; i < Lines.Length; i++) gui.LayoutLabel(Lines[i]);
                gui.EndScrollView();
            }
            // The toggle takes the current state and returns the new one, so the result must be
            // stored for a click to last into the next pass. Scroll is carried over in the same
            // way.
            Shown = gui.Toggle(new RectF(55, 5, 70, 30), Shown, "显示日志");
            gui.Toggle(new RectF(135, 5, 70, 30), false, "清空日志");
            gui.PopMatrix();
        }
    }

    public static int Run(ReadOnlySpan<string> args)
    {
        // At least one measured frame is needed, because the report indexes the sorted timings.
        int frames = 10_000, warmup = 1_000;
        // Stops one short of the end because a flag needs a value after it; a flag in last place
        // is ignored. A value that is not a number makes int.Parse throw.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            else if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
        }

        var world = BuildScene();
        var drawList = new UIDrawList();
        var gui = new DebugGui();
        int vertices = 0;
        // The pointer stays at the centre of a 1080 by 1920 screen, so no frame brings new input.
        // The vertex count restarts each time, and the report therefore shows the last frame's
        // total, not a sum over the run.
        void OneFrame()
        {
            world.Input.BeginFrame(new InputFrame { PointerPosition = new Vector2(540, 960), ScreenWidth = 1080, ScreenHeight = 1920 });
            world.Step(Frame);
            drawList.Rebuild(world);
            vertices = 0;
            for (int i = 0; i < drawList.Count; i++) vertices += drawList.Items[i].GetMesh().Count;
            gui.RunPass(world);
        }

        for (int i = 0; i < warmup; i++) OneFrame();
        // Allocated before the first byte reading, so the array itself is not counted against the
        // frames.
        var ticks = new long[frames];
        int allocatingFrames = 0;
        // Collections are counted for the whole process, while the byte counters cover this thread
        // alone.
        int gcBefore = GC.CollectionCount(0);
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Read outside the timed span, so the byte counter's own cost stays out of the frame
            // time.
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            OneFrame();
            ticks[i] = Stopwatch.GetTimestamp() - t;
            if (GC.GetAllocatedBytesForCurrentThread() - a > 0) allocatingFrames++;
        }
        // Read before the sort and the string formatting, whose allocations would otherwise be
        // added to the frames.
        long allocTotal = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        int gcs = GC.CollectionCount(0) - gcBefore;
        // Once sorted, a percentile is a plain index: with 10000 frames the median is entry 5000
        // and p99 is entry 9900.
        Array.Sort(ticks);
        double ms(long tk) => tk * 1000.0 / Stopwatch.Frequency;

        System.Console.WriteLine($"ui: {frames} frames at 1/60 s after {warmup} warm-up frames");
        System.Console.WriteLine($"  scene: {world.ObjectCount} objects, {drawList.Count} graphics drawn, {vertices} vertices, {gui.Commands.Count} GUI commands");
        System.Console.WriteLine($"  frame time (step + draw list + meshes + GUI pass): median {ms(ticks[frames / 2]):F4} ms, p99 {ms(ticks[(int)(frames * 0.99)]):F4} ms");
        System.Console.WriteLine($"  allocated: {allocTotal / (double)frames:F1} bytes per frame ({allocTotal} bytes in all, {allocatingFrames} frames allocating, {gcs} gen-0 collections)");
        return 0;
    }

    static World BuildScene()
    {
        var world = new World();
        EventSystem.Install(world);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var icon = new Sprite("UI/1", "", 64, 64);
        var frame = new Sprite("k_1", "", 60, 60) { Border = new SpriteBorder(20, 20, 20, 20) };

        // Six overlapping panels of 20 items give 120 buttons, each with an icon and a label of
        // its own.
        for (int p = 0; p < 6; p++)
        {
            var panel = UIRect.Create(world, "panel" + p, canvas.Transform);
            panel.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-20, -20), Vector2.Zero);
            var bg = panel.Object.AddComponent<UIImage>();
            bg.Sprite = frame;
            bg.Type = ImageType.Sliced;
            for (int i = 0; i < 20; i++)
            {
                var item = UIRect.Create(world, "item" + i, panel.Transform);
                // Items run four to a row. Item 7 is in column 3 of row 1, so its offset is 10 + 3
                // * 180 = 550 and -10 - 1 * 70 = -80.
                item.SetLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(160, 60), new Vector2(10 + (i % 4) * 180, -10 - (i / 4) * 70));
                var img = item.Object.AddComponent<UIImage>();
                img.Sprite = icon;
                var button = item.Object.AddComponent<UIButton>();
                button.AddListener(() => { });
                // Items 0, 5, 10 and 15 get a sweep, 24 over the six panels, so part of the canvas
                // stays animated during the idle run.
                if (i % 5 == 0) item.Object.AddComponent<UIShiny>().Play();
                var label = UIRect.Create(world, "Text", item.Transform);
                label.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                var text = label.Object.AddComponent<UIText>();
                text.Text = "提升<color='#55FF00'>" + (i * 5) + "%</color>攻击";
                text.Alignment = TextAlignment.Center;
            }
        }
        var hp = UIRect.Create(world, "hp", canvas.Transform).Object.AddComponent<UIImage>();
        hp.Type = ImageType.Filled;
        hp.FillAmount = 0.8f;
        hp.Object.AddComponent<UIDissolve>();

        var viewRect = UIRect.Create(world, "scrollList", canvas.Transform);
        viewRect.SizeDelta = new Vector2(700, 800);
        viewRect.Object.AddComponent<UIImage>();
        var view = viewRect.Object.AddComponent<UIScrollView>();
        view.Horizontal = false;
        var content = UIRect.Create(world, "content", viewRect.Transform);
        content.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        view.Content = content;
        var template = world.CreateTemplate("row");
        template.AddComponent<UIRect>().SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 150), Vector2.Zero);
        template.AddComponent<UIImage>();
        var rowLabel = world.CreateObject("level", template.Transform).AddComponent<UIText>();
        // FillRow dereferences Label without a null check, so it has to be set on the template
        // row.
        template.AddComponent(new Row { Label = rowLabel });
        var list = viewRect.Object.AddComponent<RecycleList>();
        list.ItemTemplate = template;
        list.FillRow = (item, row) => ((Row)item).Label!.Text = "行号：" + row;
        // At 150 units a row, 50 rows come to 7500 against a view 800 high, so most rows lie
        // outside the view.
        list.RowCount = 50;
        list.ScrollTo(51, RowAlign.Bottom);

        var console = world.CreateObject("ScreenLog").AddComponent<Console>();
        console.Lines = Enumerable.Range(0, 200).Select(i => "打开 line " + i).ToArray();
        return world;
    }
}
