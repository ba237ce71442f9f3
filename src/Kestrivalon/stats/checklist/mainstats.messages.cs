using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Kestrivalon.Admin.Shows;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The checklist's messages: the statistics e-mails to the company and to members paid by
// percentage, and the availability (and quote) requests by SMS or e-mail. A row is marked done
// only once its message was really sent; one sent without a clear answer is not sent again
// without the user being told it may already have gone.
public partial class mainstats
{
    public const string statssubject = "Statistiques après représentation";
    public const string availabilitysubject = "Demande de disponibilité";
    public const string quotesubject = "Demande de disponibilité et de devis";
    public const string smsavailability = "Envoyer la demande de dispo par SMS";
    public const string smsquote = "Envoyer la demande de dispo et de devis par SMS";
    public const string mailavailability = "Envoyer la demande de dispo par email";
    public const string mailquote = "Envoyer la demande de dispo et de devis par email";
    public const string reserveserror = "Les réservations du spectacle n'ont pas pu être chargées : les statistiques ne peuvent pas être préparées. ";
    public const string emailfailed = "L'e-mail n'a pas pu être envoyé ; le suivi n'a pas été coché.";
    public const string smsfailed = "Le SMS n'a pas pu être envoyé ; le suivi n'a pas été coché.";
    public const string emptymessage = "Le message est vide.";
    public const string norecipient = "Le message n'a pas de destinataire.";
    public const string maybesent = smssender.maybesent;
    public const string unknownsend = smssender.unknownsend;
    public const string sendtext = "Envoyer", sendagaintext = "Envoyer quand même";

    /// <summary>A send of a row that ended without a clear answer.</summary>
    public sealed record Attempt(DateTime at, string to, bool email);

    // Kept for the session, across screens: a row pressed again later still names its first try.
    private static readonly Dictionary<string, Attempt> attempts = new(StringComparer.Ordinal);

    /// <summary>The screen's per-show ticket statistics, in the ordinary form.</summary>
    public showstats stat2 { get; } = new();

    public SendCheckView? sendcheck { get; private set; }
    public Avalonia.Controls.TextBox? tobesent { get; private set; }
    public Avalonia.Controls.TextBlock? tobesentto { get; private set; }
    public string emailsubject = "";
    public bool thisisemail;
    public int _pos, _item, _subitem;

    /// <summary>The show the prepared message is about: the row is marked on that show, whatever was reloaded meanwhile.</summary>
    public int _showid = -1;

    /// <summary>True while a message is being sent.</summary>
    public bool sending { get; private set; }

    /// <summary>The client the statistics count from: the show's reservations as just loaded.</summary>
    private vcloud? _reserves;

    private ShowReserves? _loading;

    private void AttachSendCheck(SendCheckView view)
    {
        sendcheck = view;
        tobesent = view.tobesent;
        tobesentto = view.tobesentto;
        view.sendbutton.Click += (_, _) => onsend();
        view.cancelbutton.Click += (_, _) => oncancelsend();
    }

    private void CancelSends() => _loading?.Unsubscribe();

    /// <summary>The step row's send button: the statistics e-mail to the company.</summary>
    public void ondoit(int pos, int item, string txt, string extra)
    {
        if (txt != statsbuttontext || OpenShow() is not { } show) return;
        StartCoroutine(WithReserves(show, () =>
        {
            var body = StatsOpening(show) + "\r\n" + getstatforoneshow(pos) + "\r\nCordialement\r\n";
            Prepare(pos, item, -1, true, body, extra, statssubject);
        }));
    }

