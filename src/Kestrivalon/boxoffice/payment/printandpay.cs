using System.Text;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// The payment and refund panel of the reservations screen: one per screen, shown and hidden,
/// never made again. The host opens it with <see cref="open"/> (the reservation list's payment
/// request: the show's and the reservation's positions in the client's lists, pay or refund); in
/// pay mode the cashier chooses unpaid tickets, spreads their total over the payment methods and
/// pays (the tickets get their numbers and are printed), or reprints printed ones; in refund mode
/// printed tickets are chosen and refunded. The panel works on the screen's client and its cached
/// lists and changes a cached reservation only once the back-end confirmed the change.
/// </summary>
public partial class printandpay : Behaviour
{
    public const string prepaidmethod = "TICKETS PREPAYES SCAN";
    public const string getpmerrorprefix = "Erreur lors de la création des tickets. ongetpmerr: ";

    /// <summary>Frames the refresh waits once the rows are built.</summary>
    public const int freezeframes = 10;

    private readonly List<ticketref> _rows = new();
    private readonly List<paymethodref> _pmrows = new();
    private string? _historyof;
    private List<vcloud.v_pm>? _historypms;
    private List<vcloud.v_user>? _historyusers;

    public printandpay(vcloud cloud, dlgbox dlg, printticket pt)
    {
        this.cloud = cloud;
        this.dlg = dlg;
        this.pt = pt;
        view = new PrintAndPayView();
        cs = view.ScaleCanvas();
        subtitle = view.subtitle;
        comment = view.comment;
        parent = view.parent;
        parentpm = view.parentpm;
        tobepaydtext = view.tobepaydtext;
        toberefundtext = view.toberefundtext;
        tobepaid = view.tobepaid;
        toberefund = view.toberefund;
        alreadypaid = view.alreadypaid;
        totalpmif = view.totalpmif;
        resteif = view.resteif;
        title = view.title;
        txttobepayd = view.txttobepayd;
        printandpaybutton = view.printandpaybutton;
        payandprintbutton = view.printandpaybutton;
        titlerefund = view.titlerefund;
        txttoberefund = view.txttoberefund;
        refundbutton = view.refundbutton;
        reprintbutton = view.reprintbutton;
        scanned = view.scanned;
        toemail = view.toemail;
        backbutton = view.backbutton;
        editresa = view.editresa;
        paymenthistorictxt = view.paymenthistorictxt;
        prepaidmarks = view.prepaidmarks;
        retrymarkbutton = view.retrymarkbutton;
        model = () => new ticketref();
        modelpm = p => new paymethodref(p);

        printandpaybutton.Click += (_, _) => onprintandpay();
        refundbutton.Click += (_, _) => onrefund();
        reprintbutton.Click += (_, _) => onreprint();
        view.selallbutton.Click += (_, _) => selall();
        view.selnotbutton.Click += (_, _) => selnot();
        backbutton.Click += (_, _) => onclose();
        editresa.Click += (_, _) => oneditresa();
        retrymarkbutton.Click += (_, _) => onretrymark();
        view.resendmail.Click += (_, _) => onresendmail();
        Lock();
    }

    /// <summary>
    /// The panel of a screen, over its view and outside its zoom (under the wait panel and the
    /// dialog), with the screen's dialog and printer link (made when the screen has none yet).
    /// The host then sets <see cref="RL"/> and, once the editor has one, <see cref="scanetickets"/>.
    /// </summary>
    public static printandpay Attach(Screen screen)
    {
        var dlg = screen.Find<dlgbox>() ?? dlgbox.Attach(screen);
        var pt = screen.Find<printticket>() ?? screen.Add(new printticket());
        var p = screen.Add(new printandpay(screen.cloud, dlg, pt));
        ScreenOverlay.Of(screen).AddBelow(p.view);
        p.tz = thezoom.Attach(screen, p.cs);
        return p;
    }

    /// <summary>The panel's object; shown while the panel is open.</summary>
    public PrintAndPayView view { get; }

