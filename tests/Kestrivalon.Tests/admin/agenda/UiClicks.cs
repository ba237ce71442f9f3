/*
 * Sends headless mouse events to the middle of a control, with a frame before so that its place is
 * current and a frame after so that the test sees the effect.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Agenda;

/// <summary>The mouse on a control that has no name of its own (cells, items, arrows).</summary>
internal static class UiClicks
{
    public static void Click(TestApp app, Control target)
    {
        app.Frame();
        var at = Centre(app, target);
        app.window.MouseMove(at);
        app.window.MouseDown(at, MouseButton.Left);
        app.window.MouseUp(at, MouseButton.Left);
        app.Frame();
    }

    public static void Hover(TestApp app, Control target)
    {
        app.Frame();
        app.window.MouseMove(Centre(app, target));
        app.Frame();
    }

    /// <summary>
    /// TranslatePoint gives null when the control and the window share no visual tree; the
    /// exception then names the target.
    /// </summary>
    private static Point Centre(TestApp app, Control target) =>
        target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), app.window)
        ?? throw new InvalidOperationException($"{target.Name} is not laid out");
}
