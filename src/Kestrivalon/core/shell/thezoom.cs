using System.Globalization;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The zoom of one screen: plus and minus buttons, a two-finger pinch, and the reference
/// resolution of each of the screen's canvases kept in the device settings under the name of
/// the screen that was loaded (a screen added on top shares the keys of the one below).
/// </summary>
public sealed class thezoom : Behaviour
{
    // Without bounds a pinch or repeated presses drive a canvas to zero or below (nothing drawn,
    // or drawn mirrored) or make it too small to read; the steps stop at these extents.
    public const double minextent = 200;
    public const double maxextent = 8000;

    /// <summary>The plus button and the pinch zoom in only while a canvas is wider than this.</summary>
    public const double zoominlimit = 400;

    public const double step = 100;

    /// <summary>What a canvas the zoom does not manage gets from <see cref="getcanvasxetents"/>.</summary>
    public static readonly Vector unknownextent = new(800, 600);

    /// <summary>The reference resolution of a screen's own canvas (the window's default size).</summary>
    public static readonly Vector screenreference = new(1280, 800);

    /// <summary>Set by every zoom change; the statistics dashboard reads and clears it.</summary>
    public static bool zoomchanged;

    private readonly DeviceSettings? _settings;
    private bool _loaded;

    public thezoom(string screenname, IEnumerable<ScaledCanvas> canvases, DeviceSettings? settings = null)
    {
        this.screenname = screenname;
        thecanvas.AddRange(canvases);
        _settings = settings;
        name = "thezoom:" + screenname;
    }

    /// <summary>Name in the zoom keys: the loaded screen's, also for a screen added on top.</summary>
    public string screenname { get; }

    /// <summary>The screen's canvases; their order numbers them in the keys.</summary>
    public List<ScaledCanvas> thecanvas { get; } = new();

    /// <summary>The reference resolution last applied to each canvas.</summary>
    public List<Vector> thecanvasextent { get; } = new();

    /// <summary>Shown while exactly two fingers touch the screen.</summary>
    public Control? cache { get; set; }

    public Control? plusbutton { get; private set; }

    public Control? minusbutton { get; private set; }

    /// <summary>Finger positions at the last pinch step (the first two are used).</summary>
    public Vector[] touchzoompos { get; } = new Vector[3];

    public int lasttouchcount { get; private set; }

    /// <summary>1 while a pinch that began with exactly two fingers is followed, else 0.</summary>
    public int zoomtouchphase { get; private set; }

    public TouchInput? touches { get; set; }

    private DeviceSettings settings => _settings ?? AppServices.settings;

    /// <summary>
    /// Gives the screen its zoom (once; a second call only adds canvases): its own canvas first,
    /// then the ones given, with the buttons over the screen.
    /// </summary>
    public static thezoom Attach(Screen screen, params ScaledCanvas[] more)
    {
        var zoom = screen.Find<thezoom>();
        if (zoom is null)
        {
            var root = ScaledCanvas.Of(screen.root) ?? new ScaledCanvas(screen.root, screenreference);
            zoom = new thezoom(ActiveScreenName(screen), [root]);
            // The buttons live in a strip of their own so they never lie over the screen's controls.
            var overlay = ScreenOverlay.Of(screen);
            overlay.ReserveStrip(ZoomWidget.stripwidth);
            zoom.Use(overlay.Add(new ZoomWidget()));
            screen.Add(zoom);
        }
        foreach (var c in more) zoom.addcanvas(c);
        return zoom;
    }

    /// <summary>The name of the screen that was opened by replacement, under any added ones.</summary>
    public static string ActiveScreenName(Screen screen)
    {
        var s = screen;
        while (s.added && s.below is not null) s = s.below;
        return s.name;
    }

    public static string Key(string screenname, int canvas, string axis) =>
        screenname + canvas.ToString(CultureInfo.InvariantCulture) + axis;

    /// <summary>Takes the buttons and the cover of a widget and wires the buttons.</summary>
    public void Use(ZoomWidget widget)
    {
        plusbutton = widget.plusbutton;
        minusbutton = widget.minusbutton;
        cache = widget.cache;
        // The press is handled inside the next frame, like every other change of the zoom.
        widget.plusbutton.Click += (_, _) => InFrame(zoomin);
        widget.minusbutton.Click += (_, _) => InFrame(zoomout);
    }

    /// <summary>Adds a canvas (an editor's); after the start its keys are read at once.</summary>
    public void addcanvas(ScaledCanvas canvas)
    {
        if (thecanvas.Contains(canvas)) return;
        thecanvas.Add(canvas);
        if (!_loaded) return;
        thecanvasextent.Add(canvas.referenceresolution);
        Load(thecanvas.Count - 1);
    }

    public override void Start()
    {
        thecanvasextent.Clear();
        foreach (var c in thecanvas) thecanvasextent.Add(c.referenceresolution);
        loadzoom();
        _loaded = true;
    }

