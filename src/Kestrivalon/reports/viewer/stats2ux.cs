using System.Globalization;
using System.Text;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.Reports;

/// <summary>
/// The report viewer: a toolbar (search, hit arrows, copy, export, line count), a text area that
/// gives labels only to the lines in view, its own scroll bars, and the progress card of a run.
/// The period picker of the two date fields lives in the same class (stats2ux.picker.cs).
/// </summary>
public sealed partial class stats2ux : Behaviour
{
    public const float TOOLBAR = 30;
    public const string DATEFORMAT = ScreenFormats.DayTime;
    public static readonly CultureInfo FR = ScreenFormats.French;

    public static readonly Color ACCENT = Color.FromRgb(47, 111, 222);
    public static readonly Color ACCENTSOFT = Color.FromRgb(220, 232, 251);
    public static readonly Color PANEL = Color.FromRgb(255, 255, 255);
    public static readonly Color BORDER = Color.FromRgb(184, 192, 204);
    public static readonly Color INK = Color.FromRgb(31, 41, 55);
    public static readonly Color MUTED = Color.FromRgb(138, 148, 163);
    public static readonly Color BADFIELD = Color.FromRgb(255, 217, 217);
    private static readonly Color TOOLBARBG = Color.FromRgb(243, 245, 249);
    private static readonly Color PROGRESSTRACK = Color.FromRgb(221, 227, 236);
    private static readonly Color BARTRACK = Color.FromRgb(238, 240, 244);
    private static readonly Color BARHANDLE = Color.FromRgb(169, 179, 194);
    private static readonly Color HITCOLOR = Color.FromArgb(115, 255, 217, 51);
    private static readonly Color HOVERTINT = Color.FromRgb(219, 232, 250);
    private static readonly Color PRESSTINT = Color.FromRgb(184, 209, 245);

    /// <summary>The local date and time; tests fix it.</summary>
    public static Func<DateTime> now { get; set; } = () => DateTime.Now;

    /// <summary>Whether the device is touch-first or mobile (larger scroll bars); tests fix it.</summary>
    public static Func<bool> touchdevice { get; set; } = () => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public bool ready { get; private set; }
    public IReportScreen? owner { get; private set; }
    public Rect canvasrt => owner?.canvas.Bounds ?? default;
    public FontFamily uifont { get; private set; } = FontFamily.Default;
    public FontFamily reportfont { get; private set; } = FontFamily.Default;
    public float reportfontsize { get; private set; } = 14;
    public IBrush reportcolor { get; private set; } = Brushes.Black;

    public Panel? viewroot { get; private set; }
    public Canvas? viewport { get; private set; }
    public Canvas? content { get; private set; }
    public Border? hitbar { get; private set; }
    public Panel? scroll { get; private set; }
    public TextBox? searchbox { get; private set; }
    public TextBlock? infolabel { get; private set; }

    /// <summary>What the last export came to, on a line of its own under the toolbar: a path is too long for the toolbar.</summary>
    public TextBlock? exportlabel { get; private set; }
    public TextBlock? hitlabel { get; private set; }
    public readonly List<RichTextLabel> rows = new();
    public string[] lines { get; private set; } = Array.Empty<string>();
    public string[] plain { get; private set; } = Array.Empty<string>();
    public string fulltext { get; private set; } = "";
    public float lineh { get; private set; } = 18;
    public float charw { get; private set; } = 8;
    private double lastviewh = -1;
    private double lastvieww = -1;
    private bool viewdirty;
    public readonly List<int> hits = new();
    public int hitpos { get; private set; } = -1;
    public float BAR { get; private set; } = 22;
    public float MINHANDLE { get; private set; } = 56;
    public Panel? vbar { get; private set; }
    public Panel? hbar { get; private set; }
    public Panel? vbarrt => vbar;
    public Panel? hbarrt => hbar;
    public Panel? progresscard { get; private set; }
    public Border? progressfill { get; private set; }
    public Panel? progressline { get; private set; }
    public TextBlock? progresslabel { get; private set; }
    public TextBlock? progresspct { get; private set; }
    private Border? _cardfill;
    private Border? _cardtrack;
    private Border? _vhandle, _hhandle;

