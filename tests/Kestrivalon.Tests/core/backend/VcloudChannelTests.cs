/*
 * Exercises the six request channels of vcloud against a local server run by CloudRig. Most tests
 * follow one path: Say subscribes a recorder and sends, Await pumps frames until a reply is
 * recorded, and AssertIdle checks that the channel counters are back at zero. Recorded replies
 * start with "+" for success and "-" for error. A test that needs a request in flight calls Hold
 * for its command word before sending, and Release later. The endpoint, mask, time-outs and size
 * limit are static on vcloud, so tests that change them affect more than their own client.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class VcloudChannelTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run. xUnit builds a new instance for each test case, so
    /// requests and counters start fresh in every one.
    /// </summary>
    private CloudRig _rig = null!;

    public async ValueTask InitializeAsync() => _rig = await CloudRig.StartAsync();

    public ValueTask DisposeAsync() => _rig.DisposeAsync();

    private vcloud cloud => _rig.cloud;

    /// <summary>Sends "SAY*reply" on a channel with a recorder subscribed; returns the recorder.</summary>
    private ReplyRecorder Say(int channel, string reply, bool post = false, string word = CloudRig.say)
    {
        // Subscribed before the send, so the reply cannot come before there is someone to record
        // it.
        var r = new ReplyRecorder(cloud, channel);
        // The assert makes Say fit for accepted requests only; tests that expect -1 call
        // cloud.Send themselves. Say(1, "*OKI*a", word: "WAIT") sends "WAIT**OKI*a" with request
        // code 77; the other channels pass code 0.
        Assert.Equal(0, cloud.Send(channel, "X", channel == 1 ? 77 : 0, post, word + "*" + reply));
        return r;
    }

    private string Await(ReplyRecorder r)
    {
        // Is already satisfied if the recorder holds an earlier reply, so use a new recorder for
        // each reply awaited.
        _rig.FramesUntil(() => r.replies.Count > 0, "a reply");
        return r.last!;
    }

    private void AssertIdle()
    {
        // currequest and inGR belong to channel 1, the numbered counters to channels 3 to 6.
        // Channel 2 has no counter here.
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (cloud.currequest, cloud.inGR, cloud.ingr3, cloud.ingr4, cloud.ingr5, cloud.ingr6, 0));
    }

    // What each channel makes of a reply: channels 1, 2-5, 6, then a POST (channels 1 and 3).
    public static TheoryData<string, string, string, string, string, string> Replies => new()
    {
        { "framed success", "framed:*OKI*12", "+12", "+12", "+12", "+12" },
        { "plain success", "plain:*OKI*12", "+12", "+12", "+12", "+12" },
        { "framed error", "framed:*NO2 marie", "-*NO2 marie", "-*NO2 marie", "-*NO2 marie", "-*NO2 marie" },
        { "oki alone", "framed:*OKI*", "+", "+", "-*OKI*", "+" },
        { "neither", "plain:abc", "-abc", "-err", "-err", "-err" },
        { "empty body", "plain:", "-", "-err", "-err", "-err" },
        { "unreachable", "fault:unreachable", "-err", "-err", "-err", "-err" },
    };

    /// <summary>
    /// Runs one row as a GET on each channel in turn, then as a POST on channels 1 and 3. The
    /// channels differ in what they make of a bad reply: for the body abc a GET on channel 1 hands
    /// on "abc" as the error text, while the others and a POST reduce it to "err". Channel 6 also
    /// takes *OKI* with nothing after it as an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_channel_reads_its_reply_by_its_rule(string what, string setup, string ch1, string ch2to5, string ch6, string post)
    {
        // Splits at the first colon only: "framed:*NO2 marie" gives the kind "framed" and the text
        // "*NO2 marie". For the kind "fault" the text is merely sent along, as the connection
        // fails.
        var (kind, text) = (setup[..setup.IndexOf(':')], setup[(setup.IndexOf(':') + 1)..]);
        _rig.server.replyform = kind == "plain" ? ReplyForm.Plain : ReplyForm.Framed;
        if (kind == "fault") _rig.server.SetFault(CloudRig.say, BackendFault.Unreachable());
        for (var ch = 1; ch <= 6; ch++)
        {
            var expected = ch == 1 ? ch1 : ch == 6 ? ch6 : ch2to5;
            Assert.True(expected == Await(Say(ch, text)), $"{what}, GET on channel {ch}");
            // Each request must be over before the next starts, or a busy channel could refuse it:
            // channel 5, for one, is refused while channel 1 is in flight.
            AssertIdle();
        }
        foreach (var ch in new[] { 1, 3 })
        {
            Assert.True(post == Await(Say(ch, text, post: true)), $"{what}, POST on channel {ch}");
            AssertIdle();
        }
    }

    [Fact]
    public void Requests_go_as_get_with_r_or_as_a_form_post_of_datas_and_only_channel_1_asks_gzip()
    {
        Await(Say(1, "*OKI*", post: false));
        Await(Say(1, "*OKI*", post: true));
        Await(Say(3, "*OKI*", post: true));
        foreach (var ch in new[] { 2, 3, 4, 5, 6 }) Await(Say(ch, "*OKI*"));
        // Each request was awaited before the next, so positions are known: 0 is the GET on
        // channel 1, 1 and 2 are the POSTs on channels 1 and 3, and from 3 on come the GETs on
        // channels 2 to 6.
        var log = _rig.server.requests;
        Assert.Equal("GET", log[0].verb);
        // Anchored at both ends, so an added or missing parameter fails the test.
        Assert.Matches("^\\?r=[0-9A-V]+&gz=1$", log[0].query);
        Assert.Equal(("POST", "?gz=1"), (log[1].verb, log[1].query));
        Assert.StartsWith("application/x-www-form-urlencoded", log[1].headers["Content-Type"]);
        Assert.Equal("SAY**OKI*", log[1].text);
        Assert.Equal(("POST", ""), (log[2].verb, log[2].query));
        Assert.Matches("^[0-9A-V]+$", log[2].form["datas"]);
        foreach (var r in log.Skip(3))
        {
            Assert.Equal("GET", r.verb);
            Assert.Matches("^\\?r=[0-9A-V]+$", r.query);
        }
        Assert.All(log, r => Assert.Equal("SAY**OKI*", r.text));
    }

    /// <summary>
    /// Maps the channel in flight to the channels refused meanwhile. The rule is not symmetric: a
    /// request on channel 1 blocks channel 5, but one on channel 5 does not block channel 1.
    /// Channels 2 and 5 do not block themselves, so their requests may overlap.
    /// </summary>
    public static TheoryData<int, int[]> BusyMatrix => new()
    {
        { 1, [1, 5] },
        { 2, [] },
        { 3, [3] },
        { 4, [4] },
        { 5, [] },
        { 6, [6] },
    };

    [Theory]
    [MemberData(nameof(BusyMatrix))]
    public void A_request_in_flight_refuses_exactly_the_channels_its_rule_names(int inflight, int[] refused)
    {
        for (var other = 1; other <= 6; other++)
        {
            _rig.server.Hold("WAIT");
            // The server's log grows with each round of the loop, so the wait below compares with
            // this count; a test against zero would pass at once from the second round on.
            var before = _rig.server.requests.Count;
            var first = Say(inflight, "*OKI*a", word: "WAIT");
            // The held request reaches the server's log on the thread pool: wait for it.
            _rig.FramesUntil(() => _rig.server.requests.Count > before, "held request logged");
            var seen = _rig.server.requests.Count;
            var second = new ReplyRecorder(cloud, other);
            // Sent without Say, whose assert would fail on the -1 expected for a refused channel.
            var result = cloud.Send(other, null, 5, false, "WAIT**OKI*b");
            var isrefused = refused.Contains(other);
            Assert.True((isrefused ? -1 : 0) == result, $"channel {other} while channel {inflight} is in flight");
            if (isrefused)
            {
                // The refused recorder must leave first: on a shared channel it would otherwise
                // record the reply to the held request. The frames after it give a request sent by
                // mistake time to show up in the server's log.
                second.Unsubscribe();
                for (var i = 0; i < 5; i++) _rig.Frame();
                Assert.Equal(seen, _rig.server.requests.Count);
            }
            _rig.server.Release("WAIT");
            // Both recorders may take the first reply when they share a channel: wait until no
            // channel task is left running, so the second reply has come too.
            _rig.FramesUntil(() => first.replies.Count > 0 && (isrefused || second.replies.Count > 0) && _rig.loop.taskcount == 0, "both replies");
            AssertIdle();
            // The frame after the reply, the channel takes a request again.
            Assert.Equal("+x", Await(Say(inflight, "*OKI*x")));
        }
    }

    [Fact]
    public void A_refused_channel_1_request_logs_its_letter_and_the_code_in_flight_and_changes_nothing()
    {
        _rig.server.Hold("WAIT");
        var first = new ReplyRecorder(cloud, 1);
        Assert.Equal(0, cloud.Send(1, "P", 13, false, "WAIT**OKI*1"));
        // An accepted request on channel 1 leaves its code in currequest until it ends; the
        // refusals below must not overwrite the 13.
        Assert.Equal((13, 1), (cloud.currequest, cloud.inGR));
        _rig.ServerSaw(1);

        Assert.Equal(-1, cloud.Send(1, "B", 2, false, "SAY**OKI*2"));
        // With noerrormess set the request is refused just the same, but without a log line, as
        // the check on the letter N shows.
        Assert.Equal(-1, cloud.Send(1, "N", 11, false, "SAY**OKI*3", noerrormess: 1));
        // Channel 5 is refused on account of channel 1, so its log line carries channel 1's code,
        // 13.
        Assert.Equal(-1, cloud.Send(5, "W", 0, false, "SAY**OKI*4"));
        Assert.Equal(13, cloud.currequest);
        var lines = _rig.log.Recent();
        Assert.Contains("reentering getrequest(B):13", lines);
        Assert.Contains("reentering getrequest(W):13", lines);
        Assert.DoesNotContain(lines, l => l.Contains("getrequest(N)", StringComparison.Ordinal));

        // Channel 3: the sold-places letter logs, the others are silent; GETOWNERS too.
        _rig.server.Hold("WAIT3");
        Assert.Equal(0, cloud.Send(3, null, 0, true, "WAIT3*"));
        Assert.Equal(0, cloud.getownersinfos());
        Assert.Equal(-1, cloud.Send(3, "V", 0, true, "SAY**OKI*"));
        Assert.Equal(-1, cloud.Send(3, null, 0, false, "SAY**OKI*"));
        // Counted just before the call, since the refusal of a second GETOWNERS must add no line
        // at all.
        var before = _rig.log.Recent().Count;
        Assert.Equal(-1, cloud.getownersinfos());
        Assert.Contains("reentering getrequest(V):13", _rig.log.Recent());
        Assert.Equal(before, _rig.log.Recent().Count);

        _rig.ServerSaw(3);
        for (var i = 0; i < 5; i++) _rig.Frame();
        // The three accepted requests are WAIT, WAIT3 and GETOWNERS. The frames before this gave a
        // refused one time to arrive.
        Assert.Equal(3, _rig.server.requests.Count);
        _rig.server.Release("WAIT");
        _rig.server.Release("WAIT3");
        Assert.Equal("+1", Await(first));
        _rig.FramesUntil(() => cloud.ingr3 == 0 && cloud.ingr6 == 0, "channels 3 and 6 free");
    }

    [Fact]
    public void Channel_1_is_free_inside_its_handlers_and_channels_3_to_6_only_after_them()
    {
        var chained = new ReplyRecorder(cloud, 1);
        var first = new ReplyRecorder(cloud, 1);
        // Starts at -2, a value other than the 0 and -1 Send is seen to return, so a 0 below
        // proves that the handler ran and its request was accepted.
        var inner = -2;
        var innerstate = (-1, -1);
        first.onreply = () =>
        {
            innerstate = (cloud.currequest, cloud.inGR);
            // A handler added while the event is being raised is not called for that same reply,
            // so the first text chained records is "next".
            chained.Subscribe();
            inner = cloud.Send(1, "B", 2, false, "SAY**OKI*next");
        };
        // A recorder is subscribed as soon as it is made; chained must be off the event here or it
        // would record "first" as well.
        chained.Unsubscribe();
        Assert.Equal(0, cloud.Send(1, "P", 13, false, "SAY**OKI*first"));
        Assert.Equal("+first", Await(first));
        Assert.Equal(0, inner);
        // Both values are zero by the time the handler runs, which is what lets a handler on
        // channel 1 send the next request directly.
        Assert.Equal((0, 0), innerstate);
        Assert.Equal("+next", Await(chained));

        for (var ch = 3; ch <= 6; ch++)
        {
            var r = new ReplyRecorder(cloud, ch);
            var again = 0;
            var counter = -1;
            r.onreply = () =>
            {
                counter = ch switch { 3 => cloud.ingr3, 4 => cloud.ingr4, 5 => cloud.ingr5, _ => cloud.ingr6 };
                again = cloud.Send(ch, null, 0, false, "SAY**OKI*");
            };
            Assert.Equal(0, cloud.Send(ch, null, 0, false, "SAY**OKI*x"));
            Assert.Equal("+x", Await(r));
            // On channels 3 to 6 the counter still holds 1 while the handlers run, so a handler
            // that sends again on 3, 4 or 6 gets -1 and has to wait until after the call.
            Assert.Equal(1, counter);
            // Channel 5 is refused only while channel 1 is busy.
            Assert.Equal(ch == 5 ? 0 : -1, again);
            // The request sent from channel 5's handler was accepted and is still on its way, so
            // it has to end before the next round. For the other channels ingr5 is already zero.
            _rig.FramesUntil(() => cloud.ingr5 == 0, "channel 5 free");
        }
    }

    [Fact]
    public void Two_scans_may_fly_together_but_not_beside_a_channel_1_request()
    {
        _rig.server.Hold("WAIT");
        var a = Say(5, "*OKI*a", word: "WAIT");
        var b = Say(5, "*OKI*b", word: "WAIT");
        // Channel 5 counts its requests in flight instead of refusing the second one.
        Assert.Equal(2, cloud.ingr5);
        // Accepted although two scans are flying; from here on channel 1 is busy and a third scan
        // is refused.
        var load = Say(1, "*OKI*c", word: "WAIT");
        Assert.Equal(-1, cloud.Send(5, "W", 0, false, "SAY**OKI*"));
        _rig.server.Release("WAIT");
        _rig.FramesUntil(() => load.replies.Count > 0 && cloud.ingr5 == 0, "all replies");
        // Both scan handler pairs are subscribed when the first reply comes: it reaches both.
        Assert.Equal("+c", load.last);
        Assert.Single(a.replies);
        Assert.Single(b.replies);
    }

    [Fact]
    public void Channel_2_answers_the_handlers_subscribed_for_it_and_then_empties_its_events()
    {
        _rig.server.Hold("WAIT");
        var a = Say(2, "*OKI*first", word: "WAIT");
        _rig.ServerSaw(1);
        _rig.server.Release("WAIT");
        // The second request has a command word of its own, so its reply can be held back after
        // the first has been let through.
        _rig.server.Hold("WAIT2");
        var b = Say(2, "*OKI*second", word: "WAIT2");
        _rig.FramesUntil(() => a.replies.Count > 0, "first reply");
        // The first reply went to both pairs, then both events were emptied.
        Assert.Equal("+first", a.last);
        Assert.Equal("+first", b.last);
        // Nobody is subscribed by now, so the second reply can only be seen in lastreply. The loop
        // pumps up to 200 frames for it, and both recorders must still hold just the first reply.
        var late = 0;
        _rig.server.Release("WAIT2");
        _rig.ServerSaw(2);
        for (var i = 0; i < 200 && late == 0; i++)
        {
            _rig.Frame();
            Thread.Sleep(1);
            if (_rig.cloud.lastreply[2] == "second") late = 1;
        }
        Assert.Equal(1, late);
        Assert.Single(a.replies);
        Assert.Single(b.replies);
        // A reply with nobody listening leaves handlers subscribed later untouched.
        Assert.Equal("+third", Await(Say(2, "*OKI*third")));
    }

    [Fact]
    public void Channel_1_asks_gzip_and_reads_the_body_with_or_without_it()
    {
        _rig.server.gzip = true;
        Assert.Equal("+" + new string('x', 5000), Await(Say(1, "*OKI*" + new string('x', 5000))));
        _rig.server.gzip = false;
        Assert.Equal("+plain", Await(Say(1, "*OKI*plain")));
        // Both requests ask for gzip; only the server's setting decides how the body comes back,
        // so the client has to tell the two forms apart.
        Assert.All(_rig.server.requests, r => Assert.True(r.gz));
        Assert.DoesNotContain(_rig.log.Recent(), l => l.Contains("kvgunzip", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the fault, the channel, whether it is a POST, and the recorded outcome.
    /// Channel 1 hands on an unreadable body as the error text on a GET but not on a POST. An HTTP
    /// 500 whose body reads well still counts as a success.
    /// </summary>
    public static TheoryData<string, int, bool, string> Faults => new()
    {
        { "garbage", 1, false, "-" + BackendFault.garbage },
        { "garbage", 4, false, "-err" },
        { "garbage", 5, false, "-err" },
        { "garbage", 1, true, "-err" },
        { "okialone", 1, false, "+" },
        { "okialone", 6, false, "-*OKI*" },
        { "badsecond", 1, false, "-" + ReplyReader.unreadable },
        { "badsecond", 3, true, "-" + ReplyReader.unreadable },
        { "http500", 1, false, "+reply" },
        { "http500", 2, false, "+reply" },
        { "reset", 1, false, "-err" },
        { "reset", 5, false, "-err" },
        { "unreachable", 1, true, "-err" },
        { "unreachable", 6, false, "-err" },
        { "lostafterwrite", 1, false, "-err" },
        { "lostafterwrite", 1, true, "-err" },
        { "lostafterwrite", 4, false, "-err" },
        { "lostafterwrite", 5, false, "-err" },
        { "slow", 1, false, "+reply" },
        { "falsegzip", 1, false, "+reply" },
        { "falsegzip", 3, false, "+reply" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_the_back_end_ends_as_the_channel_rule_says(string fault, int channel, bool post, string expected)
    {
        _rig.server.SetFault(CloudRig.say, Fault(fault));
        var r = Say(channel, "*OKI*reply", post);
        if (fault == "slow")
        {
            // The delayed reply must not stop the frames: they go on while the channel stays busy
            // and nothing has been recorded.
            for (var i = 0; i < 3; i++) _rig.Frame();
            Assert.Empty(r.replies);
            Assert.True(cloud.Busy(channel));
        }
        Assert.Equal(expected, Await(r));
        AssertIdle();
        // The lost mark is set where no readable reply came at all. A bare *OKI* on channel 6 is
        // an error too, yet it is not marked, because the reply itself arrived.
        Assert.Equal(fault is "garbage" or "badsecond" or "reset" or "unreachable" or "lostafterwrite", r.lost.Single());
        // The flag is down again once the channel is idle, so code that needs it has to read it
        // while the handler runs.
        Assert.False(cloud.replylost);
        // Sent once, whatever became of the reply.
        Assert.Single(_rig.server.requests);
        // Only channel 1 reads the gzip header, and a body that is not gzip is then read as it came.
        var gunzipline = _rig.log.Recent().Any(l => l.StartsWith("error: kvgunzip: ", StringComparison.Ordinal));
        Assert.Equal(fault == "falsegzip" && channel == 1, gunzipline);
        // A reply that could not be read is logged by its size only.
        var unreadableline = _rig.log.Recent().Any(l => l.Contains("reply unreadable", StringComparison.Ordinal));
        Assert.Equal(fault is "badsecond" or "garbage", unreadableline);
    }

    /// <summary>
    /// Turns a row's name into a new fault. An unknown name throws, so a misspelled row fails
    /// instead of running without its fault.
    /// </summary>
    private static BackendFault Fault(string fault) => fault switch
    {
        "garbage" => BackendFault.Garbage(),
        "okialone" => BackendFault.OkiAlone(),
        "badsecond" => BackendFault.BadSecondPiece(),
        "http500" => BackendFault.Http500(),
        "reset" => BackendFault.Reset(),
        "unreachable" => BackendFault.Unreachable(),
        "slow" => BackendFault.Slow(300),
        "falsegzip" => BackendFault.FalseGzip(),
        "lostafterwrite" => BackendFault.LostAfterWrite(),
        _ => throw new ArgumentException(fault),
    };

    [Fact]
    public void A_channel_1_reply_read_off_the_frame_reads_as_on_it_and_holds_the_channel_until_its_handlers()
    {
        var big = new string('x', 5000);
        _rig.server.gzip = true;
        // Takes the rows of Faults for a GET on channel 1 and adds one without a fault whose
        // gzipped body is 5,000 letters long, so both ways of reading are held to the same
        // expected texts.
        foreach (var (fault, expected) in Faults.Select(row => row.Data).Where(d => d.Item2 == 1 && !d.Item3).Select(d => (d.Item1, d.Item4))
                     .Append(("", "+" + big)))
        {
            // A fault stays on the server from one round to the next, so the round without one has
            // to clear it.
            if (fault.Length > 0) _rig.server.SetFault(CloudRig.say, Fault(fault));
            else _rig.server.ClearFault(CloudRig.say);
            // Works for one request only and is taken back by the send, so it is set anew in each
            // round.
            cloud.readnextoffframe = true;
            var r = Say(1, "*OKI*" + (fault.Length > 0 ? "reply" : big));
            // Taken by the request it was set for.
            Assert.False(cloud.readnextoffframe);
            _rig.FramesUntil(() =>
            {
                // Checked inside the wait, so it holds for each time the condition is tried:
                // either the reply has been recorded or the channel is still busy.
                Assert.True(r.replies.Count > 0 || cloud.Busy(1), fault + ": channel 1 free before its handlers ran");
                return r.replies.Count > 0;
            }, "a reply");
            Assert.True(expected == r.last, $"{fault}: {r.last?[..Math.Min(40, r.last.Length)]}");
            AssertIdle();
        }
        // The next request reads on the frame again.
        _rig.server.ClearFault(CloudRig.say);
        Assert.Equal("+plain", Await(Say(1, "*OKI*plain")));
    }

    [Fact]
    public void A_server_nobody_listens_on_gives_err_on_every_channel()
    {
        var port = _rig.server.port;
        // Only the client's endpoint moves. The rig's own server keeps running, and its empty
        // request list at the end shows that nothing went there.
        vcloud.endpoint = $"http://127.0.0.1:{FreePort()}/v_/_vxyz2.php";
        for (var ch = 1; ch <= 6; ch++) Assert.Equal("-err", Await(Say(ch, "*OKI*")));
        Assert.Equal("-err", Await(Say(1, "*OKI*", post: true)));
        Assert.Equal(port, _rig.server.port);
        Assert.Empty(_rig.server.requests);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener is stopped before the number
        // is returned, so a connection to it finds nobody.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var p = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    [Fact]
    public void A_get_without_answer_gives_up_after_its_time_out_and_a_post_after_ten_minutes()
    {
        _rig.server.Hold("WAIT");
        var get = Say(4, "*OKI*", word: "WAIT");
        var post = Say(1, "*OKI*", post: true, word: "WAIT");
        // Both requests must be at the server before the clock is moved, so that they are timed
        // from before the first advance.
        _rig.ServerSaw(2);
        // Stops one millisecond short of the limit: with the default of 120,000 the clock has
        // moved 119,999, and the GET must still be waiting.
        _rig.clock.Advance(vcloud.gettimeoutms - 1);
        _rig.Frame();
        _rig.Frame();
        Assert.Empty(get.replies);
        _rig.clock.Advance(1);
        _rig.Frame();
        Assert.Equal("-err", get.last);
        Assert.Equal(0, cloud.ingr4);
        Assert.Empty(post.replies);
        // The three advances add up to exactly posttimeoutms: the GET limit less 1, then 1, then
        // the difference between the two limits.
        _rig.clock.Advance(vcloud.posttimeoutms - vcloud.gettimeoutms);
        _rig.Frame();
        Assert.Equal("-err", post.last);
        Assert.Equal((0, 0), (cloud.currequest, cloud.inGR));
        Assert.Contains(_rig.log.Recent(), l => l.Contains("channel 4 GET unanswered after 120 s", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_that_unpacks_past_the_limit_is_an_error_and_is_not_unpacked_whole()
    {
        vcloud.Configure(new Kestrivalon.Platform.BuildSettings([new(vcloud.maxreplykey, "1")]));
        // Configure also sets the endpoint, so the rig's address has to be put back after each
        // call, here and in the finally block.
        vcloud.endpoint = _rig.server.endpoint;
        try
        {
            // 3 MB of one letter packs to a few kilobytes; half a megabyte (framed, 0.8 MB) still goes.
            _rig.server.commands.Register("BIG", (args, _) => "*OKI*" + new string(args[0][0], int.Parse(args[1])));
            Assert.Equal("-" + vcloud.replytoolarge, Await(Say(1, "x*3145728", word: "BIG")));
            Assert.Contains(_rig.log.Recent(), l => l.Contains("kvgunzip: reply unpacks to more than 1 MB", StringComparison.Ordinal));
            Assert.Equal("+" + new string('y', 500_000), Await(Say(1, "y*500000", word: "BIG")));
        }
        finally
        {
            vcloud.Configure(new Kestrivalon.Platform.BuildSettings());
            vcloud.endpoint = _rig.server.endpoint;
        }
        // With empty settings the limit is back at its default: 256 shifted left by 20 bits is
        // 268,435,456 bytes, or 256 MB.
        Assert.Equal(256L << 20, vcloud.maxreplybytes);
    }

    [Fact]
    public void The_get_time_out_is_a_build_setting()
    {
        // The setting is in seconds and the field in milliseconds, so 7 becomes 7,000. The second
        // Configure, with empty settings, restores the default of 120,000 for whatever runs later.
        vcloud.Configure(new Kestrivalon.Platform.BuildSettings([new(vcloud.gettimeoutkey, "7")]));
        Assert.Equal(7_000, vcloud.gettimeoutms);
        vcloud.Configure(new Kestrivalon.Platform.BuildSettings());
        Assert.Equal(120_000, vcloud.gettimeoutms);
    }

    [Fact]
    public void A_text_the_token_cannot_carry_is_refused_with_an_error_and_never_sent()
    {
        var r = new ReplyRecorder(cloud, 1);
        // Returns 0 as for an accepted request, though nothing will be sent. The channel stays
        // busy with code 14 and the error arrives on the next frame, so callers handle it like any
        // other failed request and get no handler call from inside their own send.
        Assert.Equal(0, cloud.logmein("marie", "cl\u00e9\u20ac42"));
        Assert.Equal(14, cloud.currequest);
        Assert.Empty(r.replies);
        _rig.Frame();
        Assert.Equal("-err", r.last);
        Assert.Equal((0, 0), (cloud.currequest, cloud.inGR));
        var six = new ReplyRecorder(cloud, 3);
        Assert.Equal(0, cloud.Send(3, null, 0, true, "GETSHOWSQUOTAS*1*\u0152"));
        _rig.Frame();
        Assert.Equal("-err", six.last);
        Assert.Equal(0, cloud.ingr3);
        Assert.Empty(_rig.server.requests);
        Assert.Contains(_rig.log.Recent(), l => l.Contains("LOGIN not sent", StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.log.Recent(), l => l.Contains("cl\u00e9", StringComparison.Ordinal));
    }

    [Fact]
    public void Login_and_owners_go_as_the_back_end_expects_and_no_password_reaches_the_log()
    {
        _rig.server.commands.Register("LOGIN", (args, _) => args is ["marie", "s3cret!x"] ? "*OKI*12\u00027" : "*ERR*");
        _rig.server.commands.Register("GETOWNERS", (args, _) => args.Count == 0 ? "*OKI*1\u0002Lumavert" : "*ERR*");
        _rig.server.Hold("LOGIN");
        var login = new ReplyRecorder(cloud, 1);
        Assert.Equal(0, cloud.logmein("marie", "s3cret!x"));
        Assert.Equal((14, 1), (cloud.currequest, cloud.inGR));
        // The held first login keeps channel 1 busy, so a second press is refused and logged with
        // its letter and the code 14.
        Assert.Equal(-1, cloud.logmein("marie", "s3cret!x"));
        Assert.Contains("reentering getrequest(Q):14", _rig.log.Recent());
        _rig.server.Release("LOGIN");
        Assert.Equal("+12\u00027", Await(login));

        var owners = new ReplyRecorder(cloud, 6);
        Assert.Equal(0, cloud.getownersinfos());
        Assert.Equal(1, cloud.ingr6);
        Assert.Equal("+1\u0002Lumavert", Await(owners));

        var log = _rig.server.requests;
        Assert.Equal(("LOGIN", "LOGIN*marie*s3cret!x", true), (log[0].word, log[0].text, log[0].gz));
        Assert.Equal(("GETOWNERS", "GETOWNERS", false), (log[1].word, log[1].text, log[1].gz));
        // Skips the three characters "?r=" and takes the next 17 of the token: the scrambled
        // request must stay out of the log as well as the plain password.
        Assert.DoesNotContain(_rig.log.Recent(), l => l.Contains("s3cret", StringComparison.Ordinal) || l.Contains(log[0].query[3..20], StringComparison.Ordinal));
    }

    [Fact]
    public async Task Switching_the_endpoint_moves_the_next_request_but_not_one_in_flight()
    {
        _rig.server.Hold("WAIT");
        var first = Say(1, "*OKI*a", word: "WAIT");
        _rig.ServerSaw(1);
        await using var other = new LocalBackendServer();
        await other.StartAsync();
        other.commands.Register(CloudRig.say, (args, _) => "*OKI*other");
        vcloud.endpoint = other.endpoint;
        // Goes out on channel 3 because channel 1 is still busy with the held request, whose reply
        // must come from the first server although the endpoint has moved.
        var second = Say(3, "*OKI*b");
        Assert.Equal("+other", Await(second));
        _rig.server.Release("WAIT");
        Assert.Equal("+a", Await(first));
        Assert.Single(_rig.server.requests);
        Assert.Single(other.requests);
    }

    [Fact]
    public void A_reply_after_the_client_was_dropped_is_never_handled()
    {
        _rig.server.Hold("WAIT");
        var r = Say(1, "*OKI*late", word: "WAIT");
        _rig.ServerSaw(1);
        _rig.loop.Drop(cloud);
        _rig.server.Release("WAIT");
        // The reply arrives from another thread, so the loop is ticked for a while; an empty list
        // checked at once would prove nothing.
        for (var i = 0; i < 50; i++)
        {
            _rig.loop.Tick();
            Thread.Sleep(1);
        }
        Assert.Empty(r.replies);
        // While the client is off the loop it also refuses new requests.
        Assert.Equal(-1, cloud.Send(1, "A", 1, false, "SAY**OKI*"));
        _rig.loop.Add(cloud);
    }

    [Fact]
    public void The_shipped_mask_is_the_one_client_and_local_back_end_use()
    {
        vcloud.Configure(new Kestrivalon.Platform.BuildSettings());
        Assert.Equal(ProtocolSettings.ShippedMask(), vcloud.scramblermask);
        Assert.Equal(ProtocolSettings.ShippedMask(), _rig.server.mask);
        Assert.Equal("https://127.0.0.1:8443/v_/_vxyz2.php", vcloud.endpoint);
        Assert.Equal("http://127.0.0.1:8080/v_/_vxyz2.php", vcloud.InHouseEndpoint());
        // Both settings replace defaults: the mask is read as a hexadecimal number, and the host
        // name goes into an https address without a port.
        vcloud.Configure(new Kestrivalon.Platform.BuildSettings([new(ProtocolSettings.maskkey, "0x5A"), new(vcloud.productionhostkey, "venue.example")]));
        Assert.Equal(0x5A, vcloud.scramblermask);
        Assert.Equal("https://venue.example/v_/_vxyz2.php", vcloud.endpoint);
        // Encodes with the mask just configured and decodes with the same value given by hand, so
        // a client still using the earlier mask would fail here.
        var token = vcloud.CryptString("GETOWNERS");
        var back = "";
        Assert.True(Scrambler.DecryptString(token, ref back, 0x5A));
        Assert.Equal("GETOWNERS", back);
    }
}
