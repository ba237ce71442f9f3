using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// The layout of the payment panel: the reservation on top, its tickets on the left, the payment
/// methods and totals on the right, the payment history, the options and the buttons at the
/// bottom, on a canvas of its own. Its controller is <see cref="printandpay"/>; it starts hidden.
/// </summary>
public sealed class PrintAndPayView : OverlayForm
{
    public PrintAndPayView() : base("printandpay", "printandpaycanvas")
    {
        // The form stands over the reservations like a screen: its way back is at the top left.
        backbutton = PanelExit.Mark(Ui.Back());
        title = Ui.Title("Encaissement", "title");
        titlerefund = Ui.Title("Remboursement", "titlerefund");
        titlerefund.Foreground = Tokens.Danger;
        subtitle = Ui.Text("subtitle", "", HouseStyle.heading);
        comment = Ui.Text("comment", "", HouseStyle.error);
        comment.FontWeight = FontWeight.Bold;
        var header = Ui.Stack(new Toolbar(null, backbutton, title, titlerefund, subtitle), comment);

        selallbutton = Ui.Button("selallbutton", "Tout sélectionner");
        selnotbutton = Ui.Button("selnotbutton", "Ne rien sélectionner");
        parent = new Panel { Name = "parent", VerticalAlignment = VerticalAlignment.Top };
        var tickets = new DockPanel { LastChildFill = true };
        var selection = new Toolbar(null, selallbutton, selnotbutton) { Margin = new Thickness(0, 0, 0, Tokens.Snug) };
        DockPanel.SetDock(selection, Dock.Top);
        tickets.Children.Add(selection);
        tickets.Children.Add(new ScrollViewer { Name = "ticketscroll", Content = parent });

        parentpm = new Panel { Name = "parentpm", VerticalAlignment = VerticalAlignment.Top };
        tobepaydtext = Ui.Text("tobepaydtext");
        tobepaid = Amount("tobepaid");
        toberefundtext = Ui.Text("toberefundtext");
        toberefund = Amount("toberefund");
        txttobepayd = Ui.Row(tobepaydtext, tobepaid);
        txttobepayd.Name = "txttobepayd";
        txttoberefund = Ui.Row(toberefundtext, toberefund);
        txttoberefund.Name = "txttoberefund";
        alreadypaid = Figure("alreadypaid");
        totalpmif = Figure("totalpmif");
        resteif = Figure("resteif");
        var figures = new FieldGrid(null, double.NaN)
            .Row("Déjà payé :", alreadypaid)
            .Row("Total des moyens de paiement :", totalpmif)
            .Row("Reste :", resteif);
        prepaidline = Ui.Text("prepaidline", "", HouseStyle.muted);
        prepaidline.TextWrapping = TextWrapping.Wrap;
        prepaidline.IsVisible = false;
        var totals = new StackPanel { Spacing = Tokens.Snug, Margin = new Thickness(0, Tokens.Gap, 0, 0), Children = { txttobepayd, txttoberefund, figures, prepaidline } };
        var methods = new DockPanel { LastChildFill = true };
        DockPanel.SetDock(totals, Dock.Bottom);
        methods.Children.Add(totals);
        methods.Children.Add(new ScrollViewer { Name = "pmscroll", Content = parentpm });

        var middle = new Grid { ColumnDefinitions = new ColumnDefinitions("*,24,460") };
        Grid.SetColumn(tickets, 0);
        Grid.SetColumn(methods, 2);
        middle.Children.Add(tickets);
        middle.Children.Add(methods);

        paymenthistorictxt = Ui.Text("paymenthistorictxt");
        paymenthistorictxt.FontSize = Tokens.SmallSize;
        var history = new ScrollViewer { Name = "historyscroll", MaxHeight = 110, Content = paymenthistorictxt, Margin = new Thickness(0, Tokens.Gap) };

        prepaidmarks = Ui.Text("prepaidmarks", "", HouseStyle.error);
        prepaidmarks.IsVisible = false;
        prepaidmarks.TextWrapping = TextWrapping.Wrap;
        retrymarkbutton = Ui.Button("retrymarkbutton", "Réessayer", HouseStyle.primary);
        retrymarkbutton.IsVisible = false;
        var marks = Ui.Columns("*,Auto", prepaidmarks, retrymarkbutton);

        scanned = Ui.Check("scanned", "Marquer les billets comme scannés");
        scanned.IsVisible = false;
        toemail = Ui.Check("toemail", "Envoyer les billets par e-mail");
        editresa = Ui.Button("editresa", "Modifier la réservation");
        reprintbutton = Ui.Button("reprintbutton", "Réimprimer");
        reprintbutton.IsVisible = false;
        printandpaybutton = Ui.Button("printandpaybutton", "Encaisser et imprimer", HouseStyle.primary);
        refundbutton = Ui.Button("refundbutton", "Rembourser", HouseStyle.danger);
        // The option that comes and goes sits last, so the e-mail option never moves under the pointer.
        var options = new Toolbar(null, toemail, scanned);
        var buttons = new Toolbar(null, editresa, reprintbutton, printandpaybutton, refundbutton) { HorizontalAlignment = HorizontalAlignment.Right };
        var bottom = Ui.Columns("*,Auto", options, buttons);

        mailfailed = Ui.Text("mailfailed", "", HouseStyle.error);
        mailfailed.TextWrapping = TextWrapping.Wrap;
        resendmail = Ui.Button("resendmail", "Renvoyer les billets par e-mail");
        mailline = Ui.Columns("*,Auto", mailfailed, resendmail);
        mailline.Name = "mailline";
        mailline.Margin = new Thickness(0, Tokens.Snug, 0, 0);
        mailline.IsVisible = false;

        header.Margin = new Thickness(0, 0, 0, Tokens.Spaced);
        DockPanel.SetDock(history, Dock.Bottom);
        DockPanel.SetDock(marks, Dock.Bottom);
        DockPanel.SetDock(mailline, Dock.Bottom);
        canvas.Child = new FormShell(null, new DockPanel { Children = { history, mailline, marks, middle } }, bottom, header);
    }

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

    /// <summary>Beside the remainder: what the prepaid places pay, whose card may be out of sight in the methods' list.</summary>
    public TextBlock prepaidline { get; }

    public TextBlock paymenthistorictxt { get; }

    /// <summary>The paid prepaid places not marked used yet, with their states; shown while there are some.</summary>
    public TextBlock prepaidmarks { get; }

    /// <summary>Marks them again.</summary>
    public Button retrymarkbutton { get; }

    public CheckBox scanned { get; }

    public CheckBox toemail { get; }

    /// <summary>Shown while the tickets' e-mail of this reservation did not go: its reason and the way to send it again.</summary>
    public Grid mailline { get; }

    public TextBlock mailfailed { get; }

    public Button resendmail { get; }

    public Button backbutton { get; }

    public Button editresa { get; }

    public Button reprintbutton { get; }

    /// <summary>The pay button.</summary>
    public Button printandpaybutton { get; }

    public Button refundbutton { get; }

    private static TextBox Amount(string name) =>
        new() { Name = name, IsReadOnly = true, Width = 120, HorizontalContentAlignment = HorizontalAlignment.Right, Focusable = false };

    private static TextBlock Figure(string name)
    {
        var t = Ui.Text(name);
        t.FontWeight = FontWeight.SemiBold;
        t.HorizontalAlignment = HorizontalAlignment.Right;
        return t;
    }
}
