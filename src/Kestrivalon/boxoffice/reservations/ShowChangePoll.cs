using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// Keeps a screen's list of the chosen show's reservations in step with other devices: the show's
/// change counter is asked (GETSHOWDIRTYCOUNT, channel 3) a second after each answer or error, and
/// a counter other than the last one seen asks for a reload, with the wait panel while none was
/// seen since the show was chosen, silently after. A load that failed is asked again after a
/// growing pause. The reservations screen, door scanning and the e-ticket scan panel each own one,
/// driven from their Update with the frame loop's clock.
/// </summary>
public sealed class ShowChangePoll
{
    public const long intervalms = 1000;

    private readonly vcloud _cloud;
    private readonly Func<long> _now;
    private readonly Func<int> _showid;
    private readonly Action<int> _reload;
    private readonly Backoff _loadpause = Backoff.Doubling();
    private long _retryat = -1;
    private int _polledshowid;

    /// <param name="showid">the chosen show's id; below 1 nothing is polled</param>
    /// <param name="reload">asks the owner for a reload: 1 with the wait panel, 2 silently</param>
    /// <param name="firstcount">the counter taken as seen before any answer; -1 makes the first answer load with the wait panel</param>
    public ShowChangePoll(vcloud cloud, Func<long> now, Func<int> showid, Action<int> reload, int firstcount)
    {
        _cloud = cloud;
        _now = now;
        _showid = showid;
        _reload = reload;
        lastcount = firstcount;
    }

    /// <summary>
    /// An answer or an error for a show no longer chosen when it came is not taken for the new
    /// one, and leaves the new show's poll due at once.
    /// </summary>
    public bool skipshowleft { get; init; }

    /// <summary>Whether a poll error goes to the debug log as an error or as a plain line.</summary>
    public bool errorsaserrors { get; init; } = true;

    /// <summary>Clock time (ms) at which the next poll is due.</summary>
    public long dueat;

    /// <summary>The counter of the last answer that changed it.</summary>
    public int lastcount;

    public bool inflight { get; private set; }

    /// <summary>Failed loads in a row since the last good one.</summary>
    public int loadfailures => _loadpause.failures;

    /// <summary>Sends the poll when one is due and none is in flight; a busy channel 3 leaves it for the next frame.</summary>
    public void PollWhenDue()
    {
        var showid = _showid();
        if (showid < 1 || _now() < dueat || inflight) return;
        _cloud.OnSuccess3 += ongetshowdirtycountok;
        _cloud.OnError3 += ongetshowdirtycounterr;
        if (_cloud.getshowdirtycount(login.loginowner, showid) == -1)
        {
            // A poll of another controller of this client is still in flight.
            Unsubscribe();
            return;
        }
        inflight = true;
        _polledshowid = showid;
    }

    public void ongetshowdirtycountok(string payload)
    {
        Unsubscribe();
        inflight = false;
        var parts = payload.Split('*');
        if (!ShowLeft() && parts.Length == 2 && FieldReader.TryReadInt(parts[0], out var c) && c != lastcount)
        {
            _reload(lastcount == -1 ? 1 : 2);
            lastcount = c;
        }
        dueat = NextPoll();
    }

    public void ongetshowdirtycounterr(string text)
    {
        Unsubscribe();
        inflight = false;
        dueat = NextPoll();
        if (errorsaserrors) AppServices.log.LogError("ongetshowdirtycounterr " + text);
        else AppServices.log.Log("ongetshowdirtycounterr " + text);
    }

    private bool ShowLeft() => skipshowleft && _polledshowid != _showid();

    private long NextPoll() => ShowLeft() ? _now() : _now() + intervalms;

    /// <summary>
    /// Asks for the chosen show's reservations (GETRESERVES, channel 1) with the owner's handler
    /// pair; a silent load keeps the wait panel hidden. False when the client refused it: the
    /// handlers are off again.
    /// </summary>
    public bool LoadReserves(bool silent, vcloud._OnSuccess ok, vcloud._OnError err)
    {
        _cloud.OnSuccess += ok;
        _cloud.OnError += err;
        if (silent) _cloud.hidewaitpanel++;
        if (_cloud.getreserves(_showid(), login.loginowner) == 0) return true;
        if (silent) _cloud.hidewaitpanel--;
        _cloud.OnSuccess -= ok;
        _cloud.OnError -= err;
        return false;
    }

    /// <summary>A show was chosen: its counter is not known yet, and it is asked at once.</summary>
    public void Chosen()
    {
        lastcount = -1;
        dueat = _now();
        ClearFailures();
    }

    /// <summary>A load failed: the next try goes after a pause that grows with each failure in a row. Gives the line that says so.</summary>
    public string LoadFailed(string why)
    {
        var pause = _loadpause.Fail();
        _retryat = _now() + pause;
        return RetryLine(why, pause);
    }

    /// <summary>The load came, or its show was left: no try is pending, and the pause starts again from the first.</summary>
    public void ClearFailures()
    {
        _loadpause.Succeed();
        _retryat = -1;
    }

    /// <summary>Once a failed load's pause is over and no other load is asked, asks for a silent one.</summary>
    public void RetryWhenDue(ref int request)
    {
        if (_retryat < 0 || _now() < _retryat || request != 0) return;
        _retryat = -1;
        request = 2;
    }

    /// <summary>The line of a failed load: why, and when the next try goes.</summary>
    public static string RetryLine(string why, long pausems) => why + " : nouvel essai dans " + FieldWriter.Int((int)(pausems / 1000)) + " s.";

    /// <summary>Takes the handlers off the client's events, with the owner's drop.</summary>
    public void Drop() => Unsubscribe();

    private void Unsubscribe()
    {
        _cloud.OnSuccess3 -= ongetshowdirtycountok;
        _cloud.OnError3 -= ongetshowdirtycounterr;
    }
}