    // Scroll offsets from the content's top-left, in canvas units.
    private double _scrollx, _scrolly;
    private double _textwidth;
    private Point? _drag;
    private bool _escape;

    /// <summary>Size of each bar's handle (0.02 to 1) and its value, as last brought up to date.</summary>
    public double vhandle { get; private set; } = 1;
    public double hhandle { get; private set; } = 1;
    public double vvalue { get; private set; } = 1;
    public double hvalue { get; private set; }

    public double scrolltop => _scrolly;
    public double scrollleft => _scrollx;

    /// <summary>
    /// Raised when a hooked date field's editing ends (focus leaves it, Return, or the picker
    /// wrote into it), with the field and its text; the screen runs its report from here.
    /// </summary>
    public event Action<TextBox, string>? onendedit;

    public void init(IReportScreen o)
    {
        owner = o;
        uifont = o.startdatefilter.FontFamily;
        reportfont = o.results.FontFamily;
        reportfontsize = o.results.FontSize > 1 ? (float)o.results.FontSize : 14;
        reportcolor = o.results.Foreground ?? Brushes.Black;
        buildviewer();
        daybuttons = new uibutton[42];
        hookdatefield(o.startdatefilter, false);
        hookdatefield(o.enddatefilter, true);
        ready = true;
    }

    // ---- element builders ----

    public static T mkrect<T>(string name, Panel parent) where T : Control, new()
    {
        var c = new T { Name = name };
        parent.Children.Add(c);
        return c;
    }

    public static Panel mkrect(string name, Panel parent) => mkrect<Panel>(name, parent);

    public static T place<T>(T rt, double x, double y, double w, double h) where T : Control
    {
        if (rt.Parent is Canvas)
        {
            Canvas.SetLeft(rt, x);
            Canvas.SetTop(rt, y);
        }
        else
        {
            rt.HorizontalAlignment = HorizontalAlignment.Left;
            rt.VerticalAlignment = VerticalAlignment.Top;
            rt.Margin = new Thickness(x, y, 0, 0);
        }
        rt.Width = w;
        rt.Height = h;
        middle(rt, h);
        return rt;
    }

    // A text block has no vertical alignment of its own text: centre its line by padding.
    private static void middle(Control rt, double h)
    {
        if (rt is TextBlock { VerticalAlignment: VerticalAlignment.Center or VerticalAlignment.Top } l)
            l.Padding = new Thickness(l.Padding.Left, Math.Max(0, (h - l.FontSize * 1.25) / 2), l.Padding.Right, 0);
    }

    /// <summary>Places at the parent's top-right corner, dx left and dy down.</summary>
    public static T placeright<T>(T rt, double dx, double dy, double w, double h) where T : Control
    {
        rt.HorizontalAlignment = HorizontalAlignment.Right;
        rt.VerticalAlignment = VerticalAlignment.Top;
        rt.Margin = new Thickness(0, dy, dx, 0);
        rt.Width = w;
        rt.Height = h;
        middle(rt, h);
        return rt;
    }

    public static T stretch<T>(T rt, double left, double top, double right, double bottom) where T : Control
    {
        rt.HorizontalAlignment = HorizontalAlignment.Stretch;
        rt.VerticalAlignment = VerticalAlignment.Stretch;
        rt.Margin = new Thickness(left, top, right, bottom);
        rt.Width = double.NaN;
        rt.Height = double.NaN;
        return rt;
    }

    /// <summary>A 1-unit outline, offset one unit right and one down.</summary>
    public static void frame(Control go, Color col)
    {
        go.Effect = null;
        if (go is Border b)
        {
            b.BorderBrush = new SolidColorBrush(col);
            b.BorderThickness = new Thickness(1);
            return;
        }
        if (go is Panel p)
        {
            var outline = new Border
            {
                Name = "outline",
                BorderBrush = new SolidColorBrush(col),
                BorderThickness = new Thickness(1),
                IsHitTestVisible = false,
                Margin = new Thickness(1, 1, -1, -1),
            };
            p.Children.Add(outline);
        }
    }

