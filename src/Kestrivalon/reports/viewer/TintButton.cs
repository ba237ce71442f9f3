using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Media;

namespace Kestrivalon.Reports;

/// <summary>
/// A flat button of the report viewer: a background whose tint follows the pointer (normal,
/// hovered, pressed) and a click run on release over it. Drawn by us so that the theme's own
/// hover styles do not override the viewer's palette.
/// </summary>
public sealed class TintButton : Border
{
    private bool _over;
    private bool _down;

    public TintButton()
    {
        Focusable = false;
        Cursor = new Cursor(StandardCursorType.Hand);
        PointerEntered += (_, _) => { _over = true; Repaint(); };
        PointerExited += (_, _) => { _over = false; _down = false; Repaint(); };
        PointerPressed += (_, e) =>
        {
            if (!e.GetCurrentPoint(this).Properties.IsLeftButtonPressed) return;
            _down = true;
            e.Handled = true;
            Repaint();
        };
        PointerReleased += (_, e) =>
        {
            var wasdown = _down;
            _down = false;
            Repaint();
            var p = e.GetPosition(this);
            if (wasdown && p.X >= 0 && p.Y >= 0 && p.X <= Bounds.Width && p.Y <= Bounds.Height)
            {
                e.Handled = true;
                onclick?.Invoke();
            }
        };
    }

    public Color normal { get; set; } = Colors.White;

    public Color selected { get; set; } = Colors.White;

    public Color hover { get; set; } = Color.FromRgb(219, 232, 250);

    public Color pressed { get; set; } = Color.FromRgb(184, 209, 245);

    public Action? onclick { get; set; }

    /// <summary>Runs the click as the pointer would.</summary>
    public void Press() => onclick?.Invoke();

    public void Repaint() => Background = new SolidColorBrush(_down ? pressed : _over ? hover : normal);
}
