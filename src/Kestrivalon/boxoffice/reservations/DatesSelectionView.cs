using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The panel of the copy onto several dates: a calendar on which the days are marked (click,
/// Ctrl+click, Shift+click for a range), with OK and Cancel. Laid over the whole screen, hidden
/// until asked for.
/// </summary>
public sealed class DatesSelectionView : Border
{
    public DatesSelectionView()
    {
        Name = "datesselection";
        IsVisible = false;
        Background = new SolidColorBrush(Color.FromArgb(0x99, 0, 0, 0));
        DPS = new Calendar
        {
            Name = "DPS",
            SelectionMode = CalendarSelectionMode.MultipleRange,
        };
        okbutton = new Button { Name = "clone2okbutton", Content = "OK", Width = 110 };
        cancelbutton = new Button { Name = "clone2cancelbutton", Content = "Annuler", Width = 110 };
        Child = new Border
        {
            Background = Brushes.White,
            CornerRadius = new CornerRadius(6),
            Padding = new Thickness(16),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Child = new StackPanel
            {
                Spacing = 10,
                Children =
                {
                    new TextBlock { Text = "Copier le spectacle sur les dates choisies", FontWeight = FontWeight.SemiBold },
                    DPS,
                    new StackPanel
                    {
                        Orientation = Orientation.Horizontal,
                        Spacing = 10,
                        HorizontalAlignment = HorizontalAlignment.Right,
                        Children = { cancelbutton, okbutton },
                    },
                },
            },
        };
    }

    public Calendar DPS { get; }
    public Button okbutton { get; }
    public Button cancelbutton { get; }
}