    public TextBlock mklabel(Panel parent, string txt, double size, Color col, TextAlignment align, FontWeight weight = FontWeight.Normal, FontStyle style = FontStyle.Normal, VerticalAlignment valign = VerticalAlignment.Center, string name = "label")
    {
        var l = new TextBlock
        {
            Name = name,
            Text = txt,
            FontFamily = uifont,
            FontSize = size,
            FontWeight = weight,
            FontStyle = style,
            Foreground = new SolidColorBrush(col),
            TextAlignment = align,
            VerticalAlignment = valign,
            IsHitTestVisible = false,
            TextWrapping = TextWrapping.NoWrap,
            ClipToBounds = false,
        };
        parent.Children.Add(l);
        return l;
    }

    public uibutton mkbutton(Panel parent, string txt, Action onclick, double fontsize, string? name = null)
    {
        var b = new TintButton
        {
            Name = name ?? "btn " + txt,
            normal = Colors.White,
            selected = Colors.White,
            hover = HOVERTINT,
            pressed = PRESSTINT,
            onclick = onclick,
            Transitions = null,
        };
        b.Repaint();
        parent.Children.Add(b);
        var inner = new Panel();
        b.Child = inner;
        var label = mklabel(inner, txt, fontsize, INK, TextAlignment.Center);
        label.HorizontalAlignment = HorizontalAlignment.Stretch;
        return new uibutton(b, b, label, b);
    }

    // ---- building ----

    private void buildviewer()
    {
        var o = owner!;
        var box = o.results;
        if (box.Parent is not Panel host) throw new InvalidOperationException("the report box has no panel to share");

        var root = new Panel { Name = "reportview", Background = Brushes.White, ClipToBounds = true };
        CopyPlacement(box, root);
        host.Children.Insert(host.Children.IndexOf(box), root);
        frame(root, BORDER);
        box.IsVisible = false;
        viewroot = root;

        lineh = (float)Math.Ceiling(reportfontsize * 1.3);
        if (touchdevice())
        {
            BAR = 40;
            MINHANDLE = 90;
        }

        var toolbar = mkrect("toolbar", root);
        toolbar.Background = new SolidColorBrush(TOOLBARBG);
        toolbar.VerticalAlignment = VerticalAlignment.Top;
        toolbar.Height = TOOLBAR;

        searchbox = new TextBox
        {
            Name = "search",
            IsVisible = false,
            Background = Brushes.White,
            BorderBrush = new SolidColorBrush(BORDER),
            BorderThickness = new Thickness(1),
            FontFamily = reportfont,
            FontSize = Tokens.SmallSize,
            Foreground = new SolidColorBrush(INK),
            PlaceholderText = "Rechercher dans l'état…",
            PlaceholderForeground = new SolidColorBrush(MUTED),
            AcceptsReturn = false,
            TextWrapping = TextWrapping.NoWrap,
            Padding = new Thickness(6, 2, 6, 2),
            MinHeight = 0,
            VerticalContentAlignment = VerticalAlignment.Center,
        };
        toolbar.Children.Add(searchbox);
        place(searchbox, 6, 3, 220, 24);
        searchbox.TextChanged += (_, _) => search();
        searchbox.KeyDown += (_, e) =>
        {
            if (e.Key is Key.Enter or Key.Return)
            {
                gotohit(1);
                e.Handled = true;
            }
        };
        searchbox.IsVisible = true;

        var prev = mkbutton(toolbar, "▲", prevhit, Tokens.SmallSize);
        place(prev.rt, 230, 3, 24, 24);
        var next = mkbutton(toolbar, "▼", nexthit, Tokens.SmallSize);
        place(next.rt, 256, 3, 24, 24);
        hitlabel = mklabel(toolbar, "", Tokens.SmallSize, MUTED, TextAlignment.Left, name: "hits");
        place(hitlabel, 286, 3, 120, 24);
        var exportb = mkbutton(toolbar, "Exporter", export, Tokens.SmallSize);
        placeright(exportb.rt, 6, 3, 76, 24);
        var copyb = mkbutton(toolbar, "Copier", copy, Tokens.SmallSize);
        placeright(copyb.rt, 86, 3, 66, 24);
        infolabel = mklabel(toolbar, "", Tokens.SmallSize, MUTED, TextAlignment.Right, name: "info");
        placeright(infolabel, 160, 3, 200, 24);
        foreach (var b in new[] { prev, next, exportb, copyb }) frame(b.button, BORDER);

        exportlabel = mklabel(root, "", Tokens.SmallSize, INK, TextAlignment.Left, name: "exportinfo");
        exportlabel.VerticalAlignment = VerticalAlignment.Top;
        exportlabel.Margin = new Thickness(0, TOOLBAR, 0, 0);
        exportlabel.Padding = new Thickness(8, 3, 8, 3);
        exportlabel.TextWrapping = TextWrapping.Wrap;
        exportlabel.Background = new SolidColorBrush(TOOLBARBG);
        exportlabel.IsVisible = false;

        buildscroll(root);
        buildprogress(root);

        var measuring = mkrow();
        var width = new FormattedText(new string('M', 20), CultureInfo.InvariantCulture, FlowDirection.LeftToRight,
            new Typeface(reportfont), reportfontsize, Brushes.Black).WidthIncludingTrailingWhitespace;
        charw = (float)Math.Max(4, width / 20);
        measuring.IsVisible = false;

        settext("");
    }

