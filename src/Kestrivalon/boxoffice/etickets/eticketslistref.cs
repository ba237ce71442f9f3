using System.Diagnostics.CodeAnalysis;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// One row control of the register: an e-ticket's texts and its edit, paid and send buttons. The
/// list recycles it: it shows whichever <see cref="EticketRow"/> is put in its view's <c>DataContext</c>.
/// </summary>
public sealed class eticketslistref : RecordRow<EticketRow>
{
    public eticketslistref(eticket et)
    {
        this.et = et;
        id = Ui.Cell("id");
        client = Ui.Cell("client");
        infos = Ui.Cell("infos", HouseStyle.muted);
        infos.TextWrapping = TextWrapping.Wrap;
        etats = new RichTextLabel { Name = "etats", VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(Tokens.Gap, 0), TextWrapping = TextWrapping.Wrap };
        editbutton = Ui.RowButton("editbutton", "Modifier", onedit);
        paidbutton = Ui.RowButton("paidbutton", "Payé", onmarkaspaid);
        sendbutton = Ui.RowButton("sendbutton", "Envoyer", onsend);
        view = ListRow.Build("eticketrow", EticketsView.rowcolumns, double.NaN, id, client, infos, etats, ListRow.Buttons(editbutton, paidbutton, sendbutton));
        view.MinHeight = eticket.rowheight;
        Follow(view);
    }

    protected override void Fill(EticketRow r)
    {
        id.Text = r.id;
        client.Text = r.client;
        infos.Text = r.infos;
        etats.Markup = r.etats;
        paidbutton.IsVisible = r.canpay;
    }

    public eticket et { get; }
    public Border view { get; }
    public TextBlock id { get; }
    public TextBlock client { get; }
    public TextBlock infos { get; }
    public RichTextLabel etats { get; }
    public Button editbutton { get; }
    public Button paidbutton { get; }
    public Button sendbutton { get; }

    /// <summary>Index of the row's record in the controller's list.</summary>
    public int pos => record?.pos ?? -1;

    public void onedit()
    {
        et.creating = false;
        et.doedit(pos, this);
    }

    public void onmarkaspaid() => et.markaspaid(pos, this);

    public void onsend() => et.send(pos, this);

    public void onsubcanceledchanged(int rang, bool stat) => et.markascanceled(et.editedeticket, rang, this, stat);

    // Places become used only through the scan panel.
    [SuppressMessage("Style", "IDE0060", Justification = "The place line calls both of its switches alike.")]
    public void onsubusedchanged(int rang, bool stat) { }
}