    public ScaledCanvas cs { get; }

    public thezoom? tz;

    // ---- state ----

    /// <summary>Position of the reservation in the client's reservations.</summary>
    public int pos = -1;

    /// <summary>Position of the reservation's show in the client's shows.</summary>
    public int showpos = -1;

    public bool refundmode;

    /// <summary>Set from the opening until the payment methods have been answered.</summary>
    public bool initinprogress;

    /// <summary>Frames during which the refresh is skipped.</summary>
    public int freezerefresh;

    /// <summary>Set while a payment's journal entry is written and PAY has not succeeded.</summary>
    public bool pendingtransaction;

    /// <summary>The next ticket number to give during a payment.</summary>
    public int TICKETNUM;

    /// <summary>The tickets of the operation in progress.</summary>
    public List<transaction> TRS = new();

    /// <summary>The methods text of the operation in progress.</summary>
    public string payinfo = "";

    // The journal texts of the operation in progress, kept after it for a cancellation.
    public string HT = "", TTVA = "", TVA = "", TTC = "", REFERENCE = "", MP = "", SPECTACLE = "";

    public string futuretpaid = "", futureprinted = "", futuretpaidrefund = "", futurerefunded = "";

    /// <summary>The e-ticket entries made in place of printing, each with its ticket's position.</summary>
    public List<(string entry, int position)> emaileticketgenerations = new();

    /// <summary>
    /// The rows were built for the reservation now open. Until then nothing can be paid, so a
    /// failed or refused load of the methods never leaves the rows of another reservation payable.
    /// </summary>
    public bool rowsready { get; private set; }

    /// <summary>A money operation is under way (from its button until its last answer): the buttons wait for it.</summary>
    public bool operationinprogress { get; private set; }

    /// <summary>PAY failed since the panel opened.</summary>
    public bool payfailed { get; private set; }

    // ---- references ----

    public vcloud cloud;

    /// <summary>The reservation list: rebuilt when the panel closes; opens the editor for <see cref="oneditresa"/>.</summary>
    public reservelist? RL;

    /// <summary>The reservation editor's prepaid e-ticket scan list; none until the editor has one.</summary>
    public IPrepaidScanList? scanetickets;

    public printticket pt;
    public dlgbox dlg;

    // ---- widgets ----

    public TextBlock subtitle, comment;

    /// <summary>Makes a ticket row (the template).</summary>
    public Func<ticketref> model;

    public Panel parent;

    /// <summary>Makes a payment-method row (the template).</summary>
    public Func<printandpay, paymethodref> modelpm;

    public Panel parentpm;
    public TextBlock tobepaydtext, toberefundtext;
    public TextBox tobepaid, toberefund;
    public TextBlock alreadypaid, totalpmif, resteif;
    public TextBlock title, titlerefund;
    public Control txttobepayd, txttoberefund;

    /// <summary>The pay button, shown in pay mode; <see cref="payandprintbutton"/> is the same button.</summary>
    public Button printandpaybutton;

    /// <summary>The pay button whose enabled state follows the amounts.</summary>
    public Button payandprintbutton;

    public Button refundbutton, reprintbutton, backbutton, editresa;

    /// <summary>The scanned option: the tickets issued are marked scanned at once.</summary>
    public CheckBox scanned;

    /// <summary>The e-mail option: e-ticket links are mailed in place of printing.</summary>
    public CheckBox toemail;

    public TextBlock paymenthistorictxt;

    /// <summary>The paid prepaid places not marked used yet, each with its state.</summary>
    public TextBlock prepaidmarks;

    /// <summary>"Réessayer": marks those places again.</summary>
    public Button retrymarkbutton;

    /// <summary>The ticket rows, in list order.</summary>
    public IReadOnlyList<ticketref> rows => _rows;

    /// <summary>The payment-method rows, in list order (deleted methods have none).</summary>
    public IReadOnlyList<paymethodref> pmrows => _pmrows;