    private static void CopyPlacement(Control from, Control to)
    {
        to.Width = from.Width;
        to.Height = from.Height;
        to.Margin = from.Margin;
        to.HorizontalAlignment = from.HorizontalAlignment;
        to.VerticalAlignment = from.VerticalAlignment;
        to.MinWidth = from.MinWidth;
        to.MinHeight = from.MinHeight;
        Canvas.SetLeft(to, Canvas.GetLeft(from));
        Canvas.SetTop(to, Canvas.GetTop(from));
        Canvas.SetRight(to, Canvas.GetRight(from));
        Canvas.SetBottom(to, Canvas.GetBottom(from));
        Grid.SetRow(to, Grid.GetRow(from));
        Grid.SetColumn(to, Grid.GetColumn(from));
        Grid.SetRowSpan(to, Grid.GetRowSpan(from));
        Grid.SetColumnSpan(to, Grid.GetColumnSpan(from));
        DockPanel.SetDock(to, DockPanel.GetDock(from));
    }

    private void buildscroll(Panel root)
    {
        var area = mkrect("scroll", root);
        stretch(area, 1, TOOLBAR, 1, 1);
        area.Background = Brushes.Transparent;
        scroll = area;

        viewport = mkrect<Canvas>("viewport", area);
        stretch(viewport, 0, 0, BAR, BAR);
        viewport.ClipToBounds = true;
        viewport.Background = Brushes.Transparent;

        content = mkrect<Canvas>("content", viewport);
        place(content, 0, 0, 0, 0);

        hitbar = mkrect<Border>("hit", content);
        hitbar.Background = new SolidColorBrush(HITCOLOR);
        hitbar.IsHitTestVisible = false;
        hitbar.IsVisible = false;

        viewport.PointerWheelChanged += (_, e) =>
        {
            scrollby(-e.Delta.X * 3 * lineh, -e.Delta.Y * 3 * lineh);
            e.Handled = true;
        };
        viewport.PointerPressed += (_, e) => { _drag = e.GetPosition(viewport); };
        viewport.PointerMoved += (_, e) =>
        {
            if (_drag is not { } from || !e.GetCurrentPoint(viewport).Properties.IsLeftButtonPressed) return;
            var at = e.GetPosition(viewport);
            scrollby(from.X - at.X, from.Y - at.Y);
            _drag = at;
        };
        viewport.PointerReleased += (_, _) => _drag = null;

        vbar = mkrect("vbar", area);
        vbar.HorizontalAlignment = HorizontalAlignment.Right;
        vbar.VerticalAlignment = VerticalAlignment.Stretch;
        vbar.Width = BAR;
        vbar.Margin = new Thickness(0, BAR, 0, 2 * BAR);
        _vhandle = buildbar(vbar, true);

        hbar = mkrect("hbar", area);
        hbar.HorizontalAlignment = HorizontalAlignment.Stretch;
        hbar.VerticalAlignment = VerticalAlignment.Bottom;
        hbar.Height = BAR;
        hbar.Margin = new Thickness(0, 0, BAR, 0);
        _hhandle = buildbar(hbar, false);

        var top = mkbutton(area, "▲", () => jump(true), Tokens.SmallSize);
        placeright(top.rt, 0, 0, BAR, BAR);
        top.label.Foreground = new SolidColorBrush(ACCENT);
        var bottom = mkbutton(area, "▼", () => jump(false), Tokens.SmallSize);
        bottom.rt.HorizontalAlignment = HorizontalAlignment.Right;
        bottom.rt.VerticalAlignment = VerticalAlignment.Bottom;
        bottom.rt.Margin = new Thickness(0, 0, 0, BAR);
        bottom.rt.Width = BAR;
        bottom.rt.Height = BAR;
        bottom.label.Foreground = new SolidColorBrush(ACCENT);
        frame(top.button, BORDER);
        frame(bottom.button, BORDER);
    }

