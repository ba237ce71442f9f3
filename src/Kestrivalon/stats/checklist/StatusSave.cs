using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// One checklist save (SETSHOWSTAT on channel 4), queued in a <see cref="StatusQueue"/>. At its
/// turn it reads the show's checklist again and applies its change to that text, so a tick
/// saved just before, or made on another device, is kept; a failed read stops it, since a stale
/// copy written back would erase them. A reply that does not say "saved" is read back before
/// anything is told (a lost reply may follow a write the back-end made); the text is never sent
/// twice. The user is told in French of what did not reach the back-end.
/// </summary>
public sealed class StatusSave
{
    public const string failedtext = "Le suivi du spectacle n'a pas été enregistré";
    public const string unreadtext = " : il n'a pas pu être relu avant l'enregistrement (";
    public const string nothingwritten = "). Rien n'a été écrit : recommencez quand le serveur répondra.";
    public const string gonetext = " : le spectacle n'est plus sur le serveur. Les listes vont être rechargées.";
    public const string unknowntext = "Le serveur n'a pas confirmé l'enregistrement du suivi du spectacle et il n'a pas pu être relu (";

    /// <summary>Pauses before each new read of a write whose reply was lost.</summary>
    internal static readonly long[] readbackpausesms = [1_000, 2_000];

    private readonly StatusQueue _queue;
    private readonly vcloud _cloud;
    private readonly Func<string, string> _change;
    private readonly bool _merge;

    internal StatusSave(StatusQueue queue, vcloud cloud, int showid, Func<string, string> change, bool merge, Control? waitpanel, dlgbox? dlg)
    {
        _queue = queue;
        _cloud = cloud;
        this.showid = showid;
        _change = change;
        _merge = merge;
        this.waitpanel = waitpanel;
        this.dlg = dlg;
    }

    public int showid { get; }

    public Control? waitpanel { get; }

    public dlgbox? dlg { get; }

    /// <summary>The task running <see cref="Run"/>; a stopped one leaves the queue.</summary>
    public StepTask? task { get; set; }

    /// <summary>0 while pending, 1 saved, -1 not saved (or not known to be); followed through <see cref="changed"/>.</summary>
    public int result { get; private set; }

    /// <summary>True once a text was sent: false when the back-end already held the change.</summary>
    public bool wrote { get; private set; }

    /// <summary>Raised at the start (0) and at the outcome (1 or -1).</summary>
    public event Action<int>? changed;

    internal string Apply(string status) => _change(status);

    /// <summary>Waits for the saves asked before this one, then saves.</summary>
    public IEnumerator Run()
    {
        Set(0);
        Wait(true);
        while (!_queue.IsFirst(this)) yield return null;
        Wait(true);
        yield return Save();
        _queue.Done(this);
        if (_queue.count == 0) Wait(false);
    }

    private IEnumerator Save()
    {
        var stat = _change(_queue.Held(showid));
        if (_merge)
        {
            var fresh = new FreshStatus(_cloud, showid);
            yield return fresh.Read();
            Wait(true);
            if (fresh.status is not { } text)
            {
                Failed(fresh.failed ? failedtext + unreadtext + fresh.error + nothingwritten : failedtext + gonetext, !fresh.failed);
                yield break;
            }
            _queue.Held(showid, text);
            stat = _change(text);
            if (stat == text)
            {
                Set(1);
                yield break;
            }
        }
        wrote = true;
        var request = new ChannelRequest(_cloud, 4, "onsetstatuserror : ");
        yield return request.Run(() => _cloud.setshowstatus(stat, showid, login.loginowner));
        if (request.result == 1)
        {
            _queue.Held(showid, stat);
            Set(1);
            yield break;
        }
        FreshStatus back;
        for (var attempt = 0; ; attempt++)
        {
            back = new FreshStatus(_cloud, showid);
            yield return back.Read();
            if (!back.failed || attempt == readbackpausesms.Length) break;
            var clock = _cloud.loop!.clock;
            var until = clock.NowMs + readbackpausesms[attempt];
            yield return new WaitUntil(() => clock.NowMs >= until);
        }
        if (back.status is { } held)
        {
            _queue.Held(showid, held);
            if (_change(held) == held)
            {
                AppServices.log.Log("checklist of show " + showid + ": the reply was lost, the back-end holds the change");
                Set(1);
                yield break;
            }
            Failed(failedtext + " (" + request.error + "). Le suivi affiché est celui du serveur.", false);
            yield break;
        }
        Failed(back.failed ? unknowntext + request.error + "). Les listes vont être rechargées." : failedtext + gonetext, true);
    }

    private void Failed(string text, bool reload)
    {
        Set(-1);
        if (reload) statshandoff.pleaserefresh = true;
        dlg?.errbox(text);
    }

    private void Wait(bool on)
    {
        if (waitpanel is not null) waitpanel.IsVisible = on;
    }

    private void Set(int r)
    {
        result = r;
        changed?.Invoke(r);
    }
}