    public bool isshown => view.IsVisible;

    /// <summary>The reservation the panel is open on; null when the position names none.</summary>
    public vcloud.v_reserve? thereserve => pos >= 0 && pos < cloud.v_reserves.Count ? cloud.v_reserves[pos] : null;

    /// <summary>The reservation's show; null when the position names none.</summary>
    public vcloud.v_show? theshow => showpos >= 0 && showpos < cloud.v_shows.Count ? cloud.v_shows[showpos] : null;

    /// <summary>The device's wall clock: the dates written into payment histories and scan marks.</summary>
    private static DateTime now => vcloud.clientclock.GetLocalNow().DateTime;

    private static DebugLog log => AppServices.log;

    // ---- opening ----

    /// <summary>Opens the panel on a reservation: the reservation list's payment request.</summary>
    public void open(int showpos, int pos, bool refundmode)
    {
        if (operationinprogress || markswaiting)
        {
            // Its answers, and the places it paid with, still belong to the reservation open now.
            log.LogWarning("printandpay: not reopened while an operation is under way");
            return;
        }
        this.showpos = showpos;
        this.pos = pos;
        payfailed = false;
        view.IsVisible = true;
        this.refundmode = refundmode;
        init();
    }

    public void init()
    {
        txttobepayd.IsVisible = !refundmode;
        printandpaybutton.IsVisible = !refundmode;
        title.IsVisible = !refundmode;
        txttoberefund.IsVisible = refundmode;
        refundbutton.IsVisible = refundmode;
        titlerefund.IsVisible = refundmode;

        ClearTickets();
        ClearMethods();
        Lock();
        subtitle.Text = "";
        comment.Text = "";
        paymenthistorictxt.Text = "";
        _historyof = null;

        initinprogress = true;
        SendGetPm();
    }

    // GETPM refused because another channel-1 request was in flight (a silent reload when another
    // device wrote): asked again once the channel is free, instead of leaving the panel empty.
    private bool _pmwaiting;

    private void SendGetPm()
    {
        cloud.OnSuccess += ongetpmok;
        cloud.OnError += ongetpmerr;
        _pmwaiting = cloud.getpms(login.loginowner) == -1;
        if (!_pmwaiting) return;
        cloud.OnSuccess -= ongetpmok;
        cloud.OnError -= ongetpmerr;
    }

    public void ongetpmok(string s)
    {
        cloud.OnSuccess -= ongetpmok;
        cloud.OnError -= ongetpmerr;
        cloud.parsepms(s);
        initpm();
        filltickets();
        initinprogress = false;
        rowsready = true;
    }

    public void ongetpmerr(string s)
    {
        cloud.OnSuccess -= ongetpmok;
        cloud.OnError -= ongetpmerr;
        initinprogress = false;
        log.Log("ongetpmerr:" + s);
        dlg.errbox(getpmerrorprefix + s);
    }

    /// <summary>One row per payment method not deleted, each at its method's slot.</summary>
    public void initpm()
    {
        ClearMethods();
        for (var k = 0; k < cloud.v_pms.Count; k++)
        {
            var pm = cloud.v_pms[k];
            if (pm.deleted != 0) continue;
            var row = modelpm(this);
            row.root.VerticalAlignment = VerticalAlignment.Top;
            row.root.Margin = new Thickness(0, paymethodref.height * k, 0, 0);
            row.pos = k;
            row.ypos = k;
            row.title.Text = pm.title;
            row.SetColour(Colour(pm.col));
            if (pm.fixedvalue > 0)
            {
                row.fixedvalue = FieldReader.AmountOf(pm.fixedvalue);
                row.plusbutton.Content = "+" + Money.General(row.fixedvalue);
                row.plusbutton.IsVisible = true;
            }
            if (pm.title == prepaidmethod)
            {
                // Paid by the places scanned in the editor: the amount is theirs, not typed.
                row.amount.IsEnabled = false;
                row.zerobutton.IsEnabled = false;
                row.restebutton.IsEnabled = false;
                var sum = 0m;
                foreach (var e in scanetickets?.etickets ?? []) sum += e.price;
                row.amount.Text = Money.General(sum);
            }
            parentpm.Children.Add(row.root);
            _pmrows.Add(row);
        }
        parentpm.Height = paymethodref.height * cloud.v_pms.Count;
    }

