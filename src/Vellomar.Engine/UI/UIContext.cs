using System.Runtime.CompilerServices;

namespace Vellomar.Engine.UI;

/// <summary>The UI state of one world: its enabled canvases and the font metrics text layout uses.
/// Kept beside the world rather than in it so the engine core does not depend on the UI.</summary>
public sealed class UIContext
{
    static readonly ConditionalWeakTable<World, UIContext> Contexts = new();
    internal readonly List<Canvas> Canvases = new();

    public static UIContext Of(World world) => Contexts.GetValue(world, static _ => new UIContext());

    /// <summary>Glyph advances and line height. Headless runs keep the simple default; the desktop
    /// renderer installs the real font's metrics before the first frame so layout matches what it draws.</summary>
    public IFontMetrics FontMetrics { get; set; } = SimpleFontMetrics.Instance;

    Func<string, string>? _translate;

    /// <summary>Turns a text as written into the text shown (the player's language); null shows texts as written.
    /// Setting it re-lays every text on its next draw.</summary>
    public Func<string, string>? Translate
    {
        get => _translate;
        set
        {
            _translate = value;
            TextVersion++;
        }
    }

    /// <summary>Increases each time <see cref="Translate"/> is set.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Enabled canvases in the order they were enabled (root and nested).</summary>
    public IReadOnlyList<Canvas> AllCanvases => Canvases;
}
