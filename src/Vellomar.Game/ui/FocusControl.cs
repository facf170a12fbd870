using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// Plays the panels without a pointer. Arrows (or the pad's d-pad and stick) move a visible focus to the
/// nearest button that way, Tab and Shift+Tab step through the buttons in reading order, Enter, Space or
/// the pad's A press the focused one. Only the buttons of the topmost panel that a tap would reach count,
/// so a dialog over a panel keeps the focus to itself. In a run with no panel over its HUD the arrows stay
/// the lane keys. The first key only shows the focus; a tap of the pointer hides it. A press that opens
/// a dialog or a page moves the focus to its first button.
/// </summary>
public sealed class FocusControl : Component, IFrameUpdate
{
    public const string RingName = "focus";
    // The ring is drawn at twice its size and scaled down, so the frame's corners stay slim.
    const float RingPad = 10f, RingScale = 0.5f;
    const float ScrollStep = 4f;

    public UIRect? Ring;

    [NotCopied] UISelectable? _focused;
    [NotCopied] readonly UIDrawList _list = new();
    [NotCopied] readonly List<Target> _targets = new();
    [NotCopied] readonly HashSet<UISelectable> _seen = new();
    [NotCopied] readonly HashSet<UISelectable> _beforePress = new();
    [NotCopied] bool _pressedLastFrame;
    [NotCopied] int _retry;
    [NotCopied] Vector2 _retryDirection;

    readonly record struct Target(UISelectable Selectable, RectF Rect)
    {
        public Vector2 Centre => new(Rect.X + Rect.Width / 2, Rect.Y + Rect.Height / 2);
    }

    /// <summary>The focused button, null when the focus is hidden.</summary>
    public UISelectable? Focused => _focused.IsAlive() && _focused!.IsInteractable ? _focused : null;

    /// <summary>A panel lies over the run's HUD (a treasure box, the pause): the arrows move the focus, not the hero.</summary>
    public bool PanelOverRun { get; private set; }

    protected override void OnCreated() => GameContext.Focus = this;

    public void OnFrame()
    {
        var input = World.Input;
        bool inRun = PauseControl.InRun;
        // Finding the topmost panel walks the canvas: only when a run needs it, a key asks or the frame shows.
        var top = inRun || Focused != null || AnyKey(input) ? TopmostPanel() : null;
        bool paused = GameContext.Pause?.IsPaused == true;
        bool hud = top != null && Global.uiManager?.GameRun is { } run && run.IsAlive() && top == run.Object;
        PanelOverRun = inRun && (!hud || paused);
        bool lanes = inRun && hud && !paused;

        if (input.PointerDown) _focused = null;
        if (GameContext.Pause?.Settings is { IsCapturing: true }) { ShowRing(top); return; }

        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        int step = input.KeyDown(Key.Tab) ? (shift ? -1 : 1) : 0;
        var direction = Vector2.Zero;
        if (input.KeyDown(Key.Up) || input.KeyDown(Key.PadUp)) direction = new Vector2(0, -1);
        else if (input.KeyDown(Key.Down) || input.KeyDown(Key.PadDown)) direction = new Vector2(0, 1);
        else if (!lanes && (input.KeyDown(Key.Left) || input.KeyDown(Key.PadLeft))) direction = new Vector2(-1, 0);
        else if (!lanes && (input.KeyDown(Key.Right) || input.KeyDown(Key.PadRight))) direction = new Vector2(1, 0);
        bool press = input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.KeyDown(Key.PadA);

        if (_pressedLastFrame)
        {
            // A press that opened something (a dialog, a tab's page) hands the focus to its first new button.
            _pressedLastFrame = false;
            Gather(top);
            foreach (var t in _targets)
                if (!_beforePress.Contains(t.Selectable)) { _focused = t.Selectable; break; }
        }
        if (step == 0 && direction == Vector2.Zero && !press && _retry == 0)
        {
            ShowRing(top);
            return;
        }
        Gather(top);
        var current = _targets.FindIndex(t => t.Selectable == _focused);
        if (current < 0) _focused = null;

        if (_retry > 0 && step == 0 && direction == Vector2.Zero && !press)
        {
            // A list scrolled to bring more rows in: move once they are laid out.
            _retry--;
            if (current >= 0 && Nearest(_targets[current], _retryDirection) is { } next) { _focused = next.Selectable; _retry = 0; }
        }
        else if (_focused == null)
        {
            _retry = 0;
            if (_targets.Count > 0) _focused = _targets[0].Selectable;
        }
        else if (press)
        {
            _retry = 0;
            var pressed = _focused;
            _beforePress.Clear();
            foreach (var t in _targets) _beforePress.Add(t.Selectable);
            _pressedLastFrame = true;
            if (pressed is UIButton b) b.Click();
            else if (pressed is UIToggle t) t.Click();
        }
        else if (step != 0)
        {
            _retry = 0;
            _focused = _targets[(current + step + _targets.Count) % _targets.Count].Selectable;
        }
        else
        {
            _retry = 0;
            var next = Nearest(_targets[current], direction);
            var list = direction.Y != 0 ? ScrollOf(_focused) : null;
            // Leaving a list the way it still scrolls brings its next rows in first.
            if (list != null && (next == null || ScrollOf(next.Value.Selectable) != list) && ScrollMoved(list, direction.Y < 0 ? ScrollStep : -ScrollStep))
            {
                _retryDirection = direction;
                _retry = 3;
            }
            else if (next != null) _focused = next.Value.Selectable;
        }
        ShowRing(top);
    }