    /// <summary>A person row's send button: the member's statistics e-mail or availability request.</summary>
    public void ondoit(int pos, int item, int subitem, int userpos, string whattodo, double prc, string mode)
    {
        if (OpenShow() is not { } show || userpos < 0 || userpos >= cloud.v_users.Count) return;
        var u = cloud.v_users[userpos];
        if (whattodo.Contains(statsbuttontext, StringComparison.Ordinal))
        {
            var form = mode == "0" ? 0 : 1;
            StartCoroutine(WithReserves(show, () =>
            {
                var body = StatsOpening(show) + "\r\n" + getstatforoneperson(prc, pos, form) + "\r\nCordialement\r\n";
                Prepare(pos, item, subitem, true, body, u.email ?? "", statssubject);
            }));
            return;
        }
        if (whattodo.Contains(smsavailability, StringComparison.Ordinal) || whattodo.Contains(smsquote, StringComparison.Ordinal))
        {
            Prepare(pos, item, subitem, false, AvailabilitySms(show, u.id), Phone(u.phone), "");
            return;
        }
        // The back-end script on the production host reads the member's answer.
        var link = "\"" + vcloud.ProductionEndpoint() + "?r=" + mainshowprops.UserToken(show.id, u.id) + "\"";
        if (whattodo.Contains(mailavailability, StringComparison.Ordinal))
        {
            var body = "Bonjour " + u.firstname + ". Merci de confirmer votre disponibilité en cliquant sur le lien pour " + Where(show) + "Le lien: " + link;
            Prepare(pos, item, subitem, true, body, u.email ?? "", availabilitysubject);
        }
        else if (whattodo.Contains(mailquote, StringComparison.Ordinal))
        {
            var body = "Bonjour " + u.firstname + ". Merci de nous envoyer un devis et de confirmer votre disponibilité en cliquant sur le lien pour " + Where(show) + " Le lien:  " + link;
            Prepare(pos, item, subitem, true, body, u.email ?? "", quotesubject);
        }
    }

    /// <summary>The SMS of both requests: the name without accents cut to seven characters, the date, time and room, the member's link.</summary>
    public string AvailabilitySms(vcloud.v_show show, int userid)
    {
        var name = mainshowprops.RemoveDiacritics(show.showname);
        if (name.Length > 7) name = name[..7];
        return mainshowprops.AvailabilitySms(name, show.dt.ToString(ScreenFormats.Day, french), show.dt, cloud.getshortroomname(show.room), show.id, userid);
    }

    /// <summary>A national number ("0" first) in its international form; any other number as it is.</summary>
    public static string Phone(string? phone) =>
        string.IsNullOrEmpty(phone) ? "" : phone[0] == '0' ? "+33" + phone[1..] : phone;

    private string StatsOpening(vcloud.v_show show) =>
        "Veuillez trouver ci-après les statistiques pour le spectacle " + Where(show) + " Merci de nous envoyer la facture pour règlement.";

    // The show's name, full date and room, as every e-mail names them.
    private string Where(vcloud.v_show show) =>
        show.showname + " Date et heure: " + show.dt.ToString("f", french) + " Lieu: " + RoomName(show);

    private string RoomName(vcloud.v_show show)
    {
        var rp = cloud.getroomposfromid(show.room);
        return rp < 0 ? cloud.getshortroomname(show.room) : cloud.v_rooms[rp].name;
    }

    /// <summary>Loads the show's reservations, then prepares; a failed load says so and prepares nothing.</summary>
    private IEnumerator WithReserves(vcloud.v_show show, Action prepare)
    {
        if (waitpanel is not null) waitpanel.IsVisible = true;
        var load = new ShowReserves(cloud, show.id);
        _loading = load;
        yield return load.Read();
        _loading = null;
        if (waitpanel is not null) waitpanel.IsVisible = false;
        if (load.loaded is null)
        {
            dlg?.errbox(reserveserror + load.error);
            yield break;
        }
        _reserves = load.loaded;
        try
        {
            prepare();
        }
        finally
        {
            _reserves = null;
        }
    }

