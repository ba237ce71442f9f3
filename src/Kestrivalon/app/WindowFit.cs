using Avalonia;

namespace Kestrivalon.App;

/// <summary>How the window opens on a screen: at the reference size where it fits the working area, maximised where it does not.</summary>
public static class WindowFit
{
    /// <summary>
    /// The window's size in device-independent units and whether it opens maximised, for a
    /// working area in pixels at a scaling; no known screen keeps the reference size.
    /// </summary>
    public static (Size size, bool maximised) For(PixelRect? workingarea, double scaling, Size reference)
    {
        if (workingarea is not { Width: > 0, Height: > 0 } area || !(scaling > 0)) return (reference, false);
        var available = new Size(area.Width / scaling, area.Height / scaling);
        var fits = available.Width >= reference.Width && available.Height >= reference.Height;
        return fits ? (reference, false) : (new Size(Math.Min(reference.Width, available.Width), Math.Min(reference.Height, available.Height)), true);
    }
}