    bool AnyKey(InputState input) =>
        _retry > 0 || _pressedLastFrame || input.KeyDown(Key.Tab) || input.KeyDown(Key.Up) || input.KeyDown(Key.Down) || input.KeyDown(Key.Left) || input.KeyDown(Key.Right)
        || input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.KeyDown(Key.PadUp) || input.KeyDown(Key.PadDown)
        || input.KeyDown(Key.PadLeft) || input.KeyDown(Key.PadRight) || input.KeyDown(Key.PadA);

    /// <summary>The last shown child of the canvas with a button to press: a decoration, the tips, the frame rate
    /// and the ring are not panels.</summary>
    SceneObject? TopmostPanel()
    {
        var canvas = Object.Transform;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var panel = canvas.GetChild(i).Owner;
            if (!panel.ActiveSelf || panel.Name is "tiproot" or RingName) continue;
            if (HasButton(panel.Transform)) return panel;
        }
        return null;
    }

    // Runs every frame of a run: indexed loops, no enumerator; children from the last, where a panel's buttons
    // usually sit above its pictures.
    static bool HasButton(Transform t)
    {
        if (!t.Owner.ActiveSelf) return false;
        var components = t.Owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UISelectable s && s.IsInteractable) return true;
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (HasButton(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>The topmost panel's buttons a tap at their middle would reach, in reading order.</summary>
    void Gather(SceneObject? panel)
    {
        _targets.Clear();
        _seen.Clear();
        if (panel == null) return;
        var events = World.GetSystem<EventSystem>();
        _list.Rebuild(World);
        foreach (var item in _list.Items)
        {
            if (!item.Graphic.RaycastTarget) continue;
            var selectable = SelectableAbove(item.Graphic);
            if (selectable == null || !selectable.IsInteractable || !_seen.Add(selectable) || !Under(selectable.Object, panel)) continue;
            var rect = selectable.Object.GetComponent<UIRect>() is { } r ? r.CanvasRect : item.LocalRect.Transform(item.ToCanvas);
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            if (centre.X < 0 || centre.Y < 0 || centre.X > MenuSceneBuilder.Width || centre.Y > MenuSceneBuilder.Height) continue;
            if (events != null && SelectableAbove(events.Raycast(centre)) != selectable) continue;
            _targets.Add(new Target(selectable, rect));
        }
        // Rows of a line may differ by a little; a row is everything within a third of the first one's height.
        _targets.Sort((a, b) =>
        {
            float rowTolerance = MathF.Max(8f, MathF.Min(a.Rect.Height, b.Rect.Height) / 3f);
            float dy = a.Centre.Y - b.Centre.Y;
            if (MathF.Abs(dy) > rowTolerance) return dy < 0 ? -1 : 1;
            return a.Centre.X.CompareTo(b.Centre.X);
        });
    }

    Target? Nearest(Target from, Vector2 direction)
    {
        Target? best = null;
        float bestScore = float.MaxValue;
        var origin = from.Centre;
        foreach (var t in _targets)
        {
            if (t.Selectable == from.Selectable) continue;
            var d = t.Centre - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    static UISelectable? SelectableAbove(UIGraphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UISelectable s && s.IsActiveAndEnabled) return s;
            if (t.Owner.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    static bool ScrollMoved(UIScrollView list, float wheel)
    {
        if (list.Content == null) return false;
        var before = list.Content.AnchoredPosition;
        list.Scroll(wheel);
        return list.Content.AnchoredPosition != before;
    }

    static UIScrollView? ScrollOf(UISelectable? s)
    {
        for (var t = s?.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<UIScrollView>() is { } sv && sv.IsActiveAndEnabled) return sv;
        return null;
    }

    static bool Under(SceneObject o, SceneObject panel)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner == panel) return true;
        return false;
    }

    void ShowRing(SceneObject? top)
    {
        if (!Ring.IsAlive()) return;
        var focused = Focused;
        // A panel opened over the focused button (a tip is no panel) hides the frame until a key moves it.
        bool show = focused != null && focused.Object.ActiveInHierarchy && focused.Object.GetComponent<UIRect>() != null
            && top != null && Under(focused.Object, top);
        if (Ring!.Object.ActiveSelf != show) Ring.Object.SetActive(show);
        if (!show) return;
        var rect = focused!.Object.GetComponent<UIRect>()!.CanvasRect;
        Ring.SizeDelta = new Vector2(rect.Width + 2 * RingPad, rect.Height + 2 * RingPad) / RingScale;
        Ring.CanvasPosition = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        if (Ring.Transform.SiblingIndex != Object.Transform.ChildCount - 1) Ring.Transform.SetAsLastSibling();
    }
}
