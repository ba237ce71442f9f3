using Avalonia.Controls.Shapes;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A screen's busy overlay: a half-dark cover with the turning wait icon. Its IsVisible is the
/// switch (the back-end client sets it around its requests). The cover takes every click while
/// shown, so nothing under it can be pressed twice meanwhile.
/// </summary>
public sealed class WaitPanel : CoverPanel
{
    public WaitPanel() : base("waitpanel", 100)
    {
        icon = new Arc
        {
            Name = "waiticon",
            Width = 56,
            Height = 56,
            StartAngle = 0,
            SweepAngle = 270,
            Stroke = Brushes.White,
            StrokeThickness = 6,
            StrokeLineCap = PenLineCap.Round,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        abandonbutton = new Button
        {
            Name = "abandonwait",
            Content = "Abandonner l'attente",
            IsVisible = false,
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        Children.Add(new StackPanel
        {
            Spacing = 24,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { icon, abandonbutton },
        });
        spinner = new rotatewaiticon(icon);
    }

    public Arc icon { get; }

    /// <summary>Offered once a wait has lasted <see cref="WaitAbandon.offerafterms"/>: ends the request as if no answer came.</summary>
    public Button abandonbutton { get; }

    /// <summary>Turns the icon; it must be added to the frame loop (Attach does so).</summary>
    public rotatewaiticon spinner { get; }

    /// <summary>A wait panel over the whole screen, its spinner stepped with the screen.</summary>
    public static WaitPanel Attach(Screen screen)
    {
        var panel = ScreenOverlay.Of(screen).Add(new WaitPanel());
        screen.Add(panel.spinner);
        screen.Add(new WaitAbandon(panel, screen.cloud));
        return panel;
    }
}
