/*
 * Checks when vcloud turns a command down instead of sending it: because its channel is occupied,
 * or because a text holds a separator. The tests hold a reply at the local back-end to keep a
 * channel busy, send further commands, and compare return value, log and lastrefusal. A refused
 * channel command returns -1, and the number of requests the back-end logged shows that nothing
 * was queued for later. Commands and records come from CommandsTable, and CloudRig supplies the
 * frame loop.
 */
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class CommandsRefusalTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xunit awaits before the test body, so the tests can use it
    /// without a null check.
    /// </summary>
    private CloudRig _rig = null!;

    public async ValueTask InitializeAsync()
    {
        _rig = await CloudRig.StartAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _rig.DisposeAsync();
    }

    private vcloud cloud => _rig.cloud;

    /// <summary>
    /// Used before counting requests: the extra ticks give a command that was wrongly queued the
    /// time to go out and spoil the count.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _rig.Frame();
    }

    /// <summary>
    /// Leaves channel 1 busy with request code 13. The hold must be in place before getshows is
    /// called, or the reply could free the channel. ServerSaw(1) counts requests since the server
    /// started, so call this before a test sends anything else.
    /// </summary>
    private void HoldShowsLoad()
    {
        _rig.server.Hold("GETSHOWS6");
        Assert.Equal(0, cloud.getshows(1, 0));
        _rig.ServerSaw(1);
        Assert.Equal(13, cloud.currequest);
    }

    [Fact]
    public void A_busy_channel_1_refuses_each_command_with_its_letter_and_the_code_in_flight()
    {
        HoldShowsLoad();
        // SCAN goes on channel 5, which channel 1 keeps busy too.
        var cases = CommandsTable.All().Where(c => c.channel is 1 or 5).ToList();
        // Faults are gathered over the whole catalogue, so one run names each command that
        // misbehaves.
        var faults = new List<string>();
        foreach (var c in cases)
        {
            // Clearing for each case lets the check below demand exactly one log line from this
            // command.
            _rig.log.Clear();
            var result = c.send!(cloud);
            // The letter belongs to the refused command, the number to the request in flight.
            // getrooms, whose own code is 11, must log "reentering getrequest(N):13".
            var expected = "reentering getrequest(" + c.letter + "):13";
            if (result != -1) faults.Add($"{c}: returned {result}");
            if (!_rig.log.Recent().SequenceEqual([expected])) faults.Add($"{c}: logged [{string.Join(" | ", _rig.log.Recent())}], expected {expected}");
            // lastrefusal is kept for bad input, so a caller can tell "try again later" from "this
            // can never go".
            if (cloud.lastrefusal != "") faults.Add($"{c}: a busy refusal reads as an input refusal");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // The loads that take noerrormess stay silent with it.
        _rig.log.Clear();
        // These calls pass 1 as noerrormess, where the catalogue passes 0 for the same loads.
        Func<int>[] quiet =
        [
            () => cloud.getshows(1, 1), () => cloud.getrooms(1, 1), () => cloud.getreserves(41, 1, 1),
            () => cloud.getreserves2(vcloud.ReserveFilter.All, 1, 1), () => cloud.gettasks(1, 1), () => cloud.getcalendar(1, 1),
            () => cloud.getagenda(1, 1), () => cloud.gettransactions(1, 1), () => cloud.gettransactions2(1, "", "", 1),
        ];
        Assert.All(quiet, send => Assert.Equal(-1, send()));
        Assert.Empty(_rig.log.Recent());
        Assert.Equal(13, cloud.currequest);

        // Once the held load is answered the channel is free, yet the total stays at one request:
        // the refused commands were dropped, not postponed.
        _rig.server.Release("GETSHOWS6");
        _rig.FramesUntil(() => cloud.currequest == 0, "the load answered");
        Frames(5);
        Assert.Single(_rig.server.requests);
    }

    /// <summary>
    /// Holds one request on channel 3 and another on channel 4 to show that the two are busy
    /// independently, then shows that channel 2 takes several at once.
    /// </summary>
    [Fact]
    public void Channels_3_and_4_refuse_one_request_at_a_time_and_only_the_sold_places_and_status_say_so()
    {
        // Held before it is sent, so channel 3 stays occupied until ClearFaults below.
        _rig.server.Hold("GETOWNERDIRTYCOUNT2");
        Assert.Equal(0, cloud.getownerdirtycount(1));
        _rig.log.Clear();
        Assert.Equal(-1, cloud.getshowdirtycount(1, 41));
        Assert.Equal(-1, cloud.getshowsdirtycount(1, vcloud.ShowFilter.AnyId([41])));
        Assert.Equal(-1, cloud.getshowsquotas(1, vcloud.ShowFilter.AnyId([41])));
        Assert.Equal(-1, cloud.getownerdirtycount(1));
        Assert.Empty(_rig.log.Recent());
        // Also a channel 3 command, but unlike the counters and quotas above it logs its refusal.
        Assert.Equal(-1, cloud.setshowssold(["1/10"], [41], 1));
        Assert.Equal(["reentering getrequest(V):0"], _rig.log.Recent());

        // Accepted while channel 3 is still held, so channel 4 keeps its own busy state.
        _rig.server.Hold("SETSHOWSTAT");
        Assert.Equal(0, cloud.setshowstatus("1;a;B;0;;;", 41, 1));
        _rig.log.Clear();
        Assert.Equal(-1, cloud.closeshow(41, 1));
        Assert.Equal(-1, cloud.setshowstatus("1;a;B;0;;;", 41, 1));
        Assert.Equal(["reentering getrequest(V):0", "reentering getrequest(V):0"], _rig.log.Recent());

        // Channel 2 never refuses, even with a lock request in flight.
        _rig.server.Hold("LOCKSHOW");
        // Three different commands go out together on channel 2, and the repeated lock below is
        // accepted while the first is held.
        Assert.Equal((0, 0, 0), (cloud.lockashow(7, 41, 1), cloud.unlockashow(7, 41, 1), cloud.setshowwarnings(41, 1, "90")));
        Assert.Equal(0, cloud.lockashow(7, 41, 1));

        // The holds end here; both channels must then become free through ordinary frames.
        _rig.server.ClearFaults();
        _rig.FramesUntil(() => cloud.ingr3 == 0 && cloud.ingr4 == 0, "channels 3 and 4 free");
        // Six were accepted: the owner counter, the status, two locks, the unlock and the
        // warnings. The seven refused calls must add nothing, which the extra frames and the
        // second count confirm.
        _rig.ServerSaw(6);
        Frames(5);
        Assert.Equal(6, _rig.server.requests.Count);
    }

    /// <summary>
    /// Rows give a label, the field name the warning must mention, and the call. Only that one text
    /// is spoilt, with a star or one of U+0001, U+0002 and U+0007, so the logged name proves which
    /// field was caught.
    /// </summary>
    public static TheoryData<string, string, Func<vcloud, int>> Separators
    {
        get
        {
            var data = new TheoryData<string, string, Func<vcloud, int>>();
            void Add(string name, string value, Func<vcloud, int> send) => data.Add(name, value, send);
            // Edits a new record each time, so a spoilt field cannot carry over to another row.
            vcloud.v_show Show(Action<vcloud.v_show> edit) { var s = CommandsTable.ShowRecord(); edit(s); return s; }
            vcloud.v_reserve Reserve(Action<vcloud.v_reserve> edit) { var r = CommandsTable.ReserveRecord(); edit(r); return r; }
            // updateshow refuses the star that addshow turns into a space, which is why the
            // addshow row below needs U+0001 to be refused for its name.
            Add("updateshow keeps its name's star", "showname", c => c.updateshow(1, 7, Show(s => s.showname = "Le Bon*Mot")));
            Add("addshow name with U+0001", "showname", c => c.addshow(7, Show(s => s.showname = "Le Bon\u0001Mot"), 1));
            Add("addshow long description", "longdesc", c => c.addshow(7, Show(s => s.longdesc = "5 * 3"), 1));
            Add("addshow team list", "peoples", c => c.addshow(7, Show(s => s.peoples = "12:R\u0002:1:0:1"), 1));
            Add("addreserve comment", "comment", c => c.addreserve(7, Reserve(r => r.comment = "Près de l'allée *"), 1));
            Add("addreserve first name", "firstname", c => c.addreserve(7, Reserve(r => r.firstname = "Zo\u0001é"), 1));
            Add("addreserve e-mail", "email", c => c.addreserve(7, Reserve(r => r.email = "z*@exemple.fr"), 1));
            Add("updatereserve refund marks", "refunded", c => c.updatereserve(7, Reserve(r => r.refunded = ";\u00021"), 1));
            Add("adduser last name", "lastname", c =>
            {
                var u = CommandsTable.UserRecord();
                u.lastname = "D\u0002Arc";
                return c.adduser(7, u, 1);
            });
            Add("updatecompany name", "name", c =>
            {
                var k = CommandsTable.CompanyRecord();
                k.name = "Les * d'or";
                return c.updatecompany(7, k, 1);
            });
            Add("updatetask title", "title", c =>
            {
                var t = CommandsTable.TaskRecord();
                t.title = "a*b";
                return c.updatetask(t, 1);
            });
            Add("addcalendar description", "desc", c =>
            {
                var k = CommandsTable.CalendarRecord();
                k.desc = "bell\u0007";
                return c.addcalendar(k, 1);
            });
            Add("updateagenda content", "content", c =>
            {
                var a = CommandsTable.AgendaRecord();
                a.content = "*";
                return c.updateagenda(a, 1);
            });
            Add("setshowstatus", "stat", c => c.setshowstatus("1;a*b;B;0;;;", 41, 1));
            Add("setshowwarnings", "warnings", c => c.setshowwarnings(41, 1, "9*0"));
            // Only the second entry is bad: the whole list is refused, not just that entry.
            Add("setshowssold", "soldlist", c => c.setshowssold(["1/10", "12*3"], [41, 42], 1));
            Add("scanned", "scanned", c => c.scanned(7, 501, "7$*", 41, 1));
            Add("pay", "tpaid", c => c.pay(7, 501, "18$2*", "1001", 41, 1));
            Add("refund", "refund", c => c.refund(7, 501, "", "\u00021", 41, 1));
            Add("addjournal show", "spectacle", c => c.addjournal(0, 1, "", 7, "1", "20", "0,2", "1,2", "tickets:1", "1euros CB", "Le Bon*Mot;07/03/2025 20:30:00", "Paiement"));
            Add("sendsms message", "mess", c => c.sendsms(7, "0612345678", "a*b", 1));
            Add("setglobal value", "val", c => c.setglobal("toto", "x*"));
            Add("getglobal name", "var", c => c.getglobal("to\u0001to"));
            // A star would not do here, because gettransactions2 replaces it with a space; the
            // control character is refused.
            Add("gettransactions2 start", "start", c => c.gettransactions2(1, "2025-03-01\u000100:00:00", "", 0));
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Separators))]
    public void A_text_with_a_command_separator_is_refused_before_it_is_sent(string name, string field, Func<vcloud, int> send)
    {
        Assert.True(send(cloud) == -1, name);
        Assert.Equal(vcloud.separatorrefusal, cloud.lastrefusal);
        Assert.Contains(_rig.log.Recent(), l => l.StartsWith("warning: vcloud: ", StringComparison.Ordinal) && l.EndsWith(": " + field + " holds * or a control character", StringComparison.Ordinal));
        // The refusal must leave the channels' busy markers at zero, otherwise a command that
        // never left would block later ones.
        Assert.Equal((0, 0, 0, 0, 0, 0), (cloud.currequest, cloud.inGR, cloud.ingr3, cloud.ingr4, cloud.ingr5, cloud.ingr6));
        Frames(5);
        Assert.Empty(_rig.server.requests);

        // The next command that may go clears the refusal.
        Assert.Equal(0, cloud.getpms(1));
        Assert.Equal("", cloud.lastrefusal);
        _rig.ServerSaw(1);
    }

    /// <summary>
    /// Pins the order of the two checks: the texts are examined before the channel, so bad input is
    /// reported as such even when the command would have been refused anyway.
    /// </summary>
    [Fact]
    public void Input_that_can_never_go_is_refused_even_while_the_channel_is_busy()
    {
        HoldShowsLoad();
        _rig.log.Clear();
        var bad = CommandsTable.ReserveRecord();
        bad.comment = "*";
        Assert.Equal(-1, cloud.addreserve(7, bad, 1));
        Assert.Equal(vcloud.separatorrefusal, cloud.lastrefusal);
        Assert.DoesNotContain(_rig.log.Recent(), l => l.Contains("reentering", StringComparison.Ordinal));

        // The same command with good texts gets as far as the busy check. It still returns -1, but
        // lastrefusal is emptied and the log shows addreserve's letter F with the load's code 13.
        Assert.Equal(-1, cloud.addreserve(7, CommandsTable.ReserveRecord(), 1));
        Assert.Equal("", cloud.lastrefusal);
        Assert.Contains("reentering getrequest(F):13", _rig.log.Recent());
        _rig.server.Release("GETSHOWS6");
    }

    /// <summary>
    /// System commands use no channel and return text, so a refusal shows as an empty string
    /// instead of -1, with the reason in lastrefusal and the log.
    /// </summary>
    [Fact]
    public async Task A_system_command_with_a_separator_in_its_texts_is_not_pushed()
    {
        Assert.Equal("", await cloud.asyncpushsyscommand(1, "WIXSETQUOTA", "12|3", "4*0"));
        Assert.Equal(vcloud.separatorrefusal, cloud.lastrefusal);
        Assert.Contains(_rig.log.Recent(), l => l.Contains("newquotas holds * or a control character", StringComparison.Ordinal));
        Assert.Empty(_rig.server.requests);
    }
}