    private Border buildbar(Panel bar, bool vertical)
    {
        bar.Background = new SolidColorBrush(BARTRACK);
        var slide = mkrect("slide", bar);
        stretch(slide, 2, 2, 2, 2);
        slide.Background = Brushes.Transparent;
        var handle = mkrect<Border>("handle", slide);
        handle.Background = new SolidColorBrush(BARHANDLE);
        handle.CornerRadius = new CornerRadius(3);
        void Drag(PointerEventArgs e)
        {
            if (!e.GetCurrentPoint(slide).Properties.IsLeftButtonPressed) return;
            var p = e.GetPosition(slide);
            var len = vertical ? slide.Bounds.Height : slide.Bounds.Width;
            var hl = len * (vertical ? vhandle : hhandle);
            var room = len - hl;
            if (room <= 0) return;
            var at = ((vertical ? p.Y : p.X) - hl / 2) / room;
            at = Math.Clamp(at, 0, 1);
            if (vertical) onvbar(1 - at);
            else onhbar(at);
            e.Handled = true;
        }
        slide.PointerPressed += (_, e) => Drag(e);
        slide.PointerMoved += (_, e) => Drag(e);
        return handle;
    }

    /// <summary>The vertical bar moved to a value (1 = top).</summary>
    public void onvbar(double value)
    {
        var (_, vh, _, ch) = sizes();
        if (ch <= vh) return;
        _scrolly = (1 - Math.Clamp(value, 0, 1)) * (ch - vh);
        applyscroll();
    }

    /// <summary>The horizontal bar moved to a value (0 = left).</summary>
    public void onhbar(double value)
    {
        var (vw, _, cw, _) = sizes();
        if (cw <= vw) return;
        _scrollx = Math.Clamp(value, 0, 1) * (cw - vw);
        applyscroll();
    }

    private (double vw, double vh, double cw, double ch) sizes() =>
        (viewport?.Bounds.Width ?? 0, viewport?.Bounds.Height ?? 0, content?.Width ?? 0, content?.Height ?? 0);

    public void scrollby(double dx, double dy)
    {
        _scrollx += dx;
        _scrolly += dy;
        applyscroll();
    }

    private void applyscroll()
    {
        var (vw, vh, cw, ch) = sizes();
        _scrollx = Math.Clamp(_scrollx, 0, Math.Max(0, cw - vw));
        _scrolly = Math.Clamp(_scrolly, 0, Math.Max(0, ch - vh));
        if (content is not null)
        {
            Canvas.SetLeft(content, -_scrollx);
            Canvas.SetTop(content, -_scrolly);
        }
        viewdirty = true;
    }

