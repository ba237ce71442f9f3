using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The layout of the reservation editor: the customer's fields in two columns (last name and
/// e-mail end 10 units left of the middle, first name and phone start at the middle, in portrait
/// and landscape alike), the comment, the move dropdown, the tariff lines under their mask, the
/// contents line and the buttons. Its controller is <see cref="reserveprops"/>.
/// </summary>
public sealed class ReservePropsView : CoverPanel
{
    // The cover takes the clicks meant for the list under the form: one reservation at a time.
    public ReservePropsView() : base("reserveprops", 50)
    {
        form = Ui.Card("reserveform", new Panel());
        form.HorizontalAlignment = HorizontalAlignment.Stretch;
        form.VerticalAlignment = VerticalAlignment.Stretch;
        form.Padding = new Thickness(Tokens.Wide);
        form.Margin = new Thickness(40, Tokens.Wide);
        Children.Add(form);

        lastname = Field("lastname");
        email = Field("email");
        firstname = Field("firstname");
        phone = Field("phone");
        comment = Field("comment");
        comment.AcceptsReturn = true;
        comment.TextWrapping = TextWrapping.Wrap;
        comment.Height = 56;

        var fields = new Grid
        {
            Name = "fields",
            ColumnDefinitions = new ColumnDefinitions("*,*"),
            RowDefinitions = new RowDefinitions("Auto,Auto,Auto,Auto"),
        };
        rtname = Cell(fields, lastname, 1, 0, left: true);
        Cell(fields, Caption("Nom"), 0, 0, left: true);
        rtfirstnametxt = Cell(fields, Caption("Prénom"), 0, 1, left: false);
        rtfirstname = Cell(fields, firstname, 1, 1, left: false);
        Cell(fields, Caption("E-mail"), 2, 0, left: true);
        rtemail = Cell(fields, email, 3, 0, left: true);
        rtphonetxt = Cell(fields, Caption("Téléphone"), 2, 1, left: false);
        rtphone = Cell(fields, phone, 3, 1, left: false);

        // Moving a reservation to another show has its own panel; only its first entry is here.
        showdd = new ComboBox { Name = "moveshowdd", HorizontalAlignment = HorizontalAlignment.Stretch, IsEnabled = false };

        container = new StackPanel { Name = "container", Spacing = Tokens.Hair };
        masklist = OverlayForm.Cover("masklist", "Des billets sont imprimés : les tarifs ne peuvent plus être modifiés.");
        var lines = new Panel
        {
            Children =
            {
                new ScrollViewer { Name = "linesscroll", Content = container, MinHeight = 80 },
                masklist,
            },
        };

        totalinfos = Ui.Text("totalinfos", "", HouseStyle.heading);
        totalinfos.Margin = new Thickness(0, Tokens.Snug);

        scaneticketsbutton = Ui.Button("scaneticketsbutton", "Scanner des e-billets prépayés");
        printbutton = Ui.Button("printbutton", "OK et encaisser", HouseStyle.primary);
        var buttons = new ActionBar(leading: scaneticketsbutton).BeforeOk(printbutton);
        okbutton = buttons.ok;
        cancelbutton = buttons.cancel;

        var layout = new Grid { RowDefinitions = new RowDefinitions("Auto,Auto,Auto,Auto,*,Auto,Auto") };
        Row(layout, fields, 0);
        Row(layout, new StackPanel { Children = { Caption("Commentaire"), comment } }, 1);
        Row(layout, showdd, 2);
        Row(layout, Ui.Text(null, "Tarifs", HouseStyle.heading), 3);
        Row(layout, lines, 4);
        Row(layout, totalinfos, 5);
        Row(layout, buttons, 6);
        form.Child = layout;
    }

    /// <summary>The form itself, over the cover.</summary>
    public Border form { get; }

    public TextBox firstname { get; }
    public TextBox lastname { get; }
    public TextBox email { get; }
    public TextBox phone { get; }
    public TextBox comment { get; }
    public ComboBox showdd { get; }
    public StackPanel container { get; }
    public Border masklist { get; }
    public TextBlock totalinfos { get; }
    public Button okbutton { get; }
    public Button printbutton { get; }
    public Button cancelbutton { get; }
    public Button scaneticketsbutton { get; }
    public Control rtname { get; }
    public Control rtemail { get; }
    public Control rtfirstname { get; }
    public Control rtfirstnametxt { get; }
    public Control rtphone { get; }
    public Control rtphonetxt { get; }

    private static TextBox Field(string name) => Ui.Field(name, minwidth: 120);

    private static TextBlock Caption(string text)
    {
        var t = Ui.Text(null, text, HouseStyle.muted);
        t.Margin = new Thickness(0, Tokens.Tight, 0, 1);
        return t;
    }

    // Left-column cells end 10 units before the middle; right-column cells start at it.
    private static Control Cell(Grid grid, Control c, int row, int column, bool left)
    {
        c.Margin = left ? new Thickness(0, 0, Tokens.Loose, 0) : new Thickness(0);
        SetRow(c, row);
        SetColumn(c, column);
        grid.Children.Add(c);
        return c;
    }

    private static void Row(Grid grid, Control c, int row)
    {
        Grid.SetRow(c, row);
        grid.Children.Add(c);
    }
}
