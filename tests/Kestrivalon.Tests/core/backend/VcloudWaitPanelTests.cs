/*
 * Checks two behaviours of vcloud against a loopback server started by CloudRig: when the wait
 * panel shows, and what happens when two channel 1 requests overlap. Each test sends a request,
 * then pumps frames until a ReplyRecorder holds the reply, and only then looks at the state the
 * reply left behind.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class VcloudWaitPanelTests
{
    [AvaloniaFact]
    public async Task The_wait_panel_shows_during_channel_1_requests_unless_hidden_and_hides_at_every_reply()
    {
        await using var rig = await CloudRig.StartAsync();
        var cloud = rig.cloud;
        var panel = new Border { IsVisible = false };
        cloud.waitpanel = panel;
        cloud.hidewaitpanel = 2;

        bool VisibleWhileInFlight()
        {
            // Holding the reply keeps the request in flight, so the panel can be read between Send
            // and the answer. The recorder must exist before Send or the reply could go
            // unrecorded.
            rig.server.Hold("WAIT");
            var r = new ReplyRecorder(cloud, 1);
            Assert.Equal(0, cloud.Send(1, "A", 1, false, "WAIT**OKI*"));
            var shown = panel.IsVisible;
            rig.server.Release("WAIT");
            rig.FramesUntil(() => r.replies.Count > 0, "the reply");
            Assert.False(panel.IsVisible);
            return shown;
        }

        Assert.False(VisibleWhileInFlight());
        // Each channel 1 request uses up one unit of hidewaitpanel: 2, then 1, then 0, and the
        // third request shows the panel.
        Assert.Equal(1, cloud.hidewaitpanel);
        Assert.False(VisibleWhileInFlight());
        Assert.Equal(0, cloud.hidewaitpanel);
        Assert.True(VisibleWhileInFlight());

        // Another channel never touches it; a channel-1 reply hides it whoever showed it.
        panel.IsVisible = true;
        var other = new ReplyRecorder(cloud, 3);
        cloud.Send(3, null, 0, false, "SAY**OKI*");
        rig.FramesUntil(() => other.replies.Count > 0, "channel 3 reply");
        Assert.True(panel.IsVisible);
        // With 1 here the send leaves the panel alone, so the change seen below comes from the
        // reply.
        cloud.hidewaitpanel = 1;
        var r1 = new ReplyRecorder(cloud, 1);
        cloud.Send(1, "A", 1, false, "SAY**OKI*");
        rig.FramesUntil(() => r1.replies.Count > 0, "channel 1 reply");
        Assert.False(panel.IsVisible);
    }

    [Fact]
    public async Task A_channel_1_task_started_beside_another_logs_inGR_and_still_goes()
    {
        await using var rig = await CloudRig.StartAsync();
        var r = new ReplyRecorder(rig.cloud, 1);
        rig.cloud.GetRequest(rig.server.endpoint + "?r=" + Kestrivalon.Core.Backend.vcloud.CryptString("SAY**OKI*1"));
        rig.cloud.GetRequest(rig.server.endpoint, Kestrivalon.Core.Backend.vcloud.CryptString("SAY**OKI*2"));
        Assert.Contains("error: inGR!", rig.log.Recent());
        rig.ServerSaw(2);
        rig.FramesUntil(() => rig.cloud.inGR == 0 && r.replies.Count > 0, "replies");
        Assert.Equal(2, rig.server.requests.Count);
        // The overload taking a separate body posts it; the other puts it in the query.
        Assert.Equal("?gz=1", rig.server.requests.Single(q => q.verb == "POST").query);
    }
}
