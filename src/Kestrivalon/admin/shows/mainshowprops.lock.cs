using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Admin.Shows;

// The show's edit lock, for an existing show only: LOCKSHOW at once and every 8 seconds while the
// dialog is open, UNLOCKSHOW on OK and Cancel. Channel 2 hands each reply to every handler
// subscribed at that moment and then forgets them all, so a renewal and a release in flight
// together would each take the other's reply, and a renewal reaching the back-end after the
// release would lock the show again. The editor therefore keeps at most one of its lock
// requests in flight: a release waits for the renewal's answer, and no renewal goes while a
// release is asked.
public partial class mainshowprops
{
    public const long lockrenewms = 8000;

    /// <summary>The back-end's refusal of the lock: another user holds the show.</summary>
    public const string lockrefusal = "*NO2";

    private enum Release
    {
        none,
        onok,
        oncancel,
    }

    private Release _release;
    private bool _unlocksent;
    private bool _lockinflight;
    private bool _lockrefused;
    private bool _cancelraised;

    /// <summary>True from OK or Cancel on an existing show until the back-end answered the release.</summary>
    public bool releasing => _release != Release.none;

    /// <summary>True while a LOCKSHOW of this dialog waits for its answer.</summary>
    public bool lockinflight => _lockinflight;

    /// <summary>Renews the lock when it is due; only on an existing show, and never while a release is asked.</summary>
    public void lockaccesstoshow()
    {
        if (iscreating || _lockrefused || _lockinflight || releasing) return;
        if (now < lastlocktime) return;
        cloud.OnSuccess2 += lockok;
        cloud.OnError2 += lockerr;
        _lockinflight = true;
        cloud.lockashow(login.loginid, theshow.id, login.loginowner);
        lastlocktime = now + lockrenewms;
    }

    public void lockok(string payload)
    {
        UnsubscribeLock();
        _lockinflight = false;
        log.Log("lockok:" + payload);
    }

    public void lockerr(string text)
    {
        UnsubscribeLock();
        _lockinflight = false;
        if (text.Length >= 4 && text.StartsWith(lockrefusal, StringComparison.Ordinal))
        {
            // Another user holds the show: this dialog never had it, so it has nothing to
            // release, and an UNLOCKSHOW now could free the other user's lock.
            _lockrefused = true;
            _release = Release.none;
            if (!_cancelraised)
            {
                _cancelraised = true;
                OnCancel?.Invoke();
            }
            pleasequitok = 0;
            pleasequitcancel = 1;
        }
        log.LogError("lock error:" + text);
    }

    public void unlockaccesstoshowok()
    {
        _release = Release.onok;
        SendReleaseWhenFree();
    }

    public void unlockaccesstoshowcancel()
    {
        _release = Release.oncancel;
        SendReleaseWhenFree();
    }

    public void unlockokok(string payload)
    {
        UnsubscribeUnlockOk();
        ReleaseAnswered();
        log.Log("unlockok:" + payload);
        pleasequitok = 1;
    }

    public void unlockokerr(string text)
    {
        UnsubscribeUnlockOk();
        ReleaseAnswered();
        // The dialog stays open and the renewals go on; OK may be pressed again. Nothing was
        // saved yet (the show goes once the dialog has closed), and the user is told so.
        log.LogError("unlock error:" + text);
        dlg.errbox(SaveFailure.Line(editerrortext, text));
    }

    public void unlockcancelok(string payload)
    {
        UnsubscribeUnlockCancel();
        ReleaseAnswered();
        log.Log("unlockok:" + payload);
        pleasequitcancel = 1;
    }

    public void unlockcancelerr(string text)
    {
        UnsubscribeUnlockCancel();
        ReleaseAnswered();
        log.LogError("unlock error:" + text);
    }

    /// <summary>Sends the asked release once no renewal of this dialog is in flight.</summary>
    private void SendReleaseWhenFree()
    {
        if (!releasing || _unlocksent || _lockinflight) return;
        _unlocksent = true;
        if (_release == Release.onok)
        {
            cloud.OnSuccess2 += unlockokok;
            cloud.OnError2 += unlockokerr;
        }
        else
        {
            cloud.OnSuccess2 += unlockcancelok;
            cloud.OnError2 += unlockcancelerr;
        }
        cloud.unlockashow(login.loginid, theshow.id, login.loginowner);
    }

    private void ReleaseAnswered()
    {
        _release = Release.none;
        _unlocksent = false;
    }

    private void ResetLockState()
    {
        UnsubscribeLocks();
        _release = Release.none;
        _unlocksent = false;
        _lockinflight = false;
        _lockrefused = false;
        _cancelraised = false;
    }

    private void UnsubscribeLock()
    {
        cloud.OnSuccess2 -= lockok;
        cloud.OnError2 -= lockerr;
    }

    private void UnsubscribeUnlockOk()
    {
        cloud.OnSuccess2 -= unlockokok;
        cloud.OnError2 -= unlockokerr;
    }

    private void UnsubscribeUnlockCancel()
    {
        cloud.OnSuccess2 -= unlockcancelok;
        cloud.OnError2 -= unlockcancelerr;
    }

    private void UnsubscribeLocks()
    {
        UnsubscribeLock();
        UnsubscribeUnlockOk();
        UnsubscribeUnlockCancel();
    }
}
