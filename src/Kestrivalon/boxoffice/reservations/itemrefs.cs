using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One row control of the reservation list: the customer's names, the place text, three share bars
/// and the row's buttons, which hand the row's position to the list. The list's virtualising panel
/// recycles it: it shows whichever <see cref="ReserveRow"/> is put in its <c>DataContext</c>.
/// </summary>
public sealed class itemrefs : RecordRow<ReserveRow>
{
    public const double rowheight = 40;
    /// <summary>Low enough to show more rows on a small screen, high enough for the smallest legible text.</summary>
    public const double compactrowheight = 28;

    public itemrefs(reservelist rl, bool compact)
    {
        this.rl = rl;
        this.compact = compact;
        var font = compact ? Tokens.SmallSize : Tokens.BodySize;
        var height = compact ? compactrowheight : rowheight;

        firstname = Ui.Cell("firstname");
        lastname = Ui.Cell("lastname");
        firstname.FontSize = lastname.FontSize = font;
        lastname.FontWeight = FontWeight.SemiBold;
        place = new RichTextLabel { Name = "place", FontSize = font, VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        printedindicator = Indicator("printedindicator", Tokens.PrintedBar, compact);
        scannedindicator = Indicator("scannedindicator", Tokens.ScannedBar, compact);
        refundedindicator = Indicator("refundedindicator", Tokens.RefundedBar, compact);
        editbutton = RowButton("editbutton", "Modifier", compact, onedit);
        printandpaybutton = RowButton("printandpaybutton", "Encaisser", compact, onprint);
        refundbutton = RowButton("refundbutton", "Rembourser", compact, onrefund);
        deletebutton = RowButton("deletebutton", "Supprimer", compact, ondelete);

        var bars = new StackPanel
        {
            Spacing = compact ? 1 : 3,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { printedindicator, scannedindicator, refundedindicator },
        };
        place.Margin = bars.Margin = new Thickness(Tokens.Tight, 0);
        var grid = Ui.Columns("130,150,40,*,Auto", firstname, lastname, bars, place, ListRow.Buttons(editbutton, printandpaybutton, refundbutton, deletebutton));
        grid.Name = "reserverow";
        grid.Height = height;
        grid.Background = Tokens.Surface;
        Follow(grid);
        // The record reaches the row's parts through Show, never by binding: a record put in the
        // row stops at the row instead of running down every part and button template.
        foreach (var part in grid.Children) part.DataContext = null;
        root = grid;
    }

    private static readonly IBrush duplicatebrush = new SolidColorBrush(Color.FromArgb(255, 255, 0, 0));

    /// <summary>Puts the record's texts, bars and buttons in the row's controls.</summary>
    protected override void Fill(ReserveRow r)
    {
        firstname.Text = r.firstname;
        lastname.Text = r.lastname;
        if (r.duplicate)
        {
            firstname.Foreground = duplicatebrush;
            lastname.Foreground = duplicatebrush;
        }
        else
        {
            firstname.ClearValue(TextBlock.ForegroundProperty);
            lastname.ClearValue(TextBlock.ForegroundProperty);
        }
        refundedindicator.fillamount = r.refundedfill;
        refundedindicator.IsVisible = r.refundedfill > 0;
        scannedindicator.fillamount = r.scannedfill;
        scannedindicator.IsVisible = r.scannedfill > 0;
        printedindicator.fillamount = r.printedfill;
        place.Markup = r.markup;
        printandpaybutton.IsVisible = r.canpay;
        editbutton.IsVisible = r.canedit;
        deletebutton.IsVisible = r.candelete;
        refundbutton.IsVisible = r.canrefund;
    }

    /// <summary>The row's control in the list; its <c>Tag</c> is this row.</summary>
    public Control root { get; }

    public bool compact { get; }

    public reservelist rl;
    public TextBlock firstname;
    public TextBlock lastname;
    public RichTextLabel place;
    public FillIndicator printedindicator;
    public FillIndicator scannedindicator;
    public FillIndicator refundedindicator;
    public Button deletebutton;
    public Button refundbutton;
    public Button editbutton;
    public Button printandpaybutton;

    /// <summary>Id of the reservation shown.</summary>
    public int reserveid => record?.reserveid ?? -1;

    /// <summary>Position of the reservation in the client's cached reservations.</summary>
    public int pos => record?.pos ?? -1;

    /// <summary>The place text as shown, without its styles: what search and sort read.</summary>
    public string placetext => place.PlainText;

    public void onedit() => rl.oneditreserve(pos);

    public void onprint() => rl.onprintreserve(pos);

    public void ondelete() => rl.ondeletereserve(pos);

    public void onrefund() => rl.onrefundreserve(pos);

    private static FillIndicator Indicator(string name, IBrush fill, bool compact) => new()
    {
        Name = name,
        Fill = fill,
        Width = 32,
        Height = compact ? 4 : 8,
    };

    private static Button RowButton(string name, string text, bool compact, Action click)
    {
        var b = Ui.RowButton(name, text, click, danger: name == "deletebutton");
        b.MinHeight = 0;
        b.Height = compact ? compactrowheight - 2 : rowheight - 8;
        b.VerticalContentAlignment = VerticalAlignment.Center;
        if (compact)
        {
            b.FontSize = Tokens.SmallSize;
            b.Padding = new Thickness(Tokens.Snug, 0);
        }
        return b;
    }
}
