namespace Vellomar.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not offer. A software GL sets up every triangle on the calling thread and shades
/// pixels on its worker threads only once the frame is handed over; handed over in parts, the workers shade one
/// part while the next is set up, instead of all of it after all of it. Found as <see cref="GlEntryPoints"/>
/// finds GL calls; without it, nothing is handed over early and the frame is drawn as before.
/// </summary>
internal static unsafe class GlSubmit
{
    static readonly GlEntry GlFlush = GlEntryPoints.Find("glFlush");

    /// <summary>Hands what was drawn so far to the GL (raylib's own batch must have been drawn first).</summary>
    public static void Flush()
    {
        var flush = (delegate* unmanaged<void>)GlFlush.Address;
        if (flush != null) flush();
    }
}
