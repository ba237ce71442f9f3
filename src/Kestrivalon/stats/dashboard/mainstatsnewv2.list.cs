/*
 * Turns the three text filters, the mode choice and the two date bounds into rows of show tiles,
 * one row per day. BeginList reads the dates and empties the screen, ListLoaded then builds the
 * rows from cloud.v_shows, and ListFailed shows the error with the wait before the next try. The
 * rows collect in lines, whose count also sets where the next row goes, so the old rows must be
 * gone before buildlines runs. The figures task later writes its amounts and seat counts into
 * these same rows and tiles.
 */
using System.Collections;
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

// The list task's own part (the loads are StatsTasks'): the window read from the filters, then
// the day lines and tiles of the period.
public sealed partial class mainstatsnewv2
{
    public const double tilewidth = ShowTileView.width;

    public override IEnumerator refresh() => ListTask();

    /// <summary>
    /// An empty or unreadable bound becomes the lowest or highest date, so that side of the window
    /// stays open.
    /// </summary>
    protected override (DateTime start, DateTime end) BeginList()
    {
        var start = ReadDate(_view.startdatefilter.Text, DateTime.MinValue);
        var end = ReadDate(_view.enddatefilter.Text, DateTime.MaxValue);
        RemoveLines();
        return (start, end);
    }

    protected override void ListLoaded(DateTime start, DateTime end)
    {
        buildlines(start, end);
        _view.content.Height = lineheight * lines.Count;
        _view.listerror.IsVisible = false;
    }

    /// <summary>A date filter's text read in French; empty or unreadable gives <paramref name="fallback"/> (no bound).</summary>
    internal static DateTime ReadDate(string? text, DateTime fallback) =>
        !string.IsNullOrWhiteSpace(text) && DateTime.TryParse(text, french, DateTimeStyles.AllowWhiteSpaces, out var d) ? d : fallback;

    /// <summary>
    /// Whole seconds, rounded down: a pause of 2500 ms reads "2 s".
    /// </summary>
    protected override void ListFailed(string message, long pausems)
    {
        _view.listerror.Text = message + " : nouvel essai dans " + (pausems / 1000).ToString(CultureInfo.InvariantCulture) + " s.";
        _view.listerror.IsVisible = true;
    }

    /// <summary>
    /// A refusal to clear the controls is only logged, and lines is emptied all the same, so the
    /// next row starts again at the top.
    /// </summary>
    private void RemoveLines()
    {
        try
        {
            _view.content.Children.Clear();
        }
        catch (InvalidOperationException e)
        {
            AppServices.log.Log("day lines: " + e.Message);
        }
        lines.Clear();
    }

    /// <summary>Width the tiles of a line can use: the container's width less the date column.</summary>
    private double visiblewidth
    {
        // Never negative: a container narrower than the date column gives 0.
        get
        {
            var w = _view.contentscroll.Bounds.Width;
            if (w <= 0) w = referencewidth;
            return Math.Max(0, w - DayLineView.datewidth);
        }
    }

    // Before the first layout the screen's reference width stands in.
    private const double referencewidth = 1280;

    /// <summary>One day line per calendar day of the listed shows, one tile per listed show, in list order.</summary>
    public void buildlines(DateTime start, DateTime end)
    {
        // Index 0, or -1 when nothing is selected, lets shows of every mode through.
        var mode = _view.modefilter.SelectedIndex;
        var name = _view.showfilter.Text ?? "";
        var roomtext = _view.roomfilter.Text ?? "";
        var listed = new List<int>();
        for (var i = 0; i < cloud.v_shows.Count; i++)
        {
            var s = cloud.v_shows[i];
            if (mode > 0 && s.mode != mode) continue;
            if (s.dt < start || s.dt > end) continue;
            if (name.Length > 0 && !s.showname.Contains(name, StringComparison.OrdinalIgnoreCase)) continue;
            // A show whose room is not loaded has no short name: no room filter matches it.
            if (roomtext.Length > 0)
            {
                var rp = cloud.getroomposfromid(s.room);
                if (rp < 0 || !cloud.v_rooms[rp].shortname.Contains(roomtext, StringComparison.OrdinalIgnoreCase)) continue;
            }
            listed.Add(i);
        }
        // Clock and width are read once, so all tiles are judged against the same moment and all
        // rows share one width.
        var clock = StatsTime.Now;
        var t = now;
        var width = visiblewidth;
        var editor = ms.haseditor;
        var canclose = vcloud.checkstatus(login.loginstatus, allrights);
        onelineref? line = null;
        for (var k = 0; k < listed.Count; k++)
        {
            var pos = listed[k];
            var s = cloud.v_shows[pos];
            // Only the row just built is compared, so the shows of a day must be adjacent in
            // cloud.v_shows; a day met again later would get a second row.
            if (line is null || line.day != s.dt.Date)
            {
                // Length of the run of same-day shows from k on: for days 3, 3, 3, 4 it is 3 at k
                // = 0, then 1 at k = 3.
                var n = listed.Skip(k).TakeWhile(p => cloud.v_shows[p].dt.Date == s.dt.Date).Count();
                line = NewLine(s.dt, n, clock, t, width);
            }
            var tile = showitemmodel();
            line.content.Children.Add(tile.view);
            line.tiles.Add(tile);
            filltile(tile, pos, s, clock, canclose, editor);
        }
    }

