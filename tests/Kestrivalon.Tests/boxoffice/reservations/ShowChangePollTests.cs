/*
 * Runs ShowChangePoll frame by frame against a back-end. PollWhenDue sends GETSHOWDIRTYCOUNT for
 * the current show, and an answer that differs from lastcount calls the reload callback, whose
 * values are gathered in _reloads. Failed loads take another path: LoadFailed words the message
 * and sets the pause, and RetryWhenDue writes the request once the pause is over. Both paths read
 * the rig's clock, so the tests can check a pause to the millisecond.
 */
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.Core.Backend;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

// The change poll on its own: one client, a back-end whose counter the test sets, the clock moved by hand.
public sealed class ShowChangePollTests : IAsyncLifetime
{
    private CloudRig _rig = null!;
    /// <summary>
    /// Volatile because the back-end's handler, which may run on another thread, reads it at each
    /// request. Setting it changes the next answer.
    /// </summary>
    private volatile int _count;
    private int _showid = 40;
    /// <summary>
    /// 1 asks for a reload with the wait panel, 2 for one without it.
    /// </summary>
    private readonly List<int> _reloads = new();

    public async ValueTask InitializeAsync()
    {
        _rig = await CloudRig.StartAsync();
        _rig.server.commands.Register("GETSHOWDIRTYCOUNT", (_, _) => "*OKI*" + _count + "*01/03/2024 10:00:00");
    }

    public async ValueTask DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// A firstcount of -1 means that no counter has been seen yet.
    /// </summary>
    private ShowChangePoll NewPoll(int firstcount = -1, bool skipshowleft = true) =>
        new(_rig.cloud, () => _rig.clock.NowMs, () => _showid, _reloads.Add, firstcount) { skipshowleft = skipshowleft };

    private int polls => _rig.server.requests.Count(r => r.word == "GETSHOWDIRTYCOUNT");

    // One frame's poll step; when it sent, waits for the answer.
    private bool Step(ShowChangePoll poll)
    {
        // Returns false when nothing was due. The count taken before proves that a step sends one
        // request and no more.
        var before = polls;
        poll.PollWhenDue();
        if (!poll.inflight) return false;
        _rig.FramesUntil(() => !poll.inflight, "poll answered");
        Assert.Equal(before + 1, polls);
        return true;
    }

    [Fact]
    public void A_second_after_each_answer_and_at_once_when_a_show_is_chosen()
    {
        var poll = NewPoll();
        Assert.True(Step(poll));
        _rig.clock.Advance(999);
        Assert.False(Step(poll));
        _rig.clock.Advance(1);
        Assert.True(Step(poll));

        _rig.clock.Advance(10);
        _showid = 41;
        poll.Chosen();
        Assert.True(Step(poll));
        // Split at "*", the request text has the show id as its third field.
        Assert.Equal("41", _rig.server.requests[^1].text!.Split('*')[2]);
    }

    /// <summary>
    /// From -1, the first 5 reloads with 1, the next two 5s do nothing, and 6 reloads with 2. From
    /// 0, a counter is already known, so the 5 gives 2 as well.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 1, 2 })]
    [InlineData(0, new[] { 2, 2 })]
    public void A_changed_counter_asks_for_one_reload_with_the_wait_panel_only_when_none_was_seen(int firstcount, int[] expected)
    {
        var poll = NewPoll(firstcount);
        _count = 5;
        foreach (var _ in Enumerable.Range(0, 3))
        {
            Step(poll);
            _rig.clock.Advance(ShowChangePoll.intervalms);
        }
        _count = 6;
        Step(poll);
        _rig.clock.Advance(ShowChangePoll.intervalms);
        Step(poll);

        Assert.Equal(expected, _reloads);
        Assert.Equal(6, poll.lastcount);
    }

