using Avalonia.Controls.Templates;
using Avalonia.VisualTree;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The layout of the reservation list: add button, search field and duplicate warning; the three
/// sort headers; the scrolled rows (virtualised: <paramref name="makerow"/> builds a row control,
/// recycled from record to record); the statistics block. Its controller is <see cref="reservelist"/>.
/// </summary>
public sealed class ReserveListView : Grid
{
    public ReserveListView(Func<Control> makerow)
    {
        Name = "reservelist";
        Background = Tokens.Surface;
        RowDefinitions = new RowDefinitions("Auto,Auto,*,Auto");

        // Hidden until the list has checked the user's rights.
        addbutton = Ui.Button("addbutton", "Nouvelle réservation", HouseStyle.primary);
        addbutton.IsVisible = false;
        search = Ui.Field("search", "Rechercher");
        search.Width = 240;
        duplicatereservationtxt = Ui.Text("duplicatereservationtxt", "Attention : réservations en double possibles (noms en rouge)", HouseStyle.error);
        duplicatereservationtxt.FontWeight = FontWeight.Bold;
        duplicatereservationtxt.IsVisible = false;
        var top = new Toolbar(null, addbutton, search, duplicatereservationtxt) { Margin = new Thickness(Tokens.Tight) };
        Add(top, 0);

        (sortfirstname, firstnamearrow) = Header("sortfirstname", "Prénom");
        (sortlastname, lastnamearrow) = Header("sortlastname", "Nom");
        (sortnpl, nplarrow) = Header("sortnpl", "Places");
        Add(ListRow.Headers("headers", "130,150,40,*", sortfirstname, sortlastname, new Panel(), sortnpl), 1);

        rowslist = ListRow.Virtual("reservescroll", makerow);
        // Rows of one height, whose containers keep their styled rows from record to record.
        rowslist.ItemsPanel = new FuncTemplate<Panel?>(() => new FixedRowsPanel());
        Add(rowslist, 2);

        stats = new RichTextLabel { Name = "stats", Margin = new Thickness(Tokens.Snug), TextWrapping = TextWrapping.Wrap, FontSize = Tokens.SmallSize };
        Add(stats, 3);
    }

    public Button addbutton { get; }

    public TextBox search { get; }

    public TextBlock duplicatereservationtxt { get; }

    public Button sortfirstname { get; }

    public Button sortlastname { get; }

    public Button sortnpl { get; }

    public TextBlock firstnamearrow { get; }

    public TextBlock lastnamearrow { get; }

    public TextBlock nplarrow { get; }

    public VirtualList rowslist { get; }

    /// <summary>The list's scroller, once its template is applied.</summary>
    public ScrollViewer? scroll => rowslist.GetVisualDescendants().OfType<ScrollViewer>().FirstOrDefault();

    public RichTextLabel stats { get; }

    /// <summary>Puts the sort marker on the header of the key and clears it from the other two.</summary>
    public void ShowSortMarker(int key)
    {
        firstnamearrow.IsVisible = key == 0;
        lastnamearrow.IsVisible = key == 1;
        nplarrow.IsVisible = key == 2;
    }

    private void Add(Control child, int row)
    {
        SetRow(child, row);
        Children.Add(child);
    }

    private static (Button, TextBlock) Header(string name, string text)
    {
        var arrow = new TextBlock { Name = name + "arrow", Text = "▲", FontSize = Tokens.SmallSize, VerticalAlignment = VerticalAlignment.Center, IsVisible = false };
        return (Ui.SortHeader(name, text, arrow), arrow);
    }
}