    /// <summary>One row per ticket whose tariff exists in the show, in slot order.</summary>
    public void filltickets()
    {
        ClearTickets();
        var r = thereserve;
        comment.Text = r?.comment ?? "";
        subtitle.Text = "Réservation";
        if (r is not null && (r.firstname.Length > 0 || r.lastname.Length > 0))
            subtitle.Text += " de " + r.firstname + " " + r.lastname;
        if (r is not null)
        {
            // Refund marks are kept slot for slot with the ticket numbers.
            var count = SlotList.CountOf(r.printed);
            if (SlotList.CountOf(r.refunded) < count) r.refunded = SlotList.Parse(r.refunded).PadTo(count).ToString();
            foreach (var t in TicketLists.Tickets(r, theshow))
            {
                if (!t.hastariff) continue;
                var row = model();
                row.root.VerticalAlignment = VerticalAlignment.Top;
                row.root.Margin = new Thickness(0, ticketref.height * _rows.Count, 0, 0);
                row.num.Text = FieldWriter.Int(_rows.Count + 1);
                row.infos.Text = Money.Text2(t.price) + "\n" + t.tariffname;
                row.typename = t.tariffname;
                row.price = t.price;
                row.ttva = t.rate;
                row.printed = t.printed;
                row.refunded = t.refunded;
                row.scanned = t.scanned;
                row.slot = t.slot;
                parent.Children.Add(row.root);
                _rows.Add(row);
            }
        }
        parent.Height = ticketref.height * _rows.Count;
        freezerefresh = freezeframes;
    }

    // ---- each frame ----

    public override void Update()
    {
        if (!view.IsVisible) return;
        if (_pmwaiting && !cloud.Busy(1)) SendGetPm();
        foreach (var row in _rows) row.Update();
        // Until a payment starts the cashier may go back with prepaid places scanned: they stay
        // unpaid and unmarked in the editor's list, as after a refused payment. Paid places the
        // table has not yet marked used hold the panel until they are.
        backbutton.IsVisible = !operationinprogress && !markswaiting;
        retrymarkbutton.IsEnabled = !operationinprogress;
        view.mailline.IsVisible = !refundmode && mailfailedfor >= 0 && mailfailedfor == thereserve?.id;
        view.resendmail.IsEnabled = !operationinprogress;
        refresh();
    }

    public void refresh()
    {
        if (initinprogress) return;
        if (freezerefresh > 0)
        {
            freezerefresh--;
            return;
        }
        if (!rowsready) return;

        scanned.IsVisible = (printandpaybutton.IsVisible && printandpaybutton.IsEnabled)
                            || (reprintbutton.IsVisible && reprintbutton.IsEnabled);
        editresa.IsVisible = !operationinprogress;
        var r = thereserve;
        var reprintable = false;
        var reprintselected = false;
        foreach (var row in _rows)
        {
            if (row.printed)
            {
                editresa.IsVisible = false;
                row.selected.IsVisible = false;
                row.selectedafterprint.IsVisible = !row.refunded;
                if (r is not null) row.ticketserialnumber.Text = SlotList.SlotOf(r.printed, row.slot);
                if (!row.refunded)
                {
                    reprintable = true;
                    if (ticketref.On(row.selectedafterprint)) reprintselected = true;
                }
            }
            else
            {
                row.selectedafterprint.IsVisible = false;
                row.selected.IsVisible = !refundmode;
            }
        }
        var (total, count) = Selection();

        reprintbutton.IsVisible = !refundmode && reprintable;
        reprintbutton.IsEnabled = reprintselected && !operationinprogress;
        if (refundmode)
        {
            toberefundtext.Text = "à rembourser (" + FieldWriter.Int(count) + " tickets) :";
            toberefund.Text = Money.Text2(total);
        }
        else
        {
            tobepaydtext.Text = "à encaisser (" + FieldWriter.Int(count) + " tickets) :";
            tobepaid.Text = Money.Text2(total);
        }

        var methods = MethodsTotal();
        totalpmif.Text = Money.Text2(methods);
        resteif.Text = Money.Text2(total - methods);
        ShowPrepaid(total - methods);
        var same = Money.Round2(total) == Money.Round2(methods);
        if (refundmode) refundbutton.IsEnabled = same && total > 0 && !operationinprogress;
        // Free tickets are issued with no amount.
        else payandprintbutton.IsEnabled = same && (total > 0 || count >= 1) && !operationinprogress;

        if (r is not null) ShowHistory(r);
    }

