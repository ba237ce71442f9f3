using System.Globalization;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

// The frame step: chime, SMS errors, state line, keys, the display user's reload and the three
// tasks' scheduler; the fixed-rate step: zoom, clock, arrow scroll, preset button, self-scroll.
public sealed partial class mainstatsnewv2
{
    public const double arrowstep = 2;

    /// <summary>The last reload request this view honoured (the list view honours the same ones).</summary>
    public long reloadseen;

    public override void Update()
    {
        foreach (var line in lines) line.showscroll();
        var t = now;
        if (pleaseding)
        {
            pleaseding = false;
            AppServices.sound.Play(AS);
        }
        if (smssender.TakeError() is { } smserror) dlg.errbox("Erreur lors de l'envoi d'un sms " + smserror);
        _view.dirtycounttxt.Text = string.Join(" ", new long[] { godirtycount, odirtycount, showliststat, resaliststat, scanstat, lastscantime, lastscantimelaunched, dirtycount }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)));
        down = _down;
        up = _up;
        okbutton = readokbutton();
        _view.lastreservesobj.IsVisible = true;
        if (login.loginid == displayuser && t > lastservicerefresh + displayreloadms)
        {
            lastservicerefresh = t;
            statshandoff.pleaserefresh = true;
        }
        UpdateQuotaRows(t);
        ScheduleList(t);
        if (showliststat == 2) ScheduleFigures(t);
        if (t >= lastscantimelaunched + pollspacingms && showliststat == 2 && resaliststat == 2) SchedulePoll(t);
    }

    private void ScheduleList(long t)
    {
        if (showliststat == 2 && resaliststat == 2 && statshandoff.honour(ref reloadseen))
        {
            AppServices.log.Log("refreshing1...");
            scanstat = showliststat = resaliststat = 0;
            StartList();
            return;
        }
        if (showliststat == 1)
        {
            if (t >= lastrefreshtime + giveupms)
            {
                GiveUpList();
                showliststat = 0;
            }
        }
        else if (showliststat <= 0)
        {
            // After a failure the next try waits a little longer each time.
            if (showliststat == -1 && t < listretryat) return;
            AppServices.log.Log("refreshing2...");
            StartList();
        }
    }

    private void StartList()
    {
        // The reload asks for the owner's counter itself: a poll still waiting on channel 3 goes.
        GiveUpPoll();
        showliststat = 1;
        _listtask = StartCoroutine(refresh());
    }

    private void ScheduleFigures(long t)
    {
        if (resaliststat == 1)
        {
            if (t >= lastrefreshtime2 + giveupms)
            {
                GiveUpFigures();
                resaliststat = 0;
            }
        }
        else if (resaliststat <= 0)
        {
            resaliststat = 1;
            _figurestask = StartCoroutine(refresh2());
        }
    }

    private void SchedulePoll(long t)
    {
        if (scanstat is 0 or 2)
        {
            lastscantimelaunched = t;
            scanstat = 1;
            _polltask = StartCoroutine(scan());
        }
        else if (scanstat == 1 && t >= lastscantime + giveupms)
        {
            GiveUpPoll();
            scanstat = 0;
        }
    }

    public override void FixedUpdate()
    {
        if (thezoom.zoomchanged)
        {
            thezoom.zoomchanged = false;
            statshandoff.pleaserefresh = true;
            return;
        }
        _view.curdt.Text = StatsTime.Now.ToString("dd/MM/yyyy HH:mm:ss.fff", french);
        var scroll = _view.contentscroll;
        if (down) scroll.Offset = scroll.Offset.WithY(scroll.Offset.Y + arrowstep);
        if (up) scroll.Offset = scroll.Offset.WithY(Math.Max(0, scroll.Offset.Y - arrowstep));
        if (okbutton && !lokbutton)
        {
            var next = _view.predefdd.SelectedIndex + 1;
            _view.predefdd.SelectedIndex = next >= _view.predefdd.ItemCount ? 0 : next;
        }
        lokbutton = okbutton;
        var t = now;
        foreach (var line in lines) line.selfscroll(t);
    }
}