    private onelineref NewLine(DateTime dt, int n, DateTime clock, long t, double width)
    {
        var line = linemodel();
        line.day = dt.Date;
        // Taken before the row joins lines: the third row sees a count of 2 and sits two line
        // heights down, with posy the same distance negated.
        line.posy = -lineheight * lines.Count;
        Canvas.SetTop(line.view, lineheight * lines.Count);
        line.view.Width = width + DayLineView.datewidth;
        line.view.IsVisible = true;
        line.date.Text = dt.ToString(ScreenFormats.WeekdayDayMonth, french);
        // Decided by the day's first listed show: once that one has begun, the date keeps its
        // default background.
        if (dt >= clock) line.view.datebackground.Background = Tint.Brush(Tokens.DateAhead);
        line.content.Width = tilewidth * n;
        // The part of the tiles that overflows the visible width; 0 when they all fit, so the row
        // has nothing to scroll.
        line.maxscrollx = (float)Math.Max(0, tilewidth * n - width);
        line.lastmanuscrolltime = t;
        _view.content.Children.Add(line.view);
        lines.Add(line);
        return line;
    }

    private void filltile(oneshowitemref tile, int pos, vcloud.v_show s, DateTime clock, bool canclose, bool editor)
    {
        var past = s.dt < clock;
        var closed = s.closed != DateTime.MinValue;
        // A past show not yet closed keeps the tile's default background.
        if (!past) tile.view.Background = Tint.Brush(Tokens.TileAhead);
        else if (closed) tile.view.Background = Tint.Brush(Tokens.TileClosed);
        tile.view.IsVisible = true;
        // An index into cloud.v_shows, good only while that list keeps its order; showid is what
        // the figures task uses to find the show.
        tile.pos = pos;
        tile.showname.Text = s.showname;
        showquotas(tile, s.quotawix, s.quotawixr, s.quotabr, s.quotadibi, s.quotatof, s.quotattac, s.quotatnet);
        tile.room.Text = cloud.getshortroomname(s.room);
        tile.hour.Text = s.dt.ToString(ScreenFormats.ShortMinute, french);
        tile.showid = s.id;
        tile.dirtycount = s.dirtycount;
        tile.ms = ms;
        tile.msn = this;
        tile.quotaaction = clickonquotas;
        tile.closeable = canclose && past && !closed;
        var status = s.status ?? "";
        // The match on "cachet" is case-sensitive, and any other non-empty status counts as
        // "co-réa".
        var (type, colour) = status.Length == 0 ? ("non défini", Tokens.StateUnknown) : status.Contains("cachet", StringComparison.Ordinal) ? ("prod", Tokens.TypeProd) : ("co-réa", Tokens.TypeCoRea);
        tile.typestatus.Text = type;
        tile.typestatus.Foreground = Tint.Brush(colour);
        var lights = TileLights.Read(status, s.peoples, s.dt, clock);
        for (var i = 0; i < tile.statimgs.Length; i++)
        {
            tile.statimgs[i].IsVisible = lights is not null;
            // Without lights all the images are hidden; a single missing colour leaves its image
            // visible with the background it had.
            if (lights?[i] is { } c) tile.statimgs[i].Background = Tint.Brush(c);
        }
        tile.showbuttons(editor);
    }
}
