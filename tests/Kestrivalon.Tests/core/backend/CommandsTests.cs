/*
 * Sends the commands of CommandsTable through a vcloud client to the local back-end that CloudRig
 * starts, then compares what the back-end logged with the table. The main test runs the table
 * under one culture at a time: it subscribes a ReplyRecorder, sends, checks the channel counters,
 * pumps frames until the reply is handled, and reads the logged request. Smaller tests cover
 * untouched records, clock reads and the path of a reply to its handlers. The client clock and the
 * current cultures outlive a test, so they are replaced at the start and put back in DisposeAsync.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class CommandsTests : IAsyncLifetime
{
    private CloudRig _rig = null!;
    private readonly CommandsClock _clock = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiculture = CultureInfo.CurrentUICulture;

    public async ValueTask InitializeAsync()
    {
        _rig = await CloudRig.StartAsync();
        // The clock is set on the type, not on the rig's client, so it stays in force for other
        // clients until DisposeAsync puts the system clock back.
        vcloud.clientclock = _clock;
    }

    public async ValueTask DisposeAsync()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiculture;
        vcloud.clientclock = TimeProvider.System;
        await _rig.DisposeAsync();
    }

    private vcloud cloud => _rig.cloud;

    /// <summary>
    /// The tuple order must match InFlight, since the two are compared position by position.
    /// Channel 1 shows in two places, its command code and inGR; channels 3 to 6 have one counter
    /// apiece, and channel 2 has none here.
    /// </summary>
    private (int, int, int, int, int, int) ChannelState() =>
        (cloud.currequest, cloud.inGR, cloud.ingr3, cloud.ingr4, cloud.ingr5, cloud.ingr6);

    // What the channel's counters hold while its request is in flight.
    private static (int, int, int, int, int, int) InFlight(CommandsCase c) => c.channel switch
    {
        1 => (c.code, 1, 0, 0, 0, 0),
        3 => (0, 0, 1, 0, 0, 0),
        4 => (0, 0, 0, 1, 0, 0),
        5 => (0, 0, 0, 0, 1, 0),
        6 => (0, 0, 0, 0, 0, 1),
        _ => (0, 0, 0, 0, 0, 0),
    };

    /// <summary>
    /// Makes separators and line breaks visible in a failure message, where they would otherwise
    /// print as nothing or break the line.
    /// </summary>
    private static string Shown(string? text) =>
        text is null ? "(unreadable)" : text.Replace("\u0001", "<01>").Replace("\u0002", "<02>").Replace("\r", "<CR>").Replace("\n", "<LF>").Replace("\t", "<TAB>");

    // Besides the two cultures of the venue's devices: Swedish writes a minus sign U+2212 and
    // a decimal comma, Thai counts years in the Buddhist era, Finnish separates hours with ".".
    [Theory]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    [InlineData("sv-SE")]
    [InlineData("th-TH")]
    [InlineData("fi-FI")]
    public async Task Every_command_reaches_the_back_end_with_its_text_on_its_channel_and_verb(string culture)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        // Faults are gathered rather than asserted one by one, so a single run reports all the
        // commands that differ under a culture.
        var faults = new List<string>();
        foreach (var c in CommandsTable.All())
        {
            // Resetting the clock for each command keeps its expected times independent of how
            // many reads the earlier commands made.
            _clock.Set(CommandsTable.clocktime);
            // The log length before sending is also the index of the first request this command
            // adds, which is read back below as requests[seen].
            var seen = _rig.server.requests.Count;
            if (c.awaited is not null)
            {
                await c.awaited(cloud);
            }
            else
            {
                // The recorder subscribes before the send so that the reply cannot come without a
                // handler.
                var reply = new ReplyRecorder(cloud, c.channel);
                var result = c.send!(cloud);
                if (result != 0)
                {
                    // A refused command gets no reply to trigger the recorder's own
                    // unsubscription; left attached, it would also catch the next command's reply
                    // on that channel.
                    reply.Unsubscribe();
                    faults.Add($"{c}: returned {result} ({cloud.lastrefusal})");
                    continue;
                }
                if (ChannelState() != InFlight(c)) faults.Add($"{c}: channel counters {ChannelState()} in flight, expected {InFlight(c)}");
                // The back-end logs a request before it answers: once the reply is handled, a
                // request that went out is in the log.
                _rig.FramesUntil(() => reply.replies.Count > 0 && ChannelState() == (0, 0, 0, 0, 0, 0), c.name + " answered");
            }
            if (_rig.server.requests.Count == seen)
            {
                faults.Add($"{c}: never reached the back-end");
                continue;
            }
            var r = _rig.server.requests[seen];
            if (r.text != c.text) faults.Add($"{c}: sent {Shown(r.text)}\n   expected {Shown(c.text)}");
            if (r.verb != c.verb) faults.Add($"{c}: {r.verb}, expected {c.verb}");
            if (r.gz != (c.channel == 1)) faults.Add($"{c}: gz={r.gz}");
            if (r.multipart != (c.word == "PUSHSYSCOMMAND")) faults.Add($"{c}: multipart={r.multipart}");
            // A POST carries gz=1 alone on channel 1 and no query elsewhere. Other verbs carry an
            // r value first, followed by &gz=1 on channel 1.
            var query = c.verb == "POST"
                ? (c.channel == 1 ? "^\\?gz=1$" : "^$")
                : "^\\?r=[0-9A-V]+" + (c.channel == 1 ? "&gz=1" : "") + "$";
            if (!Regex.IsMatch(r.query, query)) faults.Add($"{c}: query {r.query}");
            if (c.verb == "POST" && !r.form.ContainsKey("datas")) faults.Add($"{c}: no form field datas");
        }
        Assert.True(faults.Count == 0, culture + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void A_command_reads_its_record_and_leaves_it_as_it_was()
    {
        var show = CommandsTable.ShowRecord();
        var user = CommandsTable.UserRecord();
        Assert.Equal(0, cloud.addshow(7, show, 1));
        // Both commands are followed through currequest, so the second waits until the first has
        // released it.
        _rig.FramesUntil(() => cloud.currequest == 0, "the addition answered");
        Assert.Equal(0, cloud.adduser(7, user, 1));
        Assert.Equal(("L'Ours*Brun", "C'est court", "12/05/1980", "D'Arc"), (show.showname, show.shortdesc, user.datenaissance, user.lastname));
    }

    [Fact]
    public void The_client_clock_is_read_once_per_sold_item_and_once_per_counter_request()
    {
        _clock.Set(new DateTime(2025, 12, 31, 23, 59, 58));
        Assert.Equal(0, cloud.setshowssold(["1/10", "2/10", "3/10"], [5, 6, 7], 1));
        _rig.ServerSaw(1);
        Assert.Equal("SETSHOWSSOLDPLACES*1*1/10;31/12/2025 23:59:58\u00025\u00012/10;31/12/2025 23:59:59\u00026\u00013/10;01/01/2026 00:00:00\u00027",
            _rig.server.requests[0].text);
        _rig.FramesUntil(() => cloud.ingr3 == 0, "channel 3 free");
        Assert.Equal(0, cloud.getownerdirtycount(1));
        _rig.ServerSaw(2);
        Assert.Equal("GETOWNERDIRTYCOUNT2*1*01/01/2026 00:00:01", _rig.server.requests[1].text);
    }

    [Fact]
    public void A_command_the_back_end_answers_reaches_the_callers_handlers()
    {
        // The stub answers 612 only when its third argument splits into 12 fields, so the final
        // assertion checks the record's field count as well as the reply's delivery without the
        // *OKI* prefix.
        _rig.server.commands.Register("ADDRES", (args, _) => "*OKI*" + (args[2].Split('\u0001').Length == 12 ? "612" : "bad"));
        var reply = new ReplyRecorder(cloud, 1);
        Assert.Equal(0, cloud.addreserve(7, CommandsTable.ReserveRecord(), 1));
        _rig.FramesUntil(() => reply.replies.Count > 0, "the reply");
        Assert.Equal("+612", reply.last);
    }
}
