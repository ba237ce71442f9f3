namespace Kestrivalon.Stats;

/// <summary>
/// One day line of the dashboard: the day's date and figures and its tiles (the controls of
/// <see cref="DayLineView"/>), which scroll sideways by themselves when they do not fit, pausing
/// 5 seconds after the line is built or scrolled by hand.
/// </summary>
public sealed class onelineref : DayLineView
{
    public const long selfscrollpausems = 5000;
    public const float selfscrollstep = 0.5f;

    public DayLineView view => this;

    /// <summary>The tiles of this line, in screen order.</summary>
    public List<oneshowitemref> tiles { get; } = new();

    /// <summary>The calendar day of the line's shows.</summary>
    public DateTime day;

    /// <summary>Vertical position under the dashboard's container: 0, -200, -400...</summary>
    public double posy;

    public float maxscrollx;
    public float scrollx;
    public float lastscrollx;
    public bool scrollxsens;
    public long lastmanuscrolltime;

    // Set at each fixed step, seven or eight a frame when idle, but drawn once a frame: each offset
    // given to the scroller went through its bindings and its scroll bar. The scroller takes the last
    // one at the frame's Update, before any input can come, so a move by hand is still seen.
    private float? _pendingx;

    /// <summary>The tile container's horizontal position: minus the scroller's offset.</summary>
    public float containerx
    {
        get => _pendingx ?? (float)-scroller.Offset.X;
        set => _pendingx = value;
    }

    /// <summary>Gives the scroller the position set since the frame began, to the whole unit.</summary>
    public void showscroll()
    {
        if (_pendingx is not { } x) return;
        _pendingx = null;
        // Tiles on whole pixels: their edges and text are drawn without blending across two.
        scroller.Offset = new Vector(Math.Max(0, Math.Round(-x)), 0);
    }

    /// <summary>One self-scroll step; a move by hand of more than 10 units restarts the pause from there.</summary>
    public void selfscroll(long now)
    {
        var x = containerx;
        if (Math.Abs(x - lastscrollx) > 10)
        {
            lastmanuscrolltime = now;
            lastscrollx = x;
            scrollx = -x;
        }
        if (maxscrollx <= 0 || now - lastmanuscrolltime <= selfscrollpausems) return;
        lastscrollx = containerx;
        if (scrollxsens)
        {
            if (scrollx < maxscrollx) scrollx += selfscrollstep;
            else scrollxsens = false;
        }
        else
        {
            if (scrollx > 0) scrollx -= selfscrollstep;
            else scrollxsens = true;
        }
        containerx = -scrollx;
    }
}
