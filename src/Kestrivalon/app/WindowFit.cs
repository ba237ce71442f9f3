namespace Kestrivalon.App;

/// <summary>How the window opens on a screen: at the reference size where it fits the working area, maximised where it does not.</summary>
public static class WindowFit
{
    /// <summary>
    /// The screen the window opens on: the primary one; where no screen is flagged primary (many
    /// X11 set-ups), the one holding the window's position, else the first. None when there is none.
    /// </summary>
    public static ScreenArea? Choose(IReadOnlyList<ScreenArea> screens, PixelPoint at)
    {
        if (screens.Count == 0) return null;
        foreach (var s in screens)
            if (s.primary) return s;
        foreach (var s in screens)
            if (s.bounds.Contains(at)) return s;
        return screens[0];
    }

    /// <summary>
    /// The window's size in device-independent units, whether it opens maximised and where its
    /// top-left corner goes in pixels: centred in the screen's working area, at its corner when
    /// maximised, so that a window manager that ignores the maximising still shows the whole
    /// window. No known screen keeps the reference size and leaves the place to the system.
    /// </summary>
    public static (Size size, bool maximised, PixelPoint? position) For(ScreenArea? screen, Size reference)
    {
        if (screen is not { } s) return (reference, false, null);
        var (size, maximised) = For(s.workingarea, s.scaling, reference);
        if (!(s.scaling > 0) || s.workingarea.Width <= 0 || s.workingarea.Height <= 0) return (size, maximised, null);
        var area = s.workingarea;
        var width = (int)Math.Ceiling(size.Width * s.scaling);
        var height = (int)Math.Ceiling(size.Height * s.scaling);
        var x = area.X + Math.Max(0, (area.Width - width) / 2);
        var y = area.Y + Math.Max(0, (area.Height - height) / 2);
        return (size, maximised, new PixelPoint(x, y));
    }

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