    private void Prepare(int pos, int item, int subitem, bool email, string text, string to, string subject)
    {
        _pos = pos;
        _item = item;
        _subitem = subitem;
        _showid = cureditshowid;
        thisisemail = email;
        emailsubject = email ? subject : "";
        if (sendcheck is null) return;
        sendcheck.tobesent.Text = text;
        sendcheck.tobesentto.Text = to;
        sendcheck.subject.Text = emailsubject;
        sendcheck.subject.IsVisible = sendcheck.subjectlabel.IsVisible = email;
        sendcheck.sendproblem.IsVisible = false;
        var earlier = unanswered();
        sendcheck.sendbutton.Content = earlier is null ? sendtext : sendagaintext;
        if (earlier is not null) Problem(EarlierAttempt(earlier));
        sendcheck.IsVisible = true;
    }

    /// <summary>The prepared row's send that ended without a clear answer, if any.</summary>
    public Attempt? unanswered() => attempts.GetValueOrDefault(RowKey());

    private string RowKey() => string.Join("|", vcloud.endpoint, login.loginowner.ToString(CultureInfo.InvariantCulture),
        _showid.ToString(CultureInfo.InvariantCulture), _item.ToString(CultureInfo.InvariantCulture), _subitem.ToString(CultureInfo.InvariantCulture));

    /// <summary>Names the earlier try; the send button then says it sends again.</summary>
    public static string EarlierAttempt(Attempt a) =>
        "Un envoi " + (a.email ? "d'e-mail" : "de SMS") + " à " + a.to + " le " + a.at.ToString(ScreenFormats.DayAtMinute, ScreenFormats.French)
        + " est resté sans réponse : " + maybesent + ". Appuyez sur « " + sendagaintext + " » pour l'envoyer à nouveau.";

    /// <summary>The statistics of the open show for its company.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The show counted is the open one.")]
    public string getstatforoneshow(int showpos)
    {
        if (OpenShow() is not { } show) return "";
        var r = Count(show, show.frais, show.dauteur, show.astpcnv);
        return r is null ? "" : r.Value.text + "A facturer HT: " + Money.Text2(r.Value.share) + "€\n";
    }

    /// <summary>The statistics of the open show for one member: <paramref name="mode"/> 0 by percentage, 1 by percentage after the authors' rights.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The show counted is the open one.")]
    public string getstatforoneperson(double prc, int showpos, int mode)
    {
        if (OpenShow() is not { } show) return "";
        var p2 = 2m * FieldReader.AmountOf(prc);
        if (mode == 0)
        {
            var r = Count(show, 0, show.dauteur, show.astpcnv);
            if (r is null) return "";
            var share = r.Value.share;
            return r.Value.text + "A facturer HT: " + Money.Text2(share) + "x" + Money.General(p2) + "%=" + Money.Text2(p2 * share / 100m) + "€\n";
        }
        if (mode != 1) return "";
        var h = Count(show, 0, 0, 0);
        if (h is null) return "";
        var ht = h.Value.ht;
        var dauteur = FieldReader.AmountOf(show.dauteur);
        var rights = ht * dauteur / 100m;
        var net = ht / 2m - rights;
        return new StringBuilder(h.Value.text)
            .Append("Montant des droits : ").Append(Money.Text2(ht)).Append("€ (total ht) x ").Append(Money.Text2(dauteur)).Append("% =").Append(Money.Text2(rights)).Append('\n')
            .Append("Part comédiens : ").Append(Money.Text2(ht * 0.5m)).Append("€ (50% total ht)-").Append(Money.Text2(rights)).Append("€ =").Append(Money.Text2(net)).Append("€\n")
            .Append("A facturer HT (%").Append(Money.Text2(p2)).Append(") : ").Append(Money.Text2(p2 * net / 100m)).Append("€\n")
            .ToString();
    }

