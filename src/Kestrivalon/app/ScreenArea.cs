namespace Kestrivalon.App;

/// <summary>A screen as the window's fit sees it: its place, the part windows may use, its scaling, and whether the system flags it primary.</summary>
public readonly record struct ScreenArea(PixelRect bounds, PixelRect workingarea, double scaling, bool primary);
