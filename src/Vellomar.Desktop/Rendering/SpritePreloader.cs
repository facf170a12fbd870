using System.Diagnostics;
using Vellomar.Engine.Assets;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Readies the sprites a coming screen needs while an earlier one is on show (the menu's, while the loading bar
/// fills), a little each frame, so that the screen appears without stalling on them. Their files are decoded on
/// worker threads a few at a time, and a frame uploads only what has finished decoding, within a small budget.
/// </summary>
internal sealed class SpritePreloader(ImageDecoder decoder, IEnumerable<Sprite> sprites)
{
    // Few decodes at once: the images wait in memory until they are uploaded.
    const int DecodesAhead = 3;
    const double UploadMilliseconds = 2;

    readonly List<Sprite> _queue = sprites.DistinctBy(s => s.Name, StringComparer.Ordinal).ToList();
    readonly Stopwatch _clock = new();
    int _next;

    public bool Done => _next >= _queue.Count;

    /// <summary>Uploads what is decoded, within the frame's budget, and starts the next decodes.</summary>
    public void Step(TextureCache textures)
    {
        _clock.Restart();
        while (_next < _queue.Count)
        {
            var sprite = _queue[_next];
            if (textures.IsUiLoaded(sprite.Name)) { _next++; continue; }
            if (!decoder.IsReady(sprite.Path) || _clock.Elapsed.TotalMilliseconds >= UploadMilliseconds) break;
            textures.Ui(sprite.Name);
            _next++;
        }
        for (int i = _next; i < _queue.Count && i < _next + DecodesAhead; i++)
            if (!textures.IsUiLoaded(_queue[i].Name)) decoder.Start(_queue[i].Path);
    }
}
