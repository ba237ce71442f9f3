/*
 * Drives the show editor headlessly through the life of its edit lock on show 42: taken on
 * opening, renewed, lost to another user, released on OK. Each test builds its own ShowEditorHost,
 * loads the shows before opening the editor, then moves the app's clock by frames and checks which
 * requests were sent and who holds the lock. A second vcloud on the same screen plays a rival
 * user. The server can be told to fail or hold one request word, which sets up the failure and
 * late-answer cases.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class ShowEditorLockTests
{
    /// <summary>
    /// Must differ from 7, the user in the editor's own requests, so that Holder tells the two
    /// apart; Holder gives 0 when nobody has the lock.
    /// </summary>
    private const int other = 9;

    /// <summary>Another user's device asking for the show's lock; its answer ("ok" or the error text).</summary>
    private static string OtherUserLocks(ShowEditorHost host, vcloud device)
    {
        // Null means no answer yet. The handlers are attached before the request goes out and stay
        // on the device, but those of an earlier call write only to that call's own local.
        string? answer = null;
        device.OnSuccess2 += _ => answer = "ok";
        device.OnError2 += t => answer = t;
        device.lockashow(other, ShowEditorHost.showid, ShowEditorHost.owner);
        host.app.FramesUntil(() => answer is not null, what: "other user's lock answered");
        return answer!;
    }

    [AvaloniaFact]
    public void The_lock_is_renewed_every_8_seconds_and_no_other_user_gets_the_show_meanwhile()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        var device = host.screen.Add(new vcloud());
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        // The request being sent is not enough: the holder is certain only once the answer has
        // cleared lockinflight.
        host.app.FramesUntil(() => host.Sent("LOCKSHOW").Count() == 1 && !e.lockinflight, what: "first lock");
        Assert.Equal(7, host.Holder(42));

        // Up to 0.1 s before the 8 seconds: no renewal yet.
        var left = e.lastlocktime - host.app.clock.NowMs;
        // The difference is positive, so lastlocktime is the moment the next renewal is due. With
        // 7900 ms left, the next frame jumps 7800 and leaves exactly 100.
        Assert.InRange(left, 7000, 8000);
        host.app.Frame(1, left - 100);
        // Passes of 0 ms let a premature request show itself without using up the last 100 ms.
        host.Settle(10, ms: 0);
        Assert.Single(host.Sent("LOCKSHOW"));
        host.app.Frame(1, 100);
        host.app.FramesUntil(() => host.Sent("LOCKSHOW").Count() == 2, what: "renewal after 8 s");

        // A minute, three times the back-end's time-out: the lock never lapses, another user never gets it.
        for (var step = 0; step < 6; step++)
        {
            host.Seconds(10);
            Assert.Equal(7, host.Holder(42));
            Assert.StartsWith("*NO2", OtherUserLocks(host, device));
        }
        // Filtered on user 7's text, because the rival's attempts are LOCKSHOW requests too. Two
        // were sent before the loop, and 60 s at one per 8 s adds 7 or 8, hence 9 or 10.
        Assert.InRange(host.Sent("LOCKSHOW").Count(r => r.text == "LOCKSHOW*1*7*42"), 9, 10);
        Assert.DoesNotContain(host.app.log.Recent(), l => l.Contains("lock error:"));

        host.WaitLoaded();
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");
        Assert.Equal(0, host.Holder(42));
        Assert.Equal("ok", OtherUserLocks(host, device));
        Assert.Equal(other, host.Holder(42));
    }

    [AvaloniaFact]
    public void Another_users_lock_closes_the_editor_as_Cancel_without_releasing_that_lock()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        var device = host.screen.Add(new vcloud());
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        host.WaitLoaded();
        Assert.Equal(7, host.Holder(42));

        // The renewals do not get through for longer than the back-end keeps a lock: only logged.
        host.server.SetFault("LOCKSHOW", BackendFault.Unreachable());
        // A minute being three time-outs, a lock lasts 20 s; after 24 s without a renewal it has
        // lapsed. An unreachable back-end is no refusal, so the editor stays open.
        host.Seconds(24);
        Assert.True(e.view.IsVisible);
        Assert.Contains(host.app.log.Recent(), l => l.Contains("lock error:err"));
        Assert.Equal(0, host.Holder(42));
        // Cleared before the rival asks, since its request uses the same word and would meet the
        // same fault.
        host.server.ClearFault("LOCKSHOW");
        Assert.Equal("ok", OtherUserLocks(host, device));

        // Within 8 s the next renewal gets through and is refused with *NO2, which is what closes
        // the editor.
        host.Seconds(8);
        host.app.FramesUntil(() => host.events.Count > 0, what: "editor told the lock is gone");
        Assert.Equal(["cancel"], host.events);
        host.app.FramesUntil(() => !e.view.IsVisible, what: "editor closed");
        Assert.True(host.reservationsview.IsVisible);
        Assert.Contains(host.app.log.Recent(), l => l.Contains("lock error:[réponse LOCKSHOW : ") && l.Contains("« *NO2"));
        Assert.Empty(host.Sent("UNLOCKSHOW"));
        Assert.Empty(host.Sent("UPDATESHOW4"));
        Assert.Equal(other, host.Holder(42));

        // While the other user holds it, the host does not open the editor again.
        host.Edit();
        Assert.Equal("L'utilisateur paul@lumavert.example est en train de modifier les propriétés de ce spectacle. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées.",
            host.lockedbox);
        Assert.False(e.view.IsVisible);

        // Closed: no renewal goes any more.
        var ours = host.Sent("LOCKSHOW").Count(r => r.text == "LOCKSHOW*1*7*42");
        host.Seconds(20);
        host.Settle(5);
        Assert.Equal(ours, host.Sent("LOCKSHOW").Count(r => r.text == "LOCKSHOW*1*7*42"));
    }

    [AvaloniaFact]
    public void A_late_renewal_is_not_taken_for_the_release_and_does_not_lock_the_show_again()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        var device = host.screen.Add(new vcloud());
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        host.WaitLoaded();
        // The first lock must be answered before the hold is set, otherwise its answer could be
        // the one held up.
        host.app.FramesUntil(() => !e.lockinflight, what: "first lock");

        // A renewal goes out and its answer is held up.
        host.server.Hold("LOCKSHOW");
        // At most 8000 ms remain until the renewal, so a single jump of that size makes it due.
        host.app.Frame(1, 8000);
        host.app.FramesUntil(() => host.Sent("LOCKSHOW").Count() == 2, what: "renewal sent");
        Assert.True(e.lockinflight);
        host.app.Click("okbutton");
        Assert.True(e.releasing);
        host.Settle();
        // The release waits for the renewal's answer: nothing is released or closed yet.
        Assert.Empty(host.Sent("UNLOCKSHOW"));
        Assert.True(e.view.IsVisible);
        Assert.Empty(host.events);

        host.server.Release("LOCKSHOW");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");
        Assert.Equal(["ok"], host.events);
        var words = host.server.requests.Select(r => r.word).Where(w => w is "LOCKSHOW" or "UNLOCKSHOW" or "UPDATESHOW4").ToList();
        // The order is the point: the release goes out only after the held renewal is answered,
        // and the save only after the release. Had the release overtaken the renewal, the renewal
        // could have locked the show again.
        Assert.Equal(["LOCKSHOW", "LOCKSHOW", "UNLOCKSHOW", "UPDATESHOW4"], words);
        Assert.Equal(0, host.Holder(42));

        // No renewal after the release: the show stays free for others.
        for (var i = 0; i < 30; i++) host.app.Frame(1, 1000);
        host.Settle(5);
        // Checked before the rival asks, because this count is unfiltered and would include its
        // request.
        Assert.Equal(2, host.Sent("LOCKSHOW").Count());
        Assert.Equal(0, host.Holder(42));
        Assert.Equal("ok", OtherUserLocks(host, device));
    }

    [AvaloniaFact]
    public void A_failed_release_keeps_the_editor_open_with_its_lock_renewed_and_OK_may_be_pressed_again()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        host.WaitLoaded();
        // Only the release fails; renewals still get through, which the later check on the holder
        // relies on.
        host.server.SetFault("UNLOCKSHOW", BackendFault.Unreachable());
        host.app.Click("okbutton");
        // The flag falls on a failed answer as well, which lets OK start a new release.
        host.app.FramesUntil(() => !e.releasing, what: "release answered");
        Assert.Contains(host.app.log.Recent(), l => l.Contains("unlock error:err"));
        Assert.True(e.view.IsVisible);
        Assert.Empty(host.events);
        Assert.Equal(SaveFailure.Line(Kestrivalon.Admin.Shows.mainshowprops.editerrortext, "err"), host.dlg.errdlgtxt.Text);
        host.app.Click("errok");

        var renewals = host.Sent("LOCKSHOW").Count();
        // One second more than the renewal period, so at least one renewal must have gone out
        // since the count.
        host.Seconds(9);
        Assert.True(host.Sent("LOCKSHOW").Count() > renewals);
        Assert.Equal(7, host.Holder(42));

        host.server.ClearFault("UNLOCKSHOW");
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");
        Assert.Equal(["ok"], host.events);
        Assert.Equal(0, host.Holder(42));
    }
}
