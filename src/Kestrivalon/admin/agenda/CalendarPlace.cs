namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// The calendar's geometry is written with y upward: positions are where an element's top-left
/// corner lies, either from the centre of its container or from the container's top-left
/// corner. These put such a position onto an Avalonia canvas, whose y goes downward from the top.
/// </summary>
public static class CalendarPlace
{
    /// <summary>A top-left corner at (x, y) from the centre of a container of that size.</summary>
    public static void FromCentre(Control c, Point position, Size container)
    {
        Canvas.SetLeft(c, position.X + container.Width / 2);
        Canvas.SetTop(c, container.Height / 2 - position.Y);
    }

    /// <summary>A top-left corner at (x, y) from the container's top-left corner.</summary>
    public static void FromTopLeft(Control c, Point position)
    {
        Canvas.SetLeft(c, position.X);
        Canvas.SetTop(c, -position.Y);
    }

    public static void Size(Control c, double width, double height)
    {
        c.Width = Math.Max(0, width);
        c.Height = Math.Max(0, height);
    }
}