    /// <summary>Names the prepaid places' part of the methods, and why the remainder is below zero while their tickets are not chosen.</summary>
    private void ShowPrepaid(decimal rest)
    {
        var row = refundmode ? null : _pmrows.FirstOrDefault(p => p.title.Text == prepaidmethod);
        var places = scanetickets?.etickets.Count ?? 0;
        var line = view.prepaidline;
        line.IsVisible = row is not null && places > 0;
        if (!line.IsVisible) return;
        var text = PrepaidLine(row!.value, places);
        if (Money.Round2(rest) < 0) text += prepaidnegative;
        line.Text = text;
    }

    public const string prepaidnegative = "\nReste négatif : choisissez les billets que ces places paient.";

    public static string PrepaidLine(decimal amount, int places) =>
        "Dont e-billets prépayés (« " + prepaidmethod + " ») : " + Money.Text2(amount)
        + " pour " + FieldWriter.Int(places) + (places == 1 ? " place" : " places");

    /// <summary>
    /// The tickets the operation of the mode would take: in pay mode the unprinted ones chosen for
    /// payment, in refund mode the printed, not refunded ones chosen after print.
    /// </summary>
    public bool ischosen(ticketref row) => refundmode
        ? row.printed && !row.refunded && ticketref.On(row.selectedafterprint)
        : !row.printed && ticketref.On(row.selected);

    /// <summary>The total and the number of the chosen tickets.</summary>
    public (decimal total, int count) Selection()
    {
        var total = 0m;
        var count = 0;
        foreach (var row in _rows)
        {
            if (!ischosen(row)) continue;
            total += row.price;
            count++;
        }
        return (total, count);
    }

    /// <summary>The sum of the amounts of the method rows; an amount that does not read counts 0.</summary>
    public decimal MethodsTotal()
    {
        var sum = 0m;
        foreach (var row in _pmrows) sum += row.value;
        return sum;
    }

    // ---- selection and amounts ----

    public void selall()
    {
        foreach (var row in _rows)
        {
            // A printed row turns its own payment toggle off again.
            row.selected.IsChecked = true;
            if (row.printed && !row.refunded) row.selectedafterprint.IsChecked = true;
        }
    }

    public void selnot()
    {
        foreach (var row in _rows)
        {
            if (row.printed) row.selectedafterprint.IsChecked = false;
            row.selected.IsChecked = false;
        }
    }

    /// <summary>A method row's rest button: that row takes what is still due.</summary>
    public void onall(int ypos)
    {
        var (total, _) = Selection();
        var methods = MethodsTotal();
        if (methods >= total) return;
        var row = _pmrows.FirstOrDefault(p => p.ypos == ypos);
        if (row is not null) row.amount.Text = Money.Text2(row.value + (total - methods));
    }

    // ---- leaving ----

    public void onclose()
    {
        RL?.publishteserves();
        view.IsVisible = false;
    }

    public void oneditresa()
    {
        onclose();
        RL?.oneditreserve(pos);
    }

