using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

// The frame step: chime, SMS errors, state line, keys, the display user's reload and the three
// tasks' scheduling; the fixed-rate step: zoom, clock, arrow scroll, preset button, self-scroll.
public sealed partial class mainstatsnewv2
{
    public const double arrowstep = 2;

    public override void Update()
    {
        // A line out of the board's view keeps its position for when it comes in: each offset given
        // to a scroller goes through its bindings, its scroll bar and the tiles' arrange.
        var board = _view.contentscroll;
        var (top, bottom) = (board.Offset.Y, board.Offset.Y + board.Viewport.Height);
        foreach (var line in lines)
            if (-line.posy < bottom && -line.posy + lineheight > top) line.showscroll();
        var t = now;
        if (pleaseding)
        {
            pleaseding = false;
            AppServices.sound.Play(AS);
        }
        if (smssender.TakeError() is { } smserror) dlg.errbox("Erreur lors de l'envoi d'un sms " + smserror);
        _view.dirtycounttxt.Text = stateline;
        down = _keys.down;
        up = _keys.up;
        okbutton = readokbutton();
        _view.lastreservesobj.IsVisible = true;
        if (login.loginid == displayuser && t > lastservicerefresh + displayreloadms)
        {
            lastservicerefresh = t;
            statshandoff.pleaserefresh = true;
        }
        UpdateQuotaRows(t);
        Schedule(t);
    }

    protected override void BeforeList(bool reload)
    {
        AppServices.log.Log(reload ? "refreshing1..." : "refreshing2...");
        // The reload asks for the owner's counter itself: a poll still waiting on channel 3 goes.
        GiveUpPoll();
    }

    public override void FixedUpdate()
    {
        if (thezoom.zoomchanged)
        {
            thezoom.zoomchanged = false;
            statshandoff.pleaserefresh = true;
            return;
        }
        _view.curdt.Text = StatsTime.Now.ToString(ScreenFormats.DayTimeMs, french);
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
