using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>One place line of the edit form: its status text and its cancelled and used switches.</summary>
public sealed class subeticketref
{
    public static readonly IBrush laidout = Tokens.Quiet;
    public static readonly IBrush canceledbrush = new SolidColorBrush(Color.FromArgb(255, 255, 0, 255));
    public static readonly IBrush usedbrush = new SolidColorBrush(Color.FromArgb(255, 128, 128, 128));

    private bool _drawing;
    private bool _isused;

    public subeticketref()
    {
        infos = Ui.Cell("placeinfos");
        canceled = new CheckBox { Name = "canceled", Content = "Annulé", Margin = new Thickness(Tokens.Gap, 0) };
        used = new CheckBox { Name = "used", Content = "Utilisé", Margin = new Thickness(Tokens.Gap, 0) };
        canceled.IsCheckedChanged += (_, _) =>
        {
            if (!_drawing) etlr?.onsubcanceledchanged(pos, canceled.IsChecked == true);
        };
        used.IsCheckedChanged += (_, _) =>
        {
            if (_drawing) return;
            etlr?.onsubusedchanged(pos, used.IsChecked == true);
            // Only the scan panel uses a place: the switch goes back to what is stored.
            _drawing = true;
            used.IsChecked = _isused;
            _drawing = false;
        };
        bkg = new Border { Name = "placeline", Height = eticket.rowheight, Background = laidout, IsVisible = false, Child = Ui.Columns("*,Auto,Auto", infos, canceled, used) };
    }

    public TextBlock infos { get; }
    public CheckBox canceled { get; }
    public CheckBox used { get; }

    /// <summary>The line's background, and the line itself.</summary>
    public Border bkg { get; }

    public int pos;
    public eticketslistref? etlr;

    /// <summary>Sets the switches from the stored flags without taking it for a click.</summary>
    public void Draw(string text, bool iscanceled, bool isused)
    {
        _drawing = true;
        try
        {
            infos.Text = text;
            canceled.IsChecked = iscanceled;
            used.IsChecked = isused;
            _isused = isused;
            bkg.Background = iscanceled ? canceledbrush : isused ? usedbrush : laidout;
        }
        finally
        {
            _drawing = false;
        }
    }
}