    private void buildprogress(Panel root)
    {
        progressline = mkrect("progressline", root);
        progressline.VerticalAlignment = VerticalAlignment.Top;
        progressline.Margin = new Thickness(0, TOOLBAR, 0, 0);
        progressline.Height = 4;
        progressline.Background = new SolidColorBrush(PROGRESSTRACK);
        progressline.IsHitTestVisible = false;
        progressfill = mkrect<Border>("fill", progressline);
        progressfill.Background = new SolidColorBrush(ACCENT);
        progressfill.HorizontalAlignment = HorizontalAlignment.Left;
        progressfill.Width = 0;
        progressline.IsVisible = false;

        var card = mkrect("progresscard", root);
        card.Width = 320;
        card.Height = 86;
        card.HorizontalAlignment = HorizontalAlignment.Center;
        card.VerticalAlignment = VerticalAlignment.Center;
        card.Background = new SolidColorBrush(PANEL);
        card.IsHitTestVisible = false;
        card.Effect = new DropShadowEffect { Color = Color.FromArgb(51, 0, 0, 0), OffsetX = 2, OffsetY = 2, BlurRadius = 0 };
        var outline = new Border { BorderBrush = new SolidColorBrush(BORDER), BorderThickness = new Thickness(1) };
        card.Children.Add(outline);
        place(mklabel(card, "Génération de l'état", Tokens.SmallSize, INK, TextAlignment.Left, FontWeight.Bold), 16, 10, 220, 20);
        progresspct = place(mklabel(card, "", Tokens.SmallSize, ACCENT, TextAlignment.Right, FontWeight.Bold, name: "percent"), 244, 10, 60, 20);
        _cardtrack = place(mkrect<Border>("track", card), 16, 36, 288, 10);
        _cardtrack.Background = new SolidColorBrush(PROGRESSTRACK);
        _cardfill = new Border { Name = "fill", Background = new SolidColorBrush(ACCENT), HorizontalAlignment = HorizontalAlignment.Left, Width = 0 };
        _cardtrack.Child = _cardfill;
        progresslabel = place(mklabel(card, "", Tokens.SmallSize, MUTED, TextAlignment.Left, name: "step"), 16, 54, 288, 20);
        card.IsVisible = false;
        progresscard = card;
    }

    private RichTextLabel mkrow()
    {
        var row = new RichTextLabel
        {
            Name = "row",
            FontFamily = reportfont,
            FontSize = reportfontsize,
            Foreground = reportcolor,
            IsHitTestVisible = false,
            TextAlignment = TextAlignment.Left,
            TextWrapping = TextWrapping.NoWrap,
            ClipToBounds = false,
            Padding = new Thickness(0, Math.Max(0, (lineh - reportfontsize * 1.2) / 2), 0, 0),
        };
        content!.Children.Add(row);
        rows.Add(row);
        return row;
    }

    // ---- text ----