    // The reservations screen skips an answer for the show it left; the scanning screens take it.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_answer_for_the_show_left_is_skipped_where_asked_and_the_new_show_is_polled_at_once(bool skip, bool reloaded)
    {
        var poll = NewPoll(skipshowleft: skip);
        _count = 5;
        // Holding the reply lets the show change while the poll for show 40 is still in flight.
        _rig.server.HoldReply("GETSHOWDIRTYCOUNT");
        poll.PollWhenDue();
        _rig.FramesUntil(() => polls == 1, "the poll of show 40 sent");
        _showid = 41;
        poll.Chosen();
        _rig.server.Release("GETSHOWDIRTYCOUNT");
        _rig.FramesUntil(() => !poll.inflight, "the poll of show 40 answered");

        Assert.Equal(reloaded, _reloads.Count == 1);
        Assert.Equal(reloaded ? 5 : -1, poll.lastcount);
        // A skipped answer leaves lastcount at -1 and the new show due at once. An answer that is
        // taken starts the one-second wait, so this step sends nothing.
        Assert.Equal(skip, Step(poll));
    }

    // The scan panel logs a poll error as a plain line, the two screens as an error.
    [Theory]
    [InlineData(true, "error: ongetshowdirtycounterr ")]
    [InlineData(false, "ongetshowdirtycounterr ")]
    public void A_poll_error_is_logged_and_asked_again_a_second_later(bool aserror, string line)
    {
        var poll = new ShowChangePoll(_rig.cloud, () => _rig.clock.NowMs, () => _showid, _reloads.Add, -1) { errorsaserrors = aserror };
        _rig.server.SetFault("GETSHOWDIRTYCOUNT", BackendFault.Unreachable());
        Assert.True(Step(poll));
        Assert.Contains(_rig.log.Recent(), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Empty(_reloads);
        // An error starts the same one-second wait as an answer, so a dead back-end is not asked
        // at every frame.
        Assert.False(Step(poll));
        _rig.clock.Advance(ShowChangePoll.intervalms);
        _rig.server.ClearFault("GETSHOWDIRTYCOUNT");
        Assert.True(Step(poll));
        // The error left lastcount at -1, so the first good answer, a counter of 0, still counts
        // as a change and reloads with the panel.
        Assert.Equal([1], _reloads);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_a_growing_pause_that_a_good_load_starts_again()
    {
        var poll = NewPoll();
        var request = 0;
        var lines = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            lines.Add(poll.LoadFailed("Échec"));
            // The pause doubles with each failure: 1000, 2000, then 4000 ms. One millisecond
            // before its end the request must still be 0.
            var pause = ShowChangePoll.intervalms << i;
            _rig.clock.Advance(pause - 1);
            poll.RetryWhenDue(ref request);
            Assert.Equal(0, request);
            _rig.clock.Advance(1);
            // Another load asked meanwhile goes first; the retry waits for it.
            request = 1;
            poll.RetryWhenDue(ref request);
            Assert.Equal(1, request);
            request = 0;
            // With the request free again, the waiting retry writes 2, a reload without the panel.
            // It does so once per failure: the next call leaves 0.
            poll.RetryWhenDue(ref request);
            Assert.Equal(2, request);
            request = 0;
            poll.RetryWhenDue(ref request);
            Assert.Equal(0, request);
        }
        Assert.Equal(["Échec : nouvel essai dans 1 s.", "Échec : nouvel essai dans 2 s.", "Échec : nouvel essai dans 4 s."], lines);
        Assert.Equal(3, poll.loadfailures);

        // Clearing the failures takes the next pause back to 1 s instead of 8 s.
        poll.ClearFailures();
        Assert.Equal("Échec : nouvel essai dans 1 s.", poll.LoadFailed("Échec"));
        // A show chosen forgets the try that was pending.
        poll.Chosen();
        // A minute is far beyond the 1 s pause, so a retry still pending would show here.
        _rig.clock.Advance(60_000);
        poll.RetryWhenDue(ref request);
        Assert.Equal(0, request);
    }
}
