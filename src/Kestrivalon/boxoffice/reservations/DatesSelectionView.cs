using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The panel of the copy onto several dates: a calendar on which the days are marked (click,
/// Ctrl+click, Shift+click for a range), with OK and Cancel. Laid over the whole screen, hidden
/// until asked for.
/// </summary>
public sealed class DatesSelectionView : CoverPanel
{
    public DatesSelectionView() : base("datesselection")
    {
        DPS = new Calendar
        {
            Name = "DPS",
            SelectionMode = CalendarSelectionMode.MultipleRange,
        };
        var actions = new ActionBar("clone2okbutton", "clone2cancelbutton");
        okbutton = actions.ok;
        cancelbutton = actions.cancel;
        Children.Add(Ui.Card(null, Ui.Stack(Ui.Text(null, "Copier le spectacle sur les dates choisies", HouseStyle.heading), DPS, actions)));
    }

    public Calendar DPS { get; }
    public Button okbutton { get; }
    public Button cancelbutton { get; }
}