    public override void Update()
    {
        if (touches is null && loop is not null && thecanvas.Count > 0 && TopLevel.GetTopLevel(thecanvas[0].host) is { } top)
            touches = TouchInput.For(top, loop);
        if (touches is null) return;
        Pinch(touches);
    }

    public Vector getcanvasxetents(ScaledCanvas? canvas)
    {
        var i = canvas is null ? -1 : thecanvas.IndexOf(canvas);
        if (i < 0) return unknownextent;
        return i < thecanvasextent.Count ? thecanvasextent[i] : thecanvas[i].referenceresolution;
    }

    public void loadzoom()
    {
        for (var i = 0; i < thecanvas.Count; i++) Load(i);
    }

    public void savezoom()
    {
        for (var i = 0; i < thecanvas.Count; i++)
        {
            var r = thecanvas[i].referenceresolution;
            settings.SetFloat(Key(screenname, i, "zoomx"), r.X);
            settings.SetFloat(Key(screenname, i, "zoomy"), r.Y);
        }
    }

    /// <summary>Plus button: every canvas wider than the limit loses one step in both directions.</summary>
    public void zoomin()
    {
        zoomchanged = true;
        for (var i = 0; i < thecanvas.Count; i++)
        {
            var r = thecanvas[i].referenceresolution;
            if (r.X > zoominlimit) r = Step(r, -step);
            Set(i, r);
        }
        savezoom();
    }

    /// <summary>Minus button: every canvas gains one step in both directions.</summary>
    public void zoomout()
    {
        zoomchanged = true;
        for (var i = 0; i < thecanvas.Count; i++) Set(i, Step(thecanvas[i].referenceresolution, step));
        savezoom();
    }

    /// <summary>Adds delta to both sides, stopping where a side would leave the allowed extents.</summary>
    public static Vector Step(Vector r, double delta)
    {
        if (delta < 0) delta = Math.Min(0, Math.Max(delta, minextent - Math.Min(r.X, r.Y)));
        else delta = Math.Max(0, Math.Min(delta, maxextent - Math.Max(r.X, r.Y)));
        return new Vector(r.X + delta, r.Y + delta);
    }

    private void Pinch(TouchInput input)
    {
        var n = input.count;
        if (n == 0)
        {
            zoomtouchphase = 0;
            Show(cache, false);
        }
        else
        {
            // The buttons go at the first touch: on a touch screen the pinch replaces them.
            Show(plusbutton, false);
            Show(minusbutton, false);
            if (n == 2)
            {
                Show(cache, true);
                var a = input.touches[0];
                var b = input.touches[1];
                if (lasttouchcount < 2)
                {
                    zoomtouchphase = 1;
                    Record(a, b);
                }
                else if (lasttouchcount == 2 && zoomtouchphase == 1 && input.Moving(a) && input.Moving(b))
                {
                    var d0 = (touchzoompos[0] - touchzoompos[1]).Length;
                    var d1 = ((Vector)a.position - (Vector)b.position).Length;
                    if (d0 != 0) PinchStep(d1 / d0);
                    Record(a, b);
                }
            }
            else
            {
                zoomtouchphase = 0;
                Show(cache, false);
            }
        }
        lasttouchcount = n;
    }

    private void PinchStep(double r)
    {
        if (r < 1)
        {
            var grow = step / r;
            for (var i = 0; i < thecanvas.Count; i++) Set(i, Step(thecanvas[i].referenceresolution, grow));
        }
        else if (r > 1)
        {
            var shrink = step * r;
            for (var i = 0; i < thecanvas.Count; i++)
            {
                var c = thecanvas[i].referenceresolution;
                Set(i, c.X > zoominlimit ? Step(c, -shrink) : c);
            }
        }
        else return;
        zoomchanged = true;
        savezoom();
    }

    private void Record(TouchPoint a, TouchPoint b)
    {
        touchzoompos[0] = a.position;
        touchzoompos[1] = b.position;
    }

    private void Load(int i)
    {
        var r = thecanvas[i].referenceresolution;
        var e = new Vector(Read(Key(screenname, i, "zoomx"), r.X), Read(Key(screenname, i, "zoomy"), r.Y));
        Set(i, e);
    }

    private double Read(string key, double fallback)
    {
        if (!settings.HasKey(key)) return fallback;
        var v = settings.GetFloat(key, fallback);
        // A value from an unbounded older zoom is brought back into range rather than applied.
        return double.IsFinite(v) ? Math.Clamp(v, minextent, maxextent) : fallback;
    }

    private void Set(int i, Vector r)
    {
        while (thecanvasextent.Count <= i) thecanvasextent.Add(thecanvas[thecanvasextent.Count].referenceresolution);
        thecanvasextent[i] = r;
        thecanvas[i].referenceresolution = r;
    }

    private void InFrame(Action action)
    {
        if (loop is null) action();
        else loop.Post(() =>
        {
            if (alive) action();
        });
    }

    private static void Show(Control? c, bool visible)
    {
        if (c is not null) c.IsVisible = visible;
    }
}