    public void settext(string? text)
    {
        fulltext = text ?? "";
        lines = fulltext.Replace("\r", "").Split('\n');
        plain = new string[lines.Length];
        var longest = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            // What the row shows, unstyled: the labels' own tag rule, escaped data restored.
            plain[i] = l.Contains('<') || l.Contains('&') ? RichText.Strip(l) : l;
            longest = Math.Max(longest, plain[i].Length);
        }
        _textwidth = charw * longest + 24;
        content!.Height = lineh * lines.Length + 4;
        sizecontent();
        _scrollx = 0;
        _scrolly = 0;
        applyscroll();
        // An export line speaks of the report it was made from.
        exportlabel!.IsVisible = false;
        infolabel!.Text = lines.Length > 1 || fulltext.Length > 0
            ? lines.Length.ToString("N0", FR) + " ligne" + (lines.Length >= 2 ? "s" : "")
            : "";
        search();
        viewdirty = true;
    }

    private void sizecontent()
    {
        var vw = viewport?.Bounds.Width ?? 0;
        content!.Width = Math.Max(vw, _textwidth);
        if (hitbar is not null) hitbar.Width = content.Width;
    }

    /// <summary>The report without tags, lines joined by CR LF.</summary>
    public string plaintext() => string.Join("\r\n", plain);

    public void refreshrows()
    {
        viewdirty = false;
        var h = viewport!.Bounds.Height;
        lastviewh = h;
        if (Math.Abs(viewport.Bounds.Width - lastvieww) > 0.5)
        {
            lastvieww = viewport.Bounds.Width;
            sizecontent();
        }
        var needed = (int)Math.Ceiling(h / lineh) + 2;
        while (rows.Count < needed) mkrow();
        var first = Math.Max(0, (int)Math.Floor(_scrolly / lineh));
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var line = first + i;
            if (i < needed && line < lines.Length)
            {
                Canvas.SetLeft(row, 8);
                Canvas.SetTop(row, lineh * line + 2);
                row.Width = content!.Width;
                row.Height = lineh;
                if (row.Markup != lines[line]) row.Markup = lines[line];
                row.IsVisible = true;
            }
            else row.IsVisible = false;
        }
    }

    /// <summary>The rows shown, top to bottom, with their line texts (tags kept).</summary>
    public IEnumerable<RichTextLabel> shownrows => rows.Where(r => r.IsVisible).OrderBy(Canvas.GetTop);

    public void syncbars()
    {
        var (vw, vh, cw, ch) = sizes();
        vhandle = HandleSize(vh, ch, vbar?.Bounds.Height ?? 0);
        hhandle = HandleSize(vw, cw, hbar?.Bounds.Width ?? 0);
        vvalue = vh >= ch ? 1 : Math.Clamp(1 - _scrolly / (ch - vh), 0, 1);
        hvalue = vw >= cw ? 0 : Math.Clamp(_scrollx / (cw - vw), 0, 1);
        LayoutHandle(_vhandle!, true, vhandle, vvalue);
        LayoutHandle(_hhandle!, false, hhandle, hvalue);
    }

    private double HandleSize(double view, double whole, double barlength)
    {
        if (view >= whole) return 1;
        var s = Math.Max(view / whole, MINHANDLE / Math.Max(1, barlength));
        return Math.Clamp(s, 0.02, 1);
    }

    private static void LayoutHandle(Border handle, bool vertical, double size, double value)
    {
        if (handle.Parent is not Control slide) return;
        var len = vertical ? slide.Bounds.Height : slide.Bounds.Width;
        var hl = len * size;
        var room = len - hl;
        handle.HorizontalAlignment = HorizontalAlignment.Left;
        handle.VerticalAlignment = VerticalAlignment.Top;
        if (vertical)
        {
            handle.Width = double.NaN;
            handle.HorizontalAlignment = HorizontalAlignment.Stretch;
            handle.Height = Math.Max(0, hl);
            handle.Margin = new Thickness(0, room * (1 - value), 0, 0);
        }
        else
        {
            handle.Height = double.NaN;
            handle.VerticalAlignment = VerticalAlignment.Stretch;
            handle.Width = Math.Max(0, hl);
            handle.Margin = new Thickness(room * value, 0, 0, 0);
        }
    }

    public void jump(bool top)
    {
        var (_, vh, _, ch) = sizes();
        _scrolly = top ? 0 : Math.Max(0, ch - vh);
        applyscroll();
    }

    public void totop() => jump(true);

    public void tobottom() => jump(false);

    // ---- search ----

    public void search()
    {
        hits.Clear();
        hitpos = -1;
        var what = (searchbox?.Text ?? "").Trim();
        if (what.Length > 0)
        {
            var compare = FR.CompareInfo;
            for (var i = 0; i < plain.Length; i++)
                if (compare.IndexOf(plain[i], what, CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace) >= 0)
                    hits.Add(i);
        }
        if (hits.Count > 0)
        {
            gotohit(1);
            return;
        }
        hitbar!.IsVisible = false;
        hitlabel!.Text = what.Length > 0 ? "aucun résultat" : "";
    }

    public void prevhit() => gotohit(-1);

    public void nexthit() => gotohit(1);

    public void gotohit(int step)
    {
        var n = hits.Count;
        if (n == 0) return;
        hitpos = (n + (step + hitpos) % n) % n;
        hitlabel!.Text = (hitpos + 1) + " / " + n;
        var line = hits[hitpos];
        Canvas.SetLeft(hitbar!, 0);
        Canvas.SetTop(hitbar!, lineh * line + 2);
        hitbar!.Width = content!.Width;
        hitbar.Height = lineh;
        hitbar.IsVisible = true;
        hitbar.ZIndex = -1;
        var (_, vh, _, ch) = sizes();
        _scrolly = Math.Clamp(lineh * line - vh / 3, 0, Math.Max(0, ch - vh));
        applyscroll();
    }

    // ---- copy and export ----

    public const string copiedtext = "copié dans le presse-papiers";
    public const string copyfailedtext = "copie impossible : pas de presse-papiers";

    /// <summary>Copies the report's lines; the info label says so once the clipboard took them, or that it could not.</summary>
    public void copy() => _ = copyasync(plaintext());

    private async Task copyasync(string text)
    {
        bool done;
        try
        {
            done = await AppServices.clipboard.SetTextAsync(text);
        }
        catch (Exception e)
        {
            AppServices.log.LogWarning("copie : " + e.GetBaseException().Message);
            done = false;
        }
        infolabel!.Text = done ? copiedtext : copyfailedtext;
    }

    // Characters refused in a file name on any desktop the venue uses, so that a name made on
    // one system is valid on the others and no entry text can reach another folder.
    private static readonly HashSet<char> unsafechars = new(Path.GetInvalidFileNameChars().Concat("<>:\"/\\|?*"));

    /// <summary>The export file's name without folder, for the kind's entry text and a time.</summary>
    public static string exportname(string? entry, DateTime when)
    {
        var basename = string.IsNullOrEmpty(entry) ? "etat" : entry;
        var sb = new StringBuilder(basename.Length);
        foreach (var c in basename) sb.Append(unsafechars.Contains(c) || char.IsControl(c) ? '_' : c);
        return sb + " " + when.ToString(ScreenFormats.FileStamp, CultureInfo.InvariantCulture) + ".txt";
    }

    private string? chosenentry()
    {
        var dropdown = owner?.type;
        if (dropdown is null) return null;
        var i = dropdown.SelectedIndex;
        if (i < 0 || i >= dropdown.ItemCount) return null;
        var item = dropdown.Items[i];
        return item switch
        {
            ComboBoxItem c => c.Content?.ToString(),
            null => null,
            _ => item.ToString(),
        };
    }

    public void export()
    {
        try
        {
            var folder = Path.GetFullPath(Path.Combine(AppServices.files.DocumentsFolder(), "Kestrivalon"));
            PrivateFile.CreateFolder(folder);
            var name = exportname(chosenentry(), now());
            var path = Path.GetFullPath(Path.Combine(folder, name));
            if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal))
                throw new IOException("nom de fichier refusé");
            // Reports hold staff names and pay: readable by the user only.
            PrivateFile.WriteAllText(path, plaintext(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            showexport(AppServices.files.OpenFile(path)
                ? exported + path
                : exported + path + notopened);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            showexport(exportfailed + e.Message);
        }
    }

    public const string exported = "exporté : ";
    public const string notopened = " (aucun programme de cet ordinateur ne peut l'ouvrir : ouvrez le fichier depuis son dossier)";
    public const string exportfailed = "export impossible : ";

    private void showexport(string text)
    {
        exportlabel!.Text = text;
        exportlabel.IsVisible = true;
        placebelowexport();
    }

    // The report and its progress line start under the export line while it shows.
    private void placebelowexport()
    {
        var top = TOOLBAR + (exportlabel!.IsVisible ? exportlabel.Bounds.Height : 0);
        if (Math.Abs(scroll!.Margin.Top - top) < 0.5) return;
        scroll.Margin = new Thickness(scroll.Margin.Left, top, scroll.Margin.Right, scroll.Margin.Bottom);
        progressline!.Margin = new Thickness(0, top, 0, 0);
    }

    // ---- progress ----

    public void progress(float fraction, string? label)
    {
        if (!progresscard!.IsVisible)
        {
            progresscard.IsVisible = true;
            progressline!.IsVisible = true;
        }
        progresscard.ZIndex = 10;
        progressline!.ZIndex = 9;
        var f = float.IsNaN(fraction) ? 0 : Math.Clamp(fraction, 0f, 1f);
        _cardfill!.Width = _cardtrack!.Width * f;
        progressfill!.Width = (viewroot?.Bounds.Width ?? 0) * f;
        progressfill.Tag = (double)f;
        progresspct!.Text = Math.Round(f * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " %";
        progresslabel!.Text = label ?? "";
    }

    public void hideprogress()
    {
        progresscard!.IsVisible = false;
        progressline!.IsVisible = false;
    }

    // ---- frame steps ----

    public override void Update()
    {
        if (!ready) return;
        var declaration = owner!.resultsbasictext;
        viewroot!.IsVisible = declaration is null || !declaration.IsVisible;
        if (_escape)
        {
            _escape = false;
            if (popup is { IsVisible: true }) closepicker();
        }
        placebelowexport();
        if (viewdirty || Math.Abs(viewport!.Bounds.Height - lastviewh) > 0.5) refreshrows();
        if (progresscard!.IsVisible)
        {
            if (progressline!.Bounds.Width > 0 && progressfill!.Tag is double f) progressfill.Width = progressline.Bounds.Width * f;
            if (!owner.inrefresh) hideprogress();
        }
    }

    public override void LateUpdate()
    {
        if (ready) syncbars();
    }
}
