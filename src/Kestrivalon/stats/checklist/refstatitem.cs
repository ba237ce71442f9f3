/*
 * Builds one row of controls for a checklist step and passes its events to the owning mainstats,
 * which does the work. Whoever fills the row sets pos, itempos and extra, and the handlers read
 * them when the event fires, not when the row is built.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>One step row of the checklist editor: its colour, title, history, send button and done toggle.</summary>
public sealed class refstatitem
{
    public const string columns = "28,2*,3*,Auto,70";
    /// <summary>
    /// refstatitem2 builds its member rows with this height too.
    /// </summary>
    public const double height = 41;

    public refstatitem(mainstats ms)
    {
        this.ms = ms;
        image = new Border { Name = "statimage", Width = 18, Height = 18, CornerRadius = Tokens.Radius, Background = ShowTileView.templatelight };
        title = Ui.Cell("title");
        histo = Ui.Cell("histo", HouseStyle.muted);
        doittxt = Ui.Text(null, "Envoyer");
        doitbutton = new Button { Name = "doitbutton", Content = doittxt, IsVisible = false };
        doitbutton.Classes.Add(HouseStyle.row);
        stat = new CheckBox { Name = "stat" };
        // Setting IsChecked from code also raises this event, so pos and itempos must be current
        // before the box is changed.
        stat.IsCheckedChanged += (_, _) => ontoggle();
        doitbutton.Click += (_, _) => ondoit();
        view = ListRow.Build("statline", columns, height, image, title, histo, ListRow.Buttons(doitbutton), stat);
    }

    public Border view { get; }

    /// <summary>The row's colour.</summary>
    public Border image { get; }

    public int pos;
    public int itempos;
    public CheckBox stat { get; }
    public TextBlock histo { get; }
    public TextBlock title { get; }
    public int nsubitem;
    public int nsubitemdone;
    public Button doitbutton { get; }
    public TextBlock doittxt { get; }

    /// <summary>The company e-mail the send button uses.</summary>
    public string extra = "";

    public mainstats ms { get; }

    public void ontoggle() => ms.oneditstattoggle(pos, itempos, stat.IsChecked == true);

    /// <summary>
    /// The button's text selects the action: mainstats.ondoit returns at once unless it equals
    /// statsbuttontext.
    /// </summary>
    public void ondoit() => ms.ondoit(pos, itempos, doittxt.Text ?? "", extra);
}
