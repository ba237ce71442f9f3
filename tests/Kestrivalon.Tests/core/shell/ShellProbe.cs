using System.Runtime.InteropServices;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Media;
using Avalonia.Media.Imaging;

namespace Kestrivalon.Tests.Core.Shell;

/// <summary>What a user does and sees in a headless window: clicks at a control, pixels shown.</summary>
internal static class ShellProbe
{
    public static Point Center(TopLevel top, Control c) =>
        c.TranslatePoint(new Point(c.Bounds.Width / 2, c.Bounds.Height / 2), top)
        ?? throw new InvalidOperationException($"{c.Name} is not in the window");

    public static void Click(TopLevel top, Point at)
    {
        top.MouseMove(at);
        top.MouseDown(at, MouseButton.Left);
        top.MouseUp(at, MouseButton.Left);
    }

    public static void Click(TopLevel top, Control c) => Click(top, Center(top, c));

    public static Color Pixel(WriteableBitmap frame, int x, int y)
    {
        using var fb = frame.Lock();
        // Headless frames are BGRA.
        var v = (uint)Marshal.ReadInt32(fb.Address, y * fb.RowBytes + x * 4);
        return Color.FromUInt32(v);
    }

    /// <summary>The pixels of a square region, for comparing two frames.</summary>
    public static uint[] Region(WriteableBitmap frame, PixelRect r)
    {
        using var fb = frame.Lock();
        var values = new uint[r.Width * r.Height];
        for (var y = 0; y < r.Height; y++)
        for (var x = 0; x < r.Width; x++)
            values[y * r.Width + x] = (uint)Marshal.ReadInt32(fb.Address, (r.Y + y) * fb.RowBytes + (r.X + x) * 4);
        return values;
    }
}