    public override void OnDrop()
    {
        dlg.OnDlgResult -= onresendmailresult;
        cloud.OnSuccess -= ongetpmok;
        cloud.OnError -= ongetpmerr;
        DropOperationHandlers();
    }

    // ---- helpers ----

    /// <summary>The amounts entered, method by method in row order, with the methods' ids and titles.</summary>
    private List<MethodAmount> MethodAmounts()
    {
        var list = new List<MethodAmount>();
        foreach (var row in _pmrows)
        {
            var a = row.value;
            if (a <= 0 || row.pos >= cloud.v_pms.Count) continue;
            var pm = cloud.v_pms[row.pos];
            list.Add(new MethodAmount(pm.id, pm.title, a));
        }
        return list;
    }

    /// <summary>
    /// A negative amount would count in the methods' total but never reach the payment history:
    /// the cashier corrects it before anything is sent.
    /// </summary>
    private bool RefusedNegative()
    {
        var row = _pmrows.FirstOrDefault(p => p.value < 0);
        if (row is null) return false;
        dlg.errbox(NegativeAmount(row.title.Text ?? ""));
        return true;
    }

    public static string NegativeAmount(string method) =>
        "Le montant saisi pour « " + method + " » est négatif : un moyen de paiement ne prend qu'un montant positif ou nul.";

    /// <summary>What the cashier is told when tickets did not reach the printer.</summary>
    public static string NotPrinted(int count, string head) =>
        head + (count == 1 ? "1 ticket n'a pas été imprimé" : FieldWriter.Int(count) + " tickets n'ont pas été imprimés")
             + " (imprimante absente ou injoignable)" + notprintedtail;

    private void EmptyAmounts()
    {
        foreach (var row in _pmrows) row.amount.Text = "";
    }

    private void ShowHistory(vcloud.v_reserve r)
    {
        if (ReferenceEquals(_historyof, r.tpayd) && _historypms == cloud.v_pms && _historyusers == cloud.v_users) return;
        _historyof = r.tpayd;
        _historypms = cloud.v_pms;
        _historyusers = cloud.v_users;
        var text = new StringBuilder();
        foreach (var e in PaymentHistory.Parse(r.tpayd))
        {
            var pm = cloud.getpmsfromid(e.pmid);
            var user = cloud.getuserposfromid(e.userid);
            if (text.Length > 0) text.Append('\n');
            text.Append("***").Append(Money.General(e.amount)).Append(" euros, ")
                .Append(pm < 0 ? "" : cloud.v_pms[pm].title).Append(", ")
                .Append(e.date).Append(", ")
                .Append(user < 0 ? "" : cloud.v_users[user].email).Append(' ')
                .Append(e.markers);
        }
        paymenthistorictxt.Text = text.ToString();
        alreadypaid.Text = Money.Text2(PaymentHistory.NetPaid(r.tpayd));
    }

    /// <summary>Until the rows of the reservation are built, nothing can be paid, refunded or reprinted.</summary>
    private void Lock()
    {
        rowsready = false;
        payandprintbutton.IsEnabled = false;
        refundbutton.IsEnabled = false;
        reprintbutton.IsVisible = false;
        reprintbutton.IsEnabled = false;
        editresa.IsVisible = false;
        scanned.IsVisible = false;
        tobepaydtext.Text = toberefundtext.Text = "";
        tobepaid.Text = toberefund.Text = "";
        alreadypaid.Text = totalpmif.Text = resteif.Text = "";
        view.prepaidline.IsVisible = false;
    }

    private void ClearTickets()
    {
        foreach (var row in _rows) parent.Children.Remove(row.root);
        _rows.Clear();
        parent.Height = 0;
    }

    private void ClearMethods()
    {
        foreach (var row in _pmrows) parentpm.Children.Remove(row.root);
        _pmrows.Clear();
    }

    private static Color Colour(RgbaColour c) => Color.FromArgb(Byte(c.a), Byte(c.r), Byte(c.g), Byte(c.b));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
