using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// A bot that plays as a person would, through the same input a person gives: it presses start in
/// the main menu, changes lanes toward the nearest monster or box ahead, takes what the box panel
/// offers (or closes it), and on the result panel chooses Continue, or Back when out of stamina.
/// It answers one frame at a time with the input for that frame. For soak runs, demos and balance.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>A person looks at a panel a moment before pressing anything.</summary>
    public const float ReactionSeconds = 0.6f;
    /// <summary>The outcome of a level is read a little longer.</summary>
    public const float ResultSeconds = 2f;
    const float LaneCooldown = 0.35f;
    const float LookAhead = 14f;

    // The box panel's ways out, best first: the free (video) take, the gem take, then the plain ways out.
    static readonly string[] BoxChoices = { "video_get", "zuanshi_get", "jn", "ok2", "ok", "getbtn", "close" };
    // A player who takes no loot: the box closed unopened, the settlement's gems instead of a card.
    static readonly string[] NoLootChoices = { "close", "cf", "ok2", "ok", "getbtn" };
    static readonly string[] TargetTags = { "buff", "Monster" };

    readonly List<SceneObject> _found = new(64);
    float _panelSeen = -1f;
    string? _panel;
    float _lastLaneChange = -10f;
    bool _tapReleasePending;
    Vector2 _tapAt;
    bool _resultCounted;

    /// <summary>False for a player who leaves every skill and piece of equipment the boxes offer.</summary>
    public bool TakesLoot { get; init; } = true;

    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }
    public int Runs { get; private set; }

    /// <summary>The input this frame, given the scene as it stands.</summary>
    public InputFrame Next(World world)
    {
        // A tap is a press on one frame and a release on the next.
        if (_tapReleasePending)
        {
            _tapReleasePending = false;
            return new InputFrame { PointerHeld = false, PointerPosition = _tapAt };
        }
        float now = world.Clock.Time;
        var ui = Global.uiManager;
        if (ui == null) return default;

        string? panel = OpenPanel(ui);
        if (panel != _panel)
        {
            _panel = panel;
            _panelSeen = now;
            if (panel != "result") _resultCounted = false;
        }
        if (panel == null) return Steer(world, now);
        if (panel == "result" && !_resultCounted)
        {
            _resultCounted = true;
            if (Global.status == 3) LevelsWon++;
            else if (Global.status is 1 or 2) LevelsLost++;
        }
        if (now - _panelSeen < (panel == "result" ? ResultSeconds : ReactionSeconds)) return default;

        var button = panel switch
        {
            "result" => ResultChoice(ui.Result),
            "share" => ui.Share.Object.Find("Bt_back"),
            "box" => BoxChoice(ui.Box.Object, TakesLoot ? BoxChoices : NoLootChoices),
            "main" => GameData.saveData.Tili > 0 ? ui.Main.Object.Find("btn_start") : null,
            _ => null,
        };
        if (button == null) return default;
        if (panel == "main" || (panel == "result" && button == ui.Result.Continue)) Runs++;
        // One press per look: the next press waits for the panel to change or a new reaction time.
        _panelSeen = now;
        return Tap(world, button);
    }

    static string? OpenPanel(UiManager ui)
    {
        // Overlays first: the result and share panels and the box lie over the HUD and the menu.
        if (ui.Result.Object.ActiveSelf) return "result";
        if (ui.Share.Object.ActiveSelf) return "share";
        if (ui.Box.Object.ActiveSelf) return "box";
        if (ui.Loading.Object.ActiveSelf) return "loading";
        if (ui.Main.Object.ActiveSelf) return "main";
        return null;
    }

    static SceneObject? ResultChoice(UiResuit result) =>
        GameData.saveData.Tili > 0 ? result.Continue : result.Back;

    static SceneObject? BoxChoice(SceneObject box, string[] choices)
    {
        for (int i = 0; i < choices.Length; i++)
        {
            var b = FindActiveButton(box, choices[i]);
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>The interactable button of that name under <paramref name="o"/>, if one is shown.</summary>
    public static SceneObject? FindActiveButton(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name && o.GetComponent<UIButton>() is { IsInteractable: true }) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var found = FindActiveButton(o.Transform.GetChild(i).Owner, name);
            if (found != null) return found;
        }
        return null;
    }

    InputFrame Tap(World world, SceneObject button)
    {
        var rect = button.GetComponent<UIRect>();
        if (rect == null) return default;
        var screen = world.Screen;
        _tapAt = Canvas.ScaleFor(screen.Width, screen.Height).CanvasToScreen(rect.CanvasRect.Center);
        _tapReleasePending = true;
        return new InputFrame { PointerHeld = true, PointerPosition = _tapAt };
    }

    /// <summary>Toward the nearest monster or box ahead, one lane at a time.</summary>
    InputFrame Steer(World world, float now)
    {
        if (now - _lastLaneChange < LaneCooldown) return default;
        var hero = world.FindObject("Player");
        if (hero == null) return default;
        Vector3 at = hero.Transform.Position;
        SceneObject? best = null;
        float bestZ = float.MaxValue;
        for (int t = 0; t < TargetTags.Length; t++)
        {
            world.FindAllWithTag(TargetTags[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                float z = _found[i].Transform.Position.Z - at.Z;
                if (z > 0.5f && z < LookAhead && z < bestZ)
                {
                    bestZ = z;
                    best = _found[i];
                }
            }
        }
        _found.Clear();
        if (best == null) return default;
        float dx = best.Transform.Position.X - at.X;
        if (MathF.Abs(dx) < 0.6f) return default;
        _lastLaneChange = now;
        var keys = new KeySet();
        keys.Add(dx > 0 ? Key.Right : Key.Left);
        return new InputFrame { HeldKeys = keys };
    }

    /// <summary>Combines a script's input with the bot's: what the script holds or taps wins.</summary>
    public static InputFrame Merge(in InputFrame script, in InputFrame bot)
    {
        if (!script.HeldKeys.IsEmpty || script.PointerHeld || script.Touches.Length > 0) return script;
        return bot;
    }
}