    // The seats of the show's reservations; null when the show has no capacity text.
    private (string text, decimal share, decimal ht)? Count(vcloud.v_show show, double frais, double droits, double astpcnv)
    {
        var source = _reserves ?? cloud;
        var capacity = reservelist.getcapacity(source, show.id);
        if (capacity.Length == 0) return null;
        var catandcaps = capacity.Split(';');
        var places = catandcaps.Count(c => c.Split(':')[0] == "Place");
        var totalnbs = Enumerable.Repeat(0u, places).ToList();
        var totalamounts = Enumerable.Repeat(0m, places).ToList();
        var reserveposs = new List<int>();
        for (var i = 0; i < source.v_reserves.Count; i++)
            if (source.v_reserves[i].showid == show.id) reserveposs.Add(i);
        var text = stat2.showstatforthesereservesposs(source, new List<decimal>(), new List<decimal>(), out _, out _, out var share, out var ht,
            reserveposs, totalnbs, totalamounts, catandcaps, out _, out _, true, FieldReader.AmountOf(droits), (float)0, true, FieldReader.AmountOf(frais), FieldReader.AmountOf(astpcnv), false);
        return (text, share, ht);
    }

    /// <summary>Sends the prepared message (as edited); the row is marked once the server took it.</summary>
    public void onsend()
    {
        if (sendcheck is null || sending) return;
        var text = sendcheck.tobesent.Text ?? "";
        var to = sendcheck.tobesentto.Text ?? "";
        if (text.Trim().Length == 0 || to.Trim().Length == 0)
        {
            Problem(text.Trim().Length == 0 ? emptymessage : norecipient);
            return;
        }
        StartCoroutine(Send(text, to));
    }

    public void oncancelsend()
    {
        if (sendcheck is null || sending) return;
        sendcheck.IsVisible = false;
    }

    private IEnumerator Send(string text, string to)
    {
        sending = true;
        sendcheck!.sendbutton.IsEnabled = sendcheck.cancelbutton.IsEnabled = false;
        sendcheck.sendproblem.IsVisible = false;
        if (waitpanel is not null) waitpanel.IsVisible = true;
        // Recorded before it goes: a screen closed before the answer leaves the send unknown.
        var key = RowKey();
        var earlier = attempts.GetValueOrDefault(key);
        attempts[key] = new Attempt(StatsTime.Now, to, thisisemail);
        var outcome = SendOutcome.refused;
        if (thisisemail)
        {
            var build = AppServices.build;
            var account = SmtpAccount.FromBuild(build);
            var from = build.Get(Kestrivalon.BoxOffice.Etickets.eticket.fromsetting);
            if (from.Length == 0) from = account.user;
            var subject = emailsubject;
            // The SMTP exchange runs off the frame: the screen goes on drawing meanwhile.
            var mail = Task.Run(() => Email.Send(from, to, subject, text, account.host, account.user, account.password, false));
            yield return new WaitUntil(() => mail.IsCompleted);
            outcome = mail.Status == TaskStatus.RanToCompletion ? mail.Result : SendOutcome.unknown;
        }
        else
        {
            var done = false;
            yield return smssender.sendSms(text, to, smssender.senderlabel, false, r =>
            {
                outcome = r;
                done = true;
                // The panel says what is known; the sender's "ConnectionError" would say it failed.
                if (r == SendOutcome.unknown) smssender.sendsmserror = "";
            });
            if (!done) outcome = SendOutcome.unknown;
        }
        if (waitpanel is not null) waitpanel.IsVisible = false;
        sending = false;
        sendcheck.sendbutton.IsEnabled = sendcheck.cancelbutton.IsEnabled = true;
        switch (outcome)
        {
            case SendOutcome.unknown:
                sendcheck.sendbutton.Content = sendagaintext;
                Problem(unknownsend);
                yield break;
            case SendOutcome.refused:
                // A refusal says nothing of an earlier unanswered try.
                if (earlier is null) attempts.Remove(key);
                else attempts[key] = earlier;
                Problem(thisisemail ? emailfailed : smsfailed);
                yield break;
        }
        attempts.Remove(key);
        sendcheck.IsVisible = false;
        // The message names its show: the tick goes there, whatever position it has now.
        cureditshowid = _showid;
        oneditsubstattoggle(_pos, _item, _subitem, true);
    }

    private void Problem(string text)
    {
        if (sendcheck is null) return;
        sendcheck.sendproblem.Text = text;
        sendcheck.sendproblem.IsVisible = true;
    }
}
