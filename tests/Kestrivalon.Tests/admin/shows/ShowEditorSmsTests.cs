/*
 * Follows the availability SMS from the editor's button to the JSON job received by a loopback
 * API. Open directs the SMS settings to that API, replaces the shared HTTP transport, stores the
 * team and opens the editor; the tests then click through the report box and inspect the jobs or
 * the error shown. AppServices.http and smssender.sendsmserror are static, so the constructor and
 * Dispose reset them around each test. The report fills smstobesent and smsnumbertobesent, which
 * must be empty again after a cancel or a completed sending.
 */
using System.Net.Security;
using System.Text.Json;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Shows;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Platform;
using Kestrivalon.Tests.BoxOffice.Payment;
using Kestrivalon.Tests.Core.Messaging;
using Microsoft.AspNetCore.Http;

namespace Kestrivalon.Tests.Admin.Shows;

/// <summary>The availability SMS to the show's team, sent to an SMS API on loopback.</summary>
public sealed class ShowEditorSmsTests : IDisposable
{
    private readonly TestCertificates _certs = new();
    private readonly LoopbackSmsApi _api = new();
    /// <summary>
    /// Read when the test object is created, before Open replaces the transport, so Dispose can put
    /// the earlier one back.
    /// </summary>
    private readonly HttpTransport _oldhttp = AppServices.http;

    public ShowEditorSmsTests()
    {
        // A constructor cannot await. Task.Run starts the API away from the current
        // synchronization context, so blocking here does not wait on a continuation that needs
        // this thread.
        Task.Run(() => _api.StartAsync(_certs.Server())).GetAwaiter().GetResult();
        smssender.sendsmserror = "";
    }

