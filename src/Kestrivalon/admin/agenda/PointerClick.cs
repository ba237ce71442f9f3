namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// A click as press and release on the same control, every time: a quick second click on an
/// arrow is a second step, not a double tap that nothing handles. The control that takes the
/// press keeps it from the controls under it (an item from its day cell).
/// </summary>
public static class PointerClick
{
    public static void Attach(Control control, Action onclick)
    {
        var pressed = false;
        control.PointerPressed += (_, e) =>
        {
            if (e.Handled || !e.GetCurrentPoint(control).Properties.IsLeftButtonPressed) return;
            pressed = true;
            e.Handled = true;
        };
        control.PointerReleased += (_, e) =>
        {
            if (!pressed) return;
            pressed = false;
            e.Handled = true;
            var p = e.GetPosition(control);
            if (new Rect(control.Bounds.Size).Contains(p)) onclick();
        };
        control.PointerCaptureLost += (_, _) => pressed = false;
    }
}
