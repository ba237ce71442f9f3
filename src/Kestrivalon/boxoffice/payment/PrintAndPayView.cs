using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// The layout of the payment panel: the reservation on top, its tickets on the left, the payment
/// methods and totals on the right, the payment history, the options and the buttons at the
/// bottom, on a canvas of its own. Its controller is <see cref="printandpay"/>; it starts hidden.
/// </summary>
public sealed class PrintAndPayView : Border
{
    public static readonly Vector reference = new(1280, 800);

    public PrintAndPayView()
    {
        Name = "printandpay";
        IsVisible = false;
        Background = Brushes.White;

        title = Heading("title", "Encaissement");
        titlerefund = Heading("titlerefund", "Remboursement");
        titlerefund.Foreground = Brushes.DarkRed;
        subtitle = new TextBlock { Name = "subtitle", FontSize = 20, VerticalAlignment = VerticalAlignment.Center };
        comment = new TextBlock { Name = "comment", FontSize = 15, Foreground = Brushes.Red, FontWeight = FontWeight.Bold, TextWrapping = TextWrapping.Wrap };
        var header = new StackPanel
        {
            Spacing = 4,
            Children =
            {
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 20, Children = { title, titlerefund, subtitle } },
                comment,
            },
        };

        selallbutton = Action("selallbutton", "Tout sélectionner");
        selnotbutton = Action("selnotbutton", "Ne rien sélectionner");
        parent = new Panel { Name = "parent", VerticalAlignment = VerticalAlignment.Top };
        var tickets = new DockPanel { LastChildFill = true };
        var selection = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Margin = new Thickness(0, 0, 0, 6), Children = { selallbutton, selnotbutton } };
        DockPanel.SetDock(selection, Dock.Top);
        tickets.Children.Add(selection);
        tickets.Children.Add(new ScrollViewer { Name = "ticketscroll", Content = parent });

        parentpm = new Panel { Name = "parentpm", VerticalAlignment = VerticalAlignment.Top };
        tobepaydtext = new TextBlock { Name = "tobepaydtext", FontSize = 16, VerticalAlignment = VerticalAlignment.Center };
        tobepaid = Amount("tobepaid");
        toberefundtext = new TextBlock { Name = "toberefundtext", FontSize = 16, VerticalAlignment = VerticalAlignment.Center };
        toberefund = Amount("toberefund");
        txttobepayd = new StackPanel { Name = "txttobepayd", Orientation = Orientation.Horizontal, Spacing = 8, Children = { tobepaydtext, tobepaid } };
        txttoberefund = new StackPanel { Name = "txttoberefund", Orientation = Orientation.Horizontal, Spacing = 8, Children = { toberefundtext, toberefund } };
        alreadypaid = Figure("alreadypaid");
        totalpmif = Figure("totalpmif");
        resteif = Figure("resteif");
        var figures = new Grid { ColumnDefinitions = new ColumnDefinitions("Auto,*"), RowDefinitions = new RowDefinitions("Auto,Auto,Auto"), ColumnSpacing = 10 };
        AddFigure(figures, 0, "Déjà payé :", alreadypaid);
        AddFigure(figures, 1, "Total des moyens de paiement :", totalpmif);
        AddFigure(figures, 2, "Reste :", resteif);
        var totals = new StackPanel { Spacing = 6, Margin = new Thickness(0, 8, 0, 0), Children = { txttobepayd, txttoberefund, figures } };
        var methods = new DockPanel { LastChildFill = true };
        DockPanel.SetDock(totals, Dock.Bottom);
        methods.Children.Add(totals);
        methods.Children.Add(new ScrollViewer { Name = "pmscroll", Content = parentpm });

        var middle = new Grid { ColumnDefinitions = new ColumnDefinitions("*,24,460") };
        Grid.SetColumn(tickets, 0);
        Grid.SetColumn(methods, 2);
        middle.Children.Add(tickets);
        middle.Children.Add(methods);

        paymenthistorictxt = new TextBlock { Name = "paymenthistorictxt", FontSize = 13, TextWrapping = TextWrapping.Wrap };
        var history = new ScrollViewer { Name = "historyscroll", MaxHeight = 110, Content = paymenthistorictxt, Margin = new Thickness(0, 8) };

        scanned = new CheckBox { Name = "scanned", Content = "Marquer les billets comme scannés", IsVisible = false };
        toemail = new CheckBox { Name = "toemail", Content = "Envoyer les billets par e-mail" };
        backbutton = Action("backbutton", "Retour");
        editresa = Action("editresa", "Modifier la réservation");
        reprintbutton = Action("reprintbutton", "Réimprimer");
        reprintbutton.IsVisible = false;
        printandpaybutton = Action("printandpaybutton", "Encaisser et imprimer");
        printandpaybutton.FontWeight = FontWeight.Bold;
        refundbutton = Action("refundbutton", "Rembourser");
        refundbutton.FontWeight = FontWeight.Bold;
        var options = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 20, VerticalAlignment = VerticalAlignment.Center, Children = { scanned, toemail } };
        var buttons = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            HorizontalAlignment = HorizontalAlignment.Right,
            Children = { backbutton, editresa, reprintbutton, printandpaybutton, refundbutton },
        };
        var bottom = new Grid { ColumnDefinitions = new ColumnDefinitions("*,Auto") };
        Grid.SetColumn(buttons, 1);
        bottom.Children.Add(options);
        bottom.Children.Add(buttons);

        // The bottom stays clear of the zoom buttons drawn over the screen's corner.
        var page = new DockPanel { Margin = new Thickness(24, 24, 24, 64), LastChildFill = true };
        DockPanel.SetDock(header, Dock.Top);
        DockPanel.SetDock(bottom, Dock.Bottom);
        DockPanel.SetDock(history, Dock.Bottom);
        header.Margin = new Thickness(0, 0, 0, 12);
        page.Children.Add(header);
        page.Children.Add(bottom);
        page.Children.Add(history);
        page.Children.Add(middle);

        canvas = new LayoutTransformControl { Name = "printandpaycanvas", Child = page };
        Child = canvas;
    }

    /// <summary>The panel's own canvas, scaled by the screen's zoom.</summary>
    public LayoutTransformControl canvas { get; }

    public TextBlock title { get; }

    public TextBlock titlerefund { get; }

    public TextBlock subtitle { get; }

    public TextBlock comment { get; }

    public Button selallbutton { get; }

    public Button selnotbutton { get; }

    /// <summary>The ticket rows, each placed at its own slot from the top (a row's top margin).</summary>
    public Panel parent { get; }

    /// <summary>The payment-method rows, each at its method's slot.</summary>
    public Panel parentpm { get; }

    public StackPanel txttobepayd { get; }

    public TextBlock tobepaydtext { get; }

    public TextBox tobepaid { get; }

    public StackPanel txttoberefund { get; }

    public TextBlock toberefundtext { get; }

    public TextBox toberefund { get; }

    public TextBlock alreadypaid { get; }

    public TextBlock totalpmif { get; }

    public TextBlock resteif { get; }

    public TextBlock paymenthistorictxt { get; }

    public CheckBox scanned { get; }

    public CheckBox toemail { get; }

    public Button backbutton { get; }

    public Button editresa { get; }

    public Button reprintbutton { get; }

    /// <summary>The pay button.</summary>
    public Button printandpaybutton { get; }

    public Button refundbutton { get; }

    private static TextBlock Heading(string name, string text) =>
        new() { Name = name, Text = text, FontSize = 26, FontWeight = FontWeight.Bold, VerticalAlignment = VerticalAlignment.Center };

    private static Button Action(string name, string text) =>
        new() { Name = name, Content = text, MinWidth = 110, HorizontalContentAlignment = HorizontalAlignment.Center };

    private static TextBox Amount(string name) =>
        new() { Name = name, IsReadOnly = true, Width = 120, FontSize = 16, HorizontalContentAlignment = HorizontalAlignment.Right, Focusable = false };

    private static TextBlock Figure(string name) =>
        new() { Name = name, FontSize = 16, FontWeight = FontWeight.SemiBold, HorizontalAlignment = HorizontalAlignment.Right };

    private static void AddFigure(Grid grid, int row, string label, TextBlock figure)
    {
        var text = new TextBlock { Text = label, FontSize = 15 };
        Grid.SetRow(text, row);
        Grid.SetRow(figure, row);
        Grid.SetColumn(figure, 1);
        grid.Children.Add(text);
        grid.Children.Add(figure);
    }
}