    public void Dispose()
    {
        // The test transport goes first, because its certificate check reads _certs.roots; the
        // certificates go last, after the API that serves with them has stopped.
        AppServices.http = _oldhttp;
        smssender.sendsmserror = "";
        Task.Run(() => _api.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _certs.Dispose();
    }

    /// <summary>The editor open on show 42 with this team, its lists loaded, the SMS API on loopback.</summary>
    private ShowEditorHost Open(string team, string name = "L'Avare")
    {
        var host = new ShowEditorHost(b =>
        {
            b.Set(smssender.hostsetting, _api.host);
            b.Set(smssender.servicesetting, "sms-test-1");
            b.Set(smssender.applicationkeysetting, "0123456789abcdef");
            b.Set(smssender.applicationsecretsetting, "fedcba9876543210fedcba9876543210");
            b.Set(smssender.consumerkeysetting, "00112233445566778899aabbccddeeff");
        });
        // The callback decides on the certificate from the test's own roots, as the loopback API
        // serves one made by _certs.
        AppServices.http = new HttpTransport(new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, c, chain, errors) => CertificateTrust.Validate(_certs.roots, c, chain, errors),
            },
        });
        // Written before LoadShows, so that the show the editor opens already has this team and
        // name.
        host.venue.Write(d =>
        {
            var show = d.shows.First(s => s.id == ShowEditorHost.showid);
            show.peoples = team;
            show.showname = name;
        });
        host.LoadShows();
        host.Edit();
        host.WaitLoaded();
        Assert.True(host.editor.sendsmstoteambutton.IsVisible);
        return host;
    }

    /// <summary>
    /// Each row gives the team, whether a confirmation is asked, and the exact text. In an entry
    /// the first field is the member, the fourth the role, and a last field of 1 means already
    /// confirmed. An author with 0 is passed over in silence, but one with 1 is listed as
    /// confirmed. In the last row 14 has confirmed, 15 has no number and 13 is an author, which
    /// leaves 11, 12 and 11 again: 3 SMS.
    /// </summary>
    public static TheoryData<string, bool, string> Reports => new()
    {
        { "", false, mainshowprops.nomemberconcerned },
        // An author, and a member who is no user: nobody to ask.
        { "13:0:5:Auteur:0;99:0:5:Comédien:0", false, mainshowprops.nomemberconcerned },
        { "11:0:10:Comédien:1;13:0:5:Auteur:1", false, "Déjà confirmé pour Ana Durand.\nDéjà confirmé pour Inès Roux.\n\nRien à envoyer" },
        { "15:0:10:Comédien:0", false, "L'équipier Max Blanc ne possède pas de numéro de téléphone.\n\nRien à envoyer" },
        // A member listed twice gets two SMS.
        {
            "11:0:10:Comédien:0;14:0:10:Comédien:1;15:0:10:Comédien:0;13:0:5:Auteur:0;12:1:150:Régisseur:0;11:0:10:Comédien:0", true,
            "Envoi à Ana Durand.\nDéjà confirmé pour Zoé Martin.\nL'équipier Max Blanc ne possède pas de numéro de téléphone.\nEnvoi à Léo Petit.\nEnvoi à Ana Durand.\n\n3 SMS à envoyer.\nContinuer ?"
        },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Reports))]
    public void The_team_report_says_who_gets_an_SMS(string team, bool asks, string text)
    {
        using var culture = new CultureScope("fr-FR");
        using var host = Open(team);
        host.app.Click("sendsmstoteambutton");
        var dlg = host.dlg;
        // The OK/Cancel box appears only when there is something to send; otherwise a plain OK box
        // carries the report.
        Assert.Equal(asks, dlg.okcanceldlg.IsVisible);
        Assert.Equal(!asks, dlg.okdlg.IsVisible);
        Assert.Equal(text, asks ? dlg.okcanceldlgtxt.Text : dlg.okdlgtxt.Text);
        // The 3 belongs to the one row that asks; another asking row with a different number of
        // SMS would need its own count.
        Assert.Equal(asks ? 3 : 0, host.editor.smstobesent.Count);
        host.app.Click(asks ? "okcancelcancel" : "okok");
        // Leaves time for an unwanted SMS to reach the API before its absence is checked.
        host.Settle(10);
        Assert.Empty(_api.jobs);
        Assert.Empty(host.editor.smstobesent);
        Assert.Empty(host.editor.smsnumbertobesent);
    }

    [AvaloniaFact]
    public void A_team_changed_but_not_saved_must_be_saved_first()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = Open("11:0:10:Comédien:0");
        // Adds a row in the editor only, so its team no longer matches the stored one.
        host.editor.tlist.onadd();
        host.app.Frame();
        host.app.Click("sendsmstoteambutton");
        Assert.True(host.dlg.okdlg.IsVisible);
        Assert.Equal(mainshowprops.validateteamfirst, host.dlg.okdlgtxt.Text);
        Assert.Empty(host.editor.smstobesent);
    }

    [AvaloniaFact]
    public void Each_member_asked_gets_a_text_with_a_personal_confirmation_link()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = Open("11:0:10:Comédien:0;12:1:150:Régisseur:0;14:0:10:Comédien:1", "Là-bas, l'été");
        var e = host.editor;
        host.app.Click("sendsmstoteambutton");
        Assert.Equal("Envoi à Ana Durand.\nEnvoi à Léo Petit.\nDéjà confirmé pour Zoé Martin.\n\n2 SMS à envoyer.\nContinuer ?", host.dlg.okcanceldlgtxt.Text);
        host.app.Click("okcancelok");
        Assert.Equal(1, e.proceedwithsmssend);
        Assert.True(e.waitsendsmspanel.IsVisible);
        // The second job reaches the API before the editor has its answer, so the end of sending
        // is awaited separately.
        host.app.FramesUntil(() => _api.jobs.Count == 2, what: "two SMS at the API");
        host.app.FramesUntil(() => !e.waitsendsmspanel.IsVisible, what: "sending over");
        Assert.Equal(0, e.proceedwithsmssend);

        var sent = _api.jobs.Select(j => JsonDocument.Parse(j.body).RootElement).ToList();
        // Keyed by receiver, so arrival order does not matter; two jobs for one number would make
        // ToDictionary throw.
        var byreceiver = sent.ToDictionary(j => j.GetProperty("receivers")[0].GetString()!, j => j);
        // A stored number beginning with 0 goes with +33 in its place; one with + as stored.
        Assert.Equal(["+33612345678", "+33698765432"], byreceiver.Keys.Order());
        foreach (var (receiver, user) in new[] { ("+33612345678", 11), ("+33698765432", 12) })
        {
            var job = byreceiver[receiver];
            Assert.Equal("LUMAVERT", job.GetProperty("sender").GetString());
            var message = job.GetProperty("message").GetString()!;
            // The show's name loses its accents but keeps its comma and apostrophe, and the time
            // has no seconds.
            const string start = "Confirm. svp dispo La-bas, l'ete 14/03/2026 20:30 GS https://billetterie.example/index.php?r=";
            Assert.StartsWith(start, message);
            // What follows r= is encrypted. Decrypted, it names show 42 and the member, so each
            // receiver's link confirms that member alone.
            Assert.True(vcloud.DecryptString2(message[start.Length..], out var link));
            Assert.Equal($"USEROK*1*42*{user}", link);
        }
        Assert.Empty(e.smstobesent);
        Assert.Empty(e.smsnumbertobesent);
        Assert.Equal("", smssender.sendsmserror);
        Assert.False(host.dlg.isopen);
    }

    [AvaloniaFact]
    public void A_request_cancelled_in_the_box_is_forgotten_and_a_later_one_sends_only_its_own()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = Open("11:0:10:Comédien:0;12:1:150:Régisseur:0");
        host.app.Click("sendsmstoteambutton");
        host.app.Click("okcancelcancel");
        Assert.Empty(host.editor.smstobesent);
        host.app.Click("sendsmstoteambutton");
        host.app.Click("okcancelok");
        // Two jobs are right here: entries left over from the cancelled request would have made
        // four.
        host.app.FramesUntil(() => _api.jobs.Count == 2 && host.editor.proceedwithsmssend == 0, what: "SMS sent");
        // Extra frames give a surplus SMS the chance to arrive before the final count.
        host.Settle(10);
        Assert.Equal(2, _api.jobs.Count);
    }

    [AvaloniaFact]
    public void An_SMS_the_API_refuses_is_reported_by_the_editor()
    {
        using var culture = new CultureScope("fr-FR");
        _api.responder = ctx =>
        {
            ctx.Response.StatusCode = 403;
            return ctx.Response.WriteAsync("{\"message\":\"Invalid signature\"}");
        };
        using var host = Open("11:0:10:Comédien:0");
        host.app.Click("sendsmstoteambutton");
        host.app.Click("okcancelok");
        host.app.FramesUntil(() => host.dlg.errdlg.IsVisible, what: "error box");
        // The box shows the kind of failure for the 403, not the message in the API's answer.
        Assert.Equal(mainshowprops.smserrorprefix + "ProtocolError", host.dlg.errdlgtxt.Text);
        // The static error is emptied once reported, so it cannot be reported again for a later
        // sending.
        Assert.Equal("", smssender.sendsmserror);
        Assert.Single(_api.jobs);
    }

    [AvaloniaFact]
    public void An_SMS_answered_after_the_time_out_is_said_to_have_maybe_gone()
    {
        using var culture = new CultureScope("fr-FR");
        // Tied to RequestAborted, so the delay ends when the client gives up instead of running
        // its full 10 seconds.
        _api.responder = ctx => Task.Delay(10_000, ctx.RequestAborted);
        using var host = Open("11:0:10:Comédien:0");
        // Far below the responder's 10,000 ms, so the sender gives up first. It is set after Open
        // has built the host and before the click that sends.
        AppServices.build.Set(smssender.timeoutsetting, "400");
        host.app.Click("sendsmstoteambutton");
        host.app.Click("okcancelok");
        host.app.FramesUntil(() => host.dlg.errdlg.IsVisible, what: "error box");
        // A press again could send it twice: the box says it may have gone.
        Assert.Equal(mainshowprops.smserrorprefix + "ConnectionError. " + smssender.unknownsend, host.dlg.errdlgtxt.Text);
        // The API did receive the job although the sender saw a failure, which is why the text
        // cannot say that nothing was sent.
        Assert.Single(_api.jobs);
    }
}
