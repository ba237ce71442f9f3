/*
 * Runs the register's list and edit form over one list of records, eticketrecords, whose indexes
 * tie rows, form and place lines together. Start launches the load as a coroutine and Update polls
 * its result number, then fill turns the records that pass the filter into rows. A row or the add
 * button leads to doedit, and onok checks the form and either inserts a record or rewrites it. A
 * record's status holds one entry per place, separated by ";". Mark and the rewriting path of onok
 * read that status again before changing it, so the loaded copy is not what they build on.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Kestrivalon.Admin.Shows;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// Screen 13: the prepaid e-ticket register. Lists the gateway's table, creates and edits
/// e-tickets, marks them paid, cancels or restores places and mails the buyer the link to the
/// e-ticket page. Every write goes through the gateway and holds the screen until it ends.
/// </summary>
public partial class eticket : Behaviour
{
    public const int menuscreen = 1;
    /// <summary>
    /// Height given to one row or place line when sizes are computed: five listed rows make a
    /// containerheight of 200.
    /// </summary>
    public const double rowheight = 40;
    public const string displaydate = ScreenFormats.DashedDayTime;
    /// <summary>
    /// Keys of the build settings that send reads. The page is the address put before "?r=", the
    /// signature is appended to the mail's HTML, and an empty sender falls back to the SMTP
    /// account's user.
    /// </summary>
    public const string pagesetting = "EticketPrepaidPage";
    public const string fromsetting = "SmtpFrom";
    public const string signaturesetting = "MailSignature";
    public const string subject = "Vos eTickets prépayés pour le Gavrille Lumavert";
    /// <summary>
    /// Shown in the id column while the record's id is 0, that is until its first successful
    /// insert.
    /// </summary>
    public const string notsaved = "(non enregistré)";

    /// <summary>
    /// Words recognised anywhere in the filter, whatever their case. They must stay the same as
    /// those in the filter's tip in EticketsView. Since the "&lt;" is part of each tag,
    /// "&lt;payé&gt;" is not found inside "&lt;non payé&gt;", so the order in which fill takes them
    /// does not matter.
    /// </summary>
    public const string tagpaid = "<payé>", tagnotpaid = "<non payé>", tagsent = "<envoyé>", tagnotsent = "<non envoyé>", tagcanceled = "<annulé>";

    /// <summary>
    /// Used to read dates typed in the form; the dates shown are written with the invariant
    /// culture.
    /// </summary>
    private static readonly CultureInfo french = ScreenFormats.French;

    /// <summary>
    /// Null when there is no screen to go back to; onback then does nothing.
    /// </summary>
    private readonly ScreenManager? _screens;
    // The listed rows; the virtualising list realises controls for the visible ones only.
    private readonly RowSet<EticketRow> _rows = new(r => r.key);
    /// <summary>
    /// Place lines of the open form, rebuilt by doedit: the line at index i stands for entry i of
    /// the record's status, which is how markascanceled finds the one to redraw.
    /// </summary>
    private readonly List<subeticketref> _lines = new();

    /// <summary>
    /// Copies the view's controls into the fields and wires the events. Nothing is loaded here:
    /// that waits for Start.
    /// </summary>
    public eticket(EticketsView view, dlgbox dlg, Control? waitpanel, ScreenManager? screens)
    {
        this.view = view;
        this.dlg = dlg;
        this.waitpanel = waitpanel;
        _screens = screens;
        filter = view.filter;
        eticketprop = view.eticketprop;
        model = () => new eticketslistref(this);
        // The lambda reads the model field at each call, so a maker assigned later serves the rows
        // made after it.
        view.rowslist.Rebuild(() => model().view);
        view.rowslist.ItemsSource = _rows;
        subeticketmodel = () => new subeticketref();
        title = view.formtitle;
        name = view.name;
        email = view.email;
        formule = view.formule;
        type = view.type;
        nbplaces = view.nbplaces;
        prixunitaire = view.prixunitaire;
        prixtotal = view.prixtotal;
        refpayment = view.refpayment;
        datepayment = view.datepayment;
        datecreation = view.datecreation;
        dateenvoi = view.dateenvoi;
        statuslist = view.statuslist;
        subeticketparent = view.subeticketparent;
        view.backbutton.Click += (_, _) => onback();
        view.addbutton.Click += (_, _) => onadd();
        view.okbutton.Click += (_, _) => onok();
        view.back2button.Click += (_, _) => onback2();
        view.filter.TextChanged += (_, _) => fill();
        // Both fields feed the total, so typing in either computes it again. These events also
        // fire when doedit fills the form with new text.
        view.prixunitaire.TextChanged += (_, _) => updatetotalprice();
        view.nbplaces.TextChanged += (_, _) => updatetotalprice();
    }

    public EticketsView view { get; }
    public Control? waitpanel;
    public TextBox filter;
    public Control eticketprop;
    /// <summary>
    /// Index in eticketrecords of the record in the form, -1 until a form has been opened. Closing
    /// the form does not reset it.
    /// </summary>
    public int editedeticket = -1;
    /// <summary>
    /// Row control the form was opened from; null when onadd opened it.
    /// </summary>
    public eticketslistref? editedetlr;
    public bool creating;
    public dlgbox dlg;
    /// <summary>Makes one row control; the list makes them for the visible rows and reuses them.</summary>
    public Func<eticketslistref> model;
    public TextBlock title;
    // The form's name field; the behaviour's own name stays reachable as base.name.
    public new TextBox name;
    public TextBox email, formule, type, nbplaces, prixunitaire, prixtotal, refpayment, datepayment, datecreation, dateenvoi;
    public Control statuslist;
    public StackPanel subeticketparent;
    /// <summary>
    /// Makes one place line; doedit calls it once for each status entry.
    /// </summary>
    public Func<subeticketref> subeticketmodel;

    /// <summary>The rows listed, in list order (a copy).</summary>
    public IReadOnlyList<EticketRow> rows => _rows.ToList();

    /// <summary>The row control of a row, scrolled into view so that the list realises it; null when it is not listed.</summary>
    public eticketslistref? ShowRow(EticketRow row) => view.rowslist.RowOf(row)?.Tag as eticketslistref;

    /// <summary>The place lines of the form.</summary>
    public IReadOnlyList<subeticketref> lines => _lines;

    /// <summary>
    /// Height of the listed rows together, set by fill and onadd from the row count.
    /// </summary>
    public double containerheight { get; private set; }

    /// <summary>
    /// The result number is cleared before the coroutine starts, so that a result it sets cannot be
    /// wiped out and lost to Update.
    /// </summary>
    public override void Start()
    {
        endpoint = AppServices.build.Get(endpointsetting);
        getEticketsret = 0;
        ShowWait(true);
        StartCoroutine(getEtickets());
    }

    /// <summary>
    /// Waits for the load to end: 0 means still pending, a negative number an error, a positive one
    /// records ready to list.
    /// </summary>
    public override void Update()
    {
        if (getEticketsret == 0) return;
        if (getEticketsret < 0) dlg.errbox("Erreur à la lecture de la liste des tickets prépayés");
        else fill();
        // fill has already lifted the cover; this call is for the error branch. Setting the number
        // back to 0 makes each result handled once, not at every update.
        ShowWait(false);
        getEticketsret = 0;
    }

    private void ShowWait(bool on)
    {
        if (waitpanel is not null) waitpanel.IsVisible = on;
    }

    public void onback() => _screens?.load(menuscreen);

    /// <summary>
    /// Cuts the first occurrence of the tag out of the text and tells whether there was one.
    /// "dupont&lt;payé&gt;" leaves "dupont" to be searched, and "&lt;payé&gt;" alone leaves an
    /// empty text, which filters nothing.
    /// </summary>
    private static bool TakeTag(ref string text, string tag)
    {
        var at = text.IndexOf(tag, StringComparison.OrdinalIgnoreCase);
        if (at < 0) return false;
        text = text.Remove(at, tag.Length);
        return true;
    }

    /// <summary>
    /// Lists the records that pass the search; only the rows of records that changed, came or went
    /// are touched, and the scroll position and the selection stay.
    /// </summary>
    public void fill()
    {
        ShowWait(true);
        var listed = new List<EticketRow>();
        var rest = filter.Text ?? "";
        var paid = TakeTag(ref rest, tagpaid);
        var notpaid = TakeTag(ref rest, tagnotpaid);
        var sent = TakeTag(ref rest, tagsent);
        var notsent = TakeTag(ref rest, tagnotsent);
        var canceled = TakeTag(ref rest, tagcanceled);
        // The index goes into each row as its pos, so the loop covers the records themselves and
        // not a filtered copy.
        for (var i = 0; i < eticketrecords.Count; i++)
        {
            var et = eticketrecords[i];
            // One match among id, name, e-mail, formula and price is enough. The price is compared
            // as the current culture writes it: in French, 18.5 is found by "18,5".
            if (rest.Length > 0
                && !et.id.ToString(CultureInfo.InvariantCulture).Contains(rest, StringComparison.Ordinal)
                && !(et.name ?? "").Contains(rest, StringComparison.OrdinalIgnoreCase)
                && !(et.email ?? "").Contains(rest, StringComparison.OrdinalIgnoreCase)
                && !(et.formule ?? "").Contains(rest, StringComparison.OrdinalIgnoreCase)
                && !et.price.ToString(CultureInfo.CurrentCulture).Contains(rest, StringComparison.Ordinal))
                continue;
            uint np = 0, ns = 0, nu = 0, nc = 0;
            getstatus(et, ref np, ref ns, ref nu, ref nc);
            // Tags add up: a record must satisfy each one given. "Paid" needs at least one paid
            // place and "not paid" needs none, so an e-ticket with 1 place paid out of 2 passes
            // <payé> and not <non payé>. The sent pair works the same way.
            if ((paid && np == 0) || (notpaid && np > 0) || (sent && ns == 0) || (notsent && ns > 0) || (canceled && nc == 0)) continue;
            listed.Add(RowOf(i));
        }
        _rows.Apply(listed);
        containerheight = rowheight * _rows.Count;
        ShowWait(false);
    }

    /// <summary>Draws the row of the record at that index again, with its current counts, if it is listed.</summary>
    public void updateitem(int pos)
    {
        // By index: a first save gives the record the id its row is known by.
        for (var at = 0; at < _rows.Count; at++)
        {
            if (_rows[at].pos != pos) continue;
            // The filter is not applied again: a row that no longer passes stays listed until the
            // next fill.
            _rows[at] = RowOf(pos);
            return;
        }
    }

    // The row of the record at that index with its current counts.
    private EticketRow RowOf(int pos)
    {
        // The counts come from the status at each call and are not stored, so a row is right only
        // if the record was put back in the list before this runs.
        var et = eticketrecords[pos];
        uint paid = 0, sent = 0, used = 0, canceled = 0;
        getstatus(et, ref paid, ref sent, ref used, ref canceled);
        var n = et.nplace;
        var infos = et.formule + " " + et.type + " " + et.price.ToString(CultureInfo.CurrentCulture) + "€\n" + et.email;
        if (et.creationdate != DateTime.MinValue) infos += "\nCréé le " + et.creationdate.ToString(displaydate, CultureInfo.InvariantCulture);
        var s = new StringBuilder();
        // Red stays on until the paid count equals the number of places: 1/2 is red, 2/2 is plain.
        // Blue does the same for the sent count, and purple appears as soon as one place is
        // cancelled.
        if (paid != n) s.Append("<color=red>");
        s.Append("Payé : ").Append(paid).Append('/').Append(n).Append(' ');
        if (paid > 0 && et.payddate != DateTime.MinValue) s.Append(et.payddate.ToString(displaydate, CultureInfo.InvariantCulture));
        if (paid != n) s.Append("</color>");
        if (sent != n) s.Append("<color=blue>");
        s.Append("\nEnvoyé:").Append(sent).Append('/').Append(n).Append(' ');
        if (sent > 0 && et.senddate != DateTime.MinValue) s.Append(et.senddate.ToString(displaydate, CultureInfo.InvariantCulture));
        if (sent != n) s.Append("</color>");
        s.Append("\nUtilisé:").Append(used).Append('/').Append(n);
        if (canceled > 0) s.Append("<color=purple>");
        s.Append("\nAnnulé:").Append(canceled).Append('/').Append(n);
        if (canceled > 0) s.Append("</color>");
        // An unsaved record takes a negative key from its index, 0 giving -1 and 3 giving -4, so
        // that several of them stay distinct from each other and from small positive ids. The last
        // argument, canpay, holds while a place remains unpaid.
        return new EticketRow(pos, et.id == 0 ? -1 - pos : (int)et.id, et.id == 0 ? notsaved : et.id.ToString(CultureInfo.InvariantCulture),
            et.name, infos, s.ToString(), paid < n);
    }

    /// <summary>
    /// Adds the record in memory only, with id 0, and opens the form on it; onok does the insert.
    /// The row is appended whatever the filter says, so that the new e-ticket is visible.
    /// </summary>
    public void onadd()
    {
        eticketrecords.Add(new etickterecord
        {
            id = 0,
            type = "A",
            nplace = 2,
            price = 14,
            payddate = DateTime.MinValue,
            senddate = DateTime.MinValue,
            creationdate = DateTime.Now,
            thisisacard = 0,
        });
        editedeticket = eticketrecords.Count - 1;
        var row = RowOf(editedeticket);
        _rows.Add(row);
        containerheight = rowheight * _rows.Count;
        // Set before doedit, which reads it to hide the place lines and leave the fields editable.
        creating = true;
        doedit(editedeticket, null);
    }

    /// <summary>
    /// DateTime.MinValue stands for "no date" in the records and shows as an empty field.
    /// </summary>
    private static string DateText(DateTime d) => d == DateTime.MinValue ? "" : d.ToString(displaydate, CultureInfo.InvariantCulture);

    /// <summary>Opens the form on the record at that index; <paramref name="etlr"/> is the row pressed, if any.</summary>
    public void doedit(int pos, eticketslistref? etlr)
    {
        if (pos < 0 || pos >= eticketrecords.Count) return;
        statuslist.IsVisible = !creating;
        editedetlr = etlr;
        editedeticket = pos;
        var et = eticketrecords[pos];
        title.Text = et.id == 0 ? "Nouvel eTicket" : "eTicket " + et.id.ToString(CultureInfo.InvariantCulture);
        name.Text = et.name;
        formule.Text = et.formule;
        email.Text = et.email;
        type.Text = et.type;
        nbplaces.Text = et.nplace.ToString(CultureInfo.InvariantCulture);
        prixunitaire.Text = et.price.ToString(CultureInfo.CurrentCulture);
        prixtotal.Text = (et.price * et.nplace).ToString(CultureInfo.CurrentCulture);
        refpayment.Text = et.refpayment;
        datepayment.Text = DateText(et.payddate);
        dateenvoi.Text = DateText(et.senddate);
        datecreation.Text = et.creationdate.ToString(displaydate, CultureInfo.InvariantCulture);
        uint np = 0, ns = 0, nu = 0, nc = 0;
        getstatus(et, ref np, ref ns, ref nu, ref nc);
        // Once a place is sent, the buyer holds a link and codes built from the formula, type,
        // price, number of places and name, so these boxes lock. E-mail, payment reference and
        // payment date can still change.
        var editable = creating || ns == 0;
        foreach (var box in new[] { name, formule, type, nbplaces, prixunitaire, dateenvoi }) box.IsReadOnly = !editable;
        datecreation.IsReadOnly = true;
        subeticketparent.Children.Clear();
        _lines.Clear();
        // An empty or null status still splits into one empty piece, which gives one line.
        var pieces = (et.status ?? "").Split(';');
        for (var i = 0; i < pieces.Length; i++)
        {
            var line = subeticketmodel();
            line.bkg.IsVisible = true;
            subeticketparent.Children.Add(line.bkg);
            _lines.Add(line);
            line.etlr = etlr;
            // Must come before DrawLine, which takes the number it shows from the line's pos.
            line.pos = i;
            DrawLine(line, pieces[i], et.id);
        }
        subeticketparent.MinHeight = rowheight * _lines.Count;
        eticketprop.IsVisible = true;
    }

    /// <summary>
    /// Places count from 0 in the status and from 1 on screen: pos 0 is drawn as "1". The counters
    /// are for this single entry, so above 0 means that the place itself is cancelled or used.
    /// </summary>
    private static void DrawLine(subeticketref line, string piece, uint id)
    {
        uint np = 0, ns = 0, nu = 0, nc = 0;
        getstatus(piece, id, ref np, ref ns, ref nu, ref nc);
        line.Draw((line.pos + 1).ToString(CultureInfo.InvariantCulture) + " " + getstatusstr(piece, id), nc > 0, nu > 0);
    }

    /// <summary>
    /// Empties the total when either field does not read, rather than leave one that no longer
    /// matches. NumberStyles.None refuses signs and blanks, so "-2" or " 2" gives no total.
    /// </summary>
    public void updatetotalprice()
    {
        if (ReadPrice(prixunitaire.Text, out var price)
            && uint.TryParse(nbplaces.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            prixtotal.Text = (price * n).ToString(CultureInfo.CurrentCulture);
        else
            prixtotal.Text = "";
    }

    public void onback2() => eticketprop.IsVisible = false;

    /// <summary>
    /// An empty field succeeds and keeps the date given in keep, so clearing the text does not
    /// erase the date. Otherwise the display format is tried first, then any form French culture
    /// reads, "03/04" being 3 April. On failure the date comes out as DateTime.MinValue.
    /// </summary>
    private static bool ReadFormDate(string? text, DateTime keep, out DateTime date)
    {
        date = keep;
        var t = (text ?? "").Trim();
        if (t.Length == 0) return true;
        return DateTime.TryParseExact(t, displaydate, french, DateTimeStyles.None, out date)
            || DateTime.TryParse(t, french, DateTimeStyles.None, out date);
    }

    /// <summary>
    /// Reads the form into the record, stopping at the first field that does not pass; the form
    /// then stays open and nothing has been sent to the gateway. What follows depends on creating:
    /// an insert for a new record, otherwise a rewrite over the status just read.
    /// </summary>
    public void onok()
    {
        if (editedeticket < 0 || editedeticket >= eticketrecords.Count) return;
        var et = eticketrecords[editedeticket];
        // A record without an id has no row in the table to update, so it is inserted even when
        // the form was opened from its list row.
        if (et.id == 0) creating = true;
        et.name = mainshowprops.RemoveDiacritics(name.Text);
        // Upper case without accents is the form the codes carry: "Repas" becomes "REPAS", one of
        // the words PrepaidCode.Split looks for.
        et.formule = mainshowprops.RemoveDiacritics(formule.Text).ToUpperInvariant();
        et.type = type.Text ?? "";
        et.email = email.Text ?? "";
        et.refpayment = mainshowprops.RemoveDiacritics(refpayment.Text);
        if (!ValidateEmail(et.email))
        {
            dlg.errbox("Adresse email non valide");
            return;
        }
        // 0 to 999 pass. The bound keeps the count within three digits, the width PrepaidCode.Cut
        // reads for the place number.
        if (!uint.TryParse(nbplaces.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n >= 1000)
        {
            dlg.errbox("Nombre de place invalide");
            return;
        }
        et.nplace = n;
        if (!ReadPrice(prixunitaire.Text, out var price) || price > 100)
        {
            dlg.errbox("Prix unitaire non valide");
            return;
        }
        et.price = price;
        // The same field is both the date to keep and the result. This works because keep is
        // passed by value before the out parameter is written.
        if (!ReadFormDate(datepayment.Text, et.payddate, out et.payddate))
        {
            dlg.errbox("Date payment invalide");
            return;
        }
        if (!ReadFormDate(datecreation.Text, et.creationdate, out et.creationdate))
        {
            dlg.errbox("Date création invalide");
            return;
        }
        if (!ReadFormDate(dateenvoi.Text, et.senddate, out et.senddate))
        {
            dlg.errbox("Date envoi invalide");
            return;
        }
        if (!creating)
        {
            // The places' states as they stand now: a place used at the box office since the list
            // was loaded keeps its use.
            if (freshstatus(et.id) is not { } fresh)
            {
                dlg.errbox(unreadrow(et.id));
                return;
            }
            et.status = fresh;
            // An empty status must give an empty list: splitting it would give one blank entry,
            // and three places would be stored as ";0;0" instead of "0;0;0". Places added in the
            // form then get "0", no flag set.
            var pieces = string.IsNullOrEmpty(et.status) ? new List<string>() : et.status.Split(';').ToList();
            while (pieces.Count < et.nplace) pieces.Add("0");
            et.status = string.Join(";", pieces);
            eticketrecords[editedeticket] = et;
            if (updateeticket(et) != 0) dlg.errbox("Erreur durant l'écriture des modifications");
            else updateitem(editedeticket);
            eticketprop.IsVisible = false;
            return;
        }
        eticketrecords[editedeticket] = et;
        // Three places start as "0;0;0". The creation date becomes the moment of validation, and
        // it is this one that codeprefix writes into the codes.
        et.status = string.Join(";", Enumerable.Repeat("0", (int)et.nplace));
        et.creationdate = DateTime.Now;
        // Passed by ref because the insert gives the record its id. On an error creating stays
        // true and the form open, so pressing OK again retries the insert.
        var code = addeticket(ref et);
        if (code != 0)
        {
            dlg.errbox("Erreur durant l'ajout de l'eTicket (code " + code.ToString(CultureInfo.InvariantCulture)
                + ").\nL'eTicket n'a PAS été enregistré : ne pas l'imprimer ni l'envoyer. Réessayez.");
            return;
        }
        // Put back before updateitem, which draws the row from the list and needs the new id
        // there.
        eticketrecords[editedeticket] = et;
        title.Text = "eTicket " + et.id.ToString(CultureInfo.InvariantCulture);
        creating = false;
        updateitem(editedeticket);
        eticketprop.IsVisible = false;
    }

    public static string unreadrow(uint id) =>
        "Erreur de lecture en base : l'eTicket " + id.ToString(CultureInfo.InvariantCulture) + " n'a pas été modifié. Réessayez.";

    /// <summary>
    /// Common path of paying, sending and cancelling: reads the current status, passes each place's
    /// index (from 0) and flags to change, writes the result and redraws the row.
    /// </summary>
    private void Mark(int pos, Func<int, uint, uint> change)
    {
        if (pos < 0 || pos >= eticketrecords.Count) return;
        var et = eticketrecords[pos];
        // The change goes onto the row as it stands: a place used at the box office since the
        // list was loaded keeps its use, and only the status is written, over that status.
        if (freshstatus(et.id) is not { } fresh)
        {
            dlg.errbox(unreadrow(et.id));
            return;
        }
        var pieces = fresh.Split(';');
        // Only entries that are plain digits are changed. A used place is written as flags, ":"
        // and a date by PrepaidCode.UsedEntry, so it does not parse and keeps its text, whatever
        // the change asked for.
        for (var i = 0; i < pieces.Length; i++)
            if (uint.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out var f))
                pieces[i] = change(i, f).ToString(CultureInfo.InvariantCulture);
        et.status = string.Join(";", pieces);
        eticketrecords[pos] = et;
        // The status read above goes along with the new one, as the state this change was computed
        // from.
        if (updatestatus(et.id, et.status, fresh) != 0)
            dlg.errbox("Erreur d'écriture en base : la modification de l'eTicket " + et.id.ToString(CultureInfo.InvariantCulture) + " n'a pas été enregistrée.");
        updateitem(pos);
    }

    // The index given is the record's at the time of the press: a recycled row may show another since.
    [SuppressMessage("Style", "IDE0060", Justification = "The list rows call it with themselves; the record is found by its index.")]
    public void markaspaid(int pos, eticketslistref etlr) => Mark(pos, (_, f) => f | flagpaid);

    /// <summary>
    /// Besides the list rows, send calls this once the mail has gone.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The list rows call it with themselves; the record is found by its index.")]
    public void markassent(int pos, eticketslistref etlr) => Mark(pos, (_, f) => f | flagsent);

    /// <summary>A place of the record at <paramref name="pos"/> (the form's) cancelled or restored.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The list rows call it with themselves; the record is found by its index.")]
    public void markascanceled(int pos, int subpos, eticketslistref etlr, bool stat)
    {
        // Other places get their flags back unchanged. Restoring masks with 233, which drops the
        // bits 2, 4 and 16 and keeps 1 and 8: 17 becomes 1.
        Mark(pos, (i, f) => i != subpos ? f : stat ? f | flagcanceled : f & 233);
        // The open form's line shows the new state of its place.
        if (eticketprop.IsVisible && editedeticket == pos && subpos >= 0 && subpos < _lines.Count)
        {
            // Read back from the record instead of assuming the change took place: Mark may have
            // left the entry alone, and the line must show what is there.
            var et = eticketrecords[pos];
            var pieces = (et.status ?? "").Split(';');
            if (subpos < pieces.Length) DrawLine(_lines[subpos], pieces[subpos], et.id);
        }
    }

    /// <summary>The 46 characters before the place number in the e-ticket's codes.</summary>
    public static string codeprefix(etickterecord et)
    {
        // The widths are fixed, as PrepaidCode.Cut reads by position: "!VP", type at 3, stamp at 4
        // (14 characters), formula at 18 (16), price at 34 (4), id at 38 (8), which makes 46. The
        // formula is cut or padded with blanks to its width, and Cut trims them.
        var formule = mainshowprops.RemoveDiacritics(et.formule).ToUpperInvariant();
        formule = formule.Length > 16 ? formule[..16] : formule.PadRight(16);
        // Two digits before the separator keep the four-character field aligned: 5 gives "05,00",
        // then "05,0", and 18.5 gives "18,5" under a French culture.
        var price = et.price.ToString("00.00", CultureInfo.CurrentCulture);
        // An empty type keeps its place in the code as a blank.
        var kind = string.IsNullOrEmpty(et.type) ? ' ' : et.type[0];
        // Eight digits with leading zeros, 42 giving "00000042"; ids up to 99999999 keep the
        // width.
        return "!VP" + kind + et.creationdate.ToString(FieldWriter.StampFormat, CultureInfo.InvariantCulture) + formule
            + (price.Length > 4 ? price[..4] : price) + et.id.ToString("00000000", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Packs the e-ticket into one "r" parameter: number of places, code prefix, label, name,
    /// formula with type, id and creation day, in that order. The prefix goes once with the count,
    /// not one code for each place.
    /// </summary>
    public static string link(string page, etickterecord et)
    {
        var data = et.nplace.ToString(CultureInfo.InvariantCulture) + "$" + Field(codeprefix(et)) + "$Ticket prépayé$" + Field(et.name) + "$"
            + Field(et.formule) + " (" + Field(et.type) + ")$" + et.id.ToString(CultureInfo.InvariantCulture) + "$"
            + et.creationdate.ToString(FieldWriter.DashedDayFormat, CultureInfo.InvariantCulture);
        // Escaped as a whole, so that the separators, blanks and accents stay inside the single
        // parameter.
        return page + "?r=" + Uri.EscapeDataString(data);
    }

    // The page splits "r" on "$": one inside a buyer's text would shift every field after it.
    private static string Field(string text) => text.Replace(EticketLinks.entryseparator, ' ');

    /// <summary>
    /// Link and signature are inserted as they are: the link must come already escaped, as link()
    /// makes it, and the signature must be HTML.
    /// </summary>
    public static string mailbody(string link, string signature) =>
        "<html><body><p>Bonjour,</p><p>Suite à votre achat, veuillez trouver ci-joint vos eTickets prépayés.</p>"
        + "<p>Vous pouvez présenter une impression de ces tickets ou la version numérique sur votre téléphone.</p><p></p>"
        + "<p>Vous pouvez également suivre ce lien pour accéder à vos eTickets:</p>"
        + "<p><a href=\"" + link + "\">Lien vers eTickets</a></p>"
        + "<p></p>"
        + "<p>Ces tickets ne constituent pas une réservation, merci de réserver pour le spectacle de votre choix.</p>"
        + "<p>Merci</p>" + signature;

    /// <summary>
    /// Returns -1 when no mail was tried, for a bad index or an unsaved record, and 0 once one was.
    /// 0 does not tell that it went: the dialog does.
    /// </summary>
    public int send(int pos, eticketslistref etlr)
    {
        if (pos < 0 || pos >= eticketrecords.Count) return -1;
        var et = eticketrecords[pos];
        // Without an id the codes would carry 00000000, which belongs to no saved record.
        if (et.id == 0)
        {
            dlg.errbox("Cet eTicket n'est pas encore enregistré en base : validez d'abord la fiche.");
            return -1;
        }
        var build = AppServices.build;
        var account = SmtpAccount.FromBuild(build);
        var from = build.Get(fromsetting);
        if (from.Length == 0) from = account.user;
        var body = mailbody(link(build.Get(pagesetting), et), build.Get(signaturesetting));
        if (Email.SendEmail(from, et.email, subject, body, account.host, account.user, account.password, true) != 0)
        {
            dlg.errbox("Erreur à l'envoi de l'email");
            return 0;
        }
        // Only after the mail call has succeeded, so a failed sending leaves the places' flags as
        // they were.
        markassent(pos, etlr);
        dlg.okbox("eTickets envoyés par email à l'adresse: " + et.email);
        return 0;
    }
}
