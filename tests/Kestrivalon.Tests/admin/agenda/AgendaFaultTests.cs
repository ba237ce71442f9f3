/*
 * Drives the agenda screen through failures: loads that break off, writes refused by the server,
 * the network or the busy channel, and input that cannot be sent. Each screen test opens its own
 * AgendaHost, sets a fault or holds a reply on the backend, acts through clicks and typing, then
 * waits for the request to finish. What is checked is that the panel keeps the typed text, that
 * the right message shows, and, by counting command words, that nothing more was sent.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;
using Kestrivalon.App;
using Kestrivalon.LocalBackend;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class AgendaFaultTests
{
    /// <summary>
    /// The loads run one after another, GETAGENDA, GETSHOWS6, GETROOMS, so the failing word's place
    /// in that order is also the number of requests sent: a fault on GETSHOWS6 leaves 2.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("GETAGENDA", 1)]
    [InlineData("GETSHOWS6", 2)]
    [InlineData("GETROOMS", 3)]
    public void A_failed_load_stops_the_chain_silently_and_the_calendar_stays_empty(string word, int sent)
    {
        // Opened by hand, since the fault must be in place before the first load and the host's
        // own wait needs the filter, which a failed chain never shows.
        using var h = new AgendaHost(open: false);
        h.backend.server.SetFault(word, BackendFault.Unreachable());
        h.app.screens.load(ScreenCatalog.agenda);
        h.app.FramesUntil(() => h.backend.server.requests.Any(r => r.word == word) && !h.agenda.cloud.Busy(1), what: "the failed load");
        // A few more frames give a wrongly continued chain the time to send its next request.
        h.app.Frame(3);
        Assert.Equal(sent, h.backend.server.requests.Count);
        Assert.False(h.agenda.waitpanel.IsVisible);
        Assert.False(h.agenda.filterdd.IsVisible);
        Assert.Empty(h.calendar.data);
        Assert.False(h.agenda.view.errortext.IsVisible);
        // The screen still works: a day, the add button, the panel.
        Assert.True(h.agenda.addeventbutton.IsVisible);
    }

    [AvaloniaFact]
    public void A_write_the_back_end_refuses_keeps_the_panel_open_says_why_and_reloads_nothing()
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        h.Click(h.Item("60m Balance son").background);
        // Another device deleted the event meanwhile: the update finds nothing to change.
        h.venue.Write(d => d.agendas.Clear());
        h.Type(h.agenda.title, "Balance");
        h.Click(h.agenda.okbutton);
        h.app.FramesUntil(() => h.Count("UPDATEAGENDA") == 1 && !h.agenda.cloud.Busy(1), what: "the refused write");
        h.app.Frame(3);
        Assert.True(h.agenda.eventpanel.IsVisible);
        Assert.Equal("Balance", h.agenda.title.Text);
        // Only the start is compared; the server's own reason follows in the brackets.
        Assert.StartsWith("Erreur pendant la modification de l'événement : le serveur a refusé l'enregistrement (", h.agenda.view.errortext.Text);
        Assert.True(h.agenda.view.errortext.IsVisible);
        // The one GETAGENDA is the opening load: a refused write starts no reload.
        Assert.Equal(1, h.Count("GETAGENDA"));
        // The store is empty by now, yet the old item stays drawn because nothing was loaded
        // again.
        Assert.Contains((new DateTime(2025, 3, 12), "17:00", "60m Balance son"), h.Drawn());
    }

    [AvaloniaFact]
    public void An_add_that_cannot_reach_the_back_end_keeps_the_panel_open_with_what_was_typed()
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        h.Click(h.Cell(new DateTime(2025, 3, 13)).view);
        h.app.Click("addeventbutton");
        h.Type(h.agenda.title, "Réunion");
        // Set only after the screen has loaded, so that the add alone fails.
        h.backend.server.SetFault("ADDAGENDA", Kestrivalon.LocalBackend.BackendFault.Unreachable());
        h.Click(h.agenda.okbutton);
        h.app.FramesUntil(() => h.Count("ADDAGENDA") == 1 && !h.agenda.cloud.Busy(1), what: "the failed write");
        h.app.Frame(3);
        Assert.True(h.agenda.eventpanel.IsVisible);
        Assert.Equal("Réunion", h.agenda.title.Text);
        Assert.Equal(Kestrivalon.Core.Backend.SaveFailure.Text("l'ajout de l'événement", "err"), h.agenda.view.errortext.Text);
        Assert.Equal(1, h.Count("GETAGENDA"));
    }

    [AvaloniaFact]
    public void A_write_the_busy_channel_refuses_keeps_the_panel_open_with_what_was_typed()
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        // The reload after a first write waits on its rooms: the wait panel is down meanwhile.
        h.Click(h.Cell(new DateTime(2025, 3, 13)).view);
        h.app.Click("addeventbutton");
        h.Type(h.agenda.title, "Premier");
        h.backend.server.Hold("GETROOMS");
        h.Click(h.agenda.okbutton);
        // The opening made the first GETROOMS, the reload after the add makes the second, which
        // hangs and keeps the channel busy.
        h.app.FramesUntil(() => h.Count("GETROOMS") == 2, what: "the held reload");
        h.app.Frame(2);
        Assert.False(h.agenda.waitpanel.IsVisible);

        h.Click(h.Item("60m Balance son").background);
        h.Type(h.agenda.title, "Balance modifiée");
        h.Click(h.agenda.okbutton);
        Assert.True(h.agenda.eventpanel.IsVisible);
        Assert.Equal(("Balance modifiée", theagenda.busytext), (h.agenda.title.Text, h.agenda.view.errortext.Text));
        // The refusal happens on the client: no update reached the server.
        Assert.Equal(0, h.Count("UPDATEAGENDA"));

        h.backend.server.Release("GETROOMS");
        h.WaitLoaded();
        // Nothing is typed again: the second try sends what the panel kept.
        h.Click(h.agenda.okbutton);
        h.app.FramesUntil(() => h.Stored().Any(e => e.title == "Balance modifiée"), what: "the second try");
    }

    // hour, minute, title, the message shown (null: none, the panel simply stays).
    public static TheoryData<string, string, string, string?> Unsendable => new()
    {
        { "24", "00", "Répétition", null },
        { "9", "60", "Répétition", null },
        { "9", "00", "Entrée 10 €", "Le champ « Titre » contient le caractère « € », qui ne peut pas être envoyé." },
        { "9", "00", "Note * importante", "Le champ « Titre » ne peut pas contenir le caractère * ni de caractère de contrôle." },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Unsendable))]
    public void OK_sends_nothing_for_a_time_that_does_not_exist_or_a_text_that_cannot_go(string hour, string minute, string title, string? message)
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        h.Click(h.Cell(new DateTime(2025, 3, 13)).view);
        h.app.Click("addeventbutton");
        var a = h.agenda;
        h.Type(a.hour, hour);
        h.Type(a.minute, minute);
        h.Type(a.title, title);
        h.Click(a.okbutton);
        // Leaves time for a request that should not go, before the count below is read.
        h.app.Frame(3);
        Assert.True(a.eventpanel.IsVisible);
        Assert.Equal((hour, minute, title), (a.hour.Text, a.minute.Text, a.title.Text));
        // The impossible times, 24:00 and 9:60, show no message; the two bad titles do.
        Assert.Equal(message is not null, a.view.errortext.IsVisible);
        if (message is not null) Assert.Equal(message, a.view.errortext.Text);
        Assert.Equal(0, h.Count("ADDAGENDA"));
    }

    [AvaloniaFact]
    public void Numbers_that_do_not_read_count_as_zero()
    {
        // Spaces around a number are accepted; an empty text, a minus sign, a trailing letter or a
        // value above the 32-bit range (99999999999) gives 0.
        Assert.Equal([0u, 0u, 7u, 0u, 0u, 15u], new[] { "", "-3", " 7 ", "7h", "99999999999", "15" }.Select(theagenda.Unsigned));
    }
}
