/*
 * Checks how vcloud keeps and calls its event handlers. Most tests need no server: they subscribe
 * the methods of small Screen objects, call Raise with a channel, a success flag and a text, and
 * compare the list of calls. The last test uses CloudRig, because a channel's counter has to be
 * seen after a real request.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class VcloudEventTests
{
    /// <summary>
    /// Screens of one test share the list, so it shows the order across them: "a:1" is a success on
    /// a, "a!1" an error. The then hook runs after the entry is made and lets a handler change
    /// subscriptions in the middle of a raise.
    /// </summary>
    private sealed class Screen(string name, List<string> calls)
    {
        public Action<string>? then;

        public void Ok(string s)
        {
            calls.Add(name + ":" + s);
            then?.Invoke(s);
        }

        public void Fail(string s) => calls.Add(name + "!" + s);
    }

    [Fact]
    public void Unsubscribing_removes_the_last_equal_handler_and_nothing_else()
    {
        var cloud = new vcloud();
        var calls = new List<string>();
        var a = new Screen("a", calls);
        var a2 = new Screen("a", calls);
        var b = new Screen("b", calls);
        cloud.OnSuccess3 += a.Ok;
        cloud.OnSuccess3 += b.Ok;
        cloud.OnSuccess3 += a.Ok;
        // The handlers are a, b, a; removing the last a leaves a, b. Had the first one gone, the
        // calls would read b, a.
        cloud.OnSuccess3 -= a.Ok;
        // The same method on another object is another handler; a handler never added is no-op.
        cloud.OnSuccess3 -= a2.Ok;
        cloud.OnSuccess3 -= a.Fail;
        cloud.OnError3 -= b.Fail;
        Assert.True(cloud.Raise(3, true, "1"));
        Assert.Equal(["a:1", "b:1"], calls);
        // Raise returns false when nobody is subscribed to the event it picks.
        Assert.False(cloud.Raise(3, false, "x"));
    }

    [Fact]
    public void Raising_calls_everyone_subscribed_at_that_moment_in_order()
    {
        var cloud = new vcloud();
        var calls = new List<string>();
        var a = new Screen("a", calls);
        var b = new Screen("b", calls);
        var c = new Screen("c", calls);
        // a unsubscribes b and itself, and subscribes c, while the event is being raised.
        a.then = _ =>
        {
            cloud.OnSuccess -= b.Ok;
            cloud.OnSuccess -= a.Ok;
            cloud.OnSuccess += c.Ok;
        };
        cloud.OnSuccess += a.Ok;
        cloud.OnSuccess += b.Ok;
        // Runs over the handlers as they stood at the start: b is still called though a has just
        // removed it, and c waits for the second raise.
        cloud.Raise(1, true, "first");
        cloud.Raise(1, true, "second");
        Assert.Equal(["a:first", "b:first", "c:second"], calls);
    }

    [Fact]
    public void A_handler_that_throws_keeps_neither_the_others_nor_the_channel_from_their_reply()
    {
        var log = new DebugLog(null, console: false);
        // Set before the raise, since the exception of a handler ends up in this log.
        AppServices.log = log;
        var cloud = new vcloud();
        var calls = new List<string>();
        var ok = new Screen("ok", calls);
        cloud.OnError5 += _ => throw new InvalidOperationException("boom");
        cloud.OnError5 += ok.Fail;
        Assert.True(cloud.Raise(5, false, "err"));
        Assert.Equal(["ok!err"], calls);
        Assert.Contains(log.Recent(), l => l.StartsWith("error: vcloud handler", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_throwing_handler_still_frees_its_channel()
    {
        await using var rig = await CloudRig.StartAsync();
        var r = new ReplyRecorder(rig.cloud, 3);
        rig.cloud.OnSuccess3 += _ => throw new InvalidOperationException("boom");
        Assert.Equal(0, rig.cloud.Send(3, null, 0, false, "SAY**OKI*z"));
        rig.FramesUntil(() => r.replies.Count > 0, "the reply");
        Assert.Equal("+z", r.last);
        // Freed even though a handler threw, or the send below would return -1.
        Assert.Equal(0, rig.cloud.ingr3);
        Assert.Equal(0, rig.cloud.Send(3, null, 0, false, "SAY**OKI*"));
    }
}
