using System.Globalization;
using System.Text;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.Reports;

/// <summary>
/// The report viewer: a toolbar (search, hit arrows, copy, export, line count), a scrolled text
/// area that gives labels only to the lines in view, top and bottom buttons beside it, and the
/// progress card of a run. The period picker of the two date fields lives in the same class
/// (stats2ux.picker.cs).
/// </summary>
public sealed partial class stats2ux : Behaviour
{
    public const float TOOLBAR = 30;
    public const string DATEFORMAT = ScreenFormats.DayTime;
    public static readonly CultureInfo FR = ScreenFormats.French;

    // The found line is tinted with the accent, light enough for its text to read through.
    private const double HITOPACITY = 0.18;

    /// <summary>The local date and time; tests fix it.</summary>
    public static Func<DateTime> now { get; set; } = () => DateTime.Now;

    /// <summary>Whether the device is touch-first or mobile (thicker scroll bars); tests fix it.</summary>
    public static Func<bool> touchdevice { get; set; } = () => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public bool ready { get; private set; }
    public IReportScreen? owner { get; private set; }
    public Rect canvasrt => owner?.canvas.Bounds ?? default;
    public FontFamily uifont { get; private set; } = FontFamily.Default;
    public FontFamily reportfont { get; private set; } = FontFamily.Default;
    public float reportfontsize { get; private set; } = 14;
    public IBrush reportcolor { get; private set; } = Tokens.Text;

    public Border? viewroot { get; private set; }
    public Canvas? content { get; private set; }
    public Border? hitbar { get; private set; }
    public ScrollViewer? scroll { get; private set; }

    /// <summary>The clipping area of the scroll: its presenter once the scroll has its template.</summary>
    public Control? viewport => scroll?.Presenter as Control ?? scroll;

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
    public ScrollBar? vbar { get; private set; }
    public ScrollBar? hbar { get; private set; }
    public ScrollBar? vbarrt => vbar;
    public ScrollBar? hbarrt => hbar;
    public Border? progresscard { get; private set; }
    public Border? progressfill { get; private set; }
    public Border? progressline { get; private set; }
    public TextBlock? progresslabel { get; private set; }
    public TextBlock? progresspct { get; private set; }
    private Border? _cardfill;
    private Border? _cardtrack;
    private double _fraction;

    private double _textwidth;
    private Point? _drag;
    private bool _escape;

    public double scrolltop => scroll?.Offset.Y ?? 0;
    public double scrollleft => scroll?.Offset.X ?? 0;

    /// <summary>Size of each bar's handle (0.02 to 1): the part of the report in view, no shorter than MINHANDLE along the bar.</summary>
    public double vhandle => HandleSize(sizes().vh, sizes().ch, vbar?.Bounds.Height ?? 0);
    public double hhandle => HandleSize(sizes().vw, sizes().cw, hbar?.Bounds.Width ?? 0);

    /// <summary>Each bar's value: 1 at the top for the vertical one, 0 at the left for the horizontal one.</summary>
    public double vvalue
    {
        get
        {
            var (_, vh, _, ch) = sizes();
            return vh >= ch ? 1 : Math.Clamp(1 - scrolltop / (ch - vh), 0, 1);
        }
    }

    public double hvalue
    {
        get
        {
            var (vw, _, cw, _) = sizes();
            return vw >= cw ? 0 : Math.Clamp(scrollleft / (cw - vw), 0, 1);
        }
    }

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
        reportfontsize = o.results.FontSize > 1 ? (float)o.results.FontSize : (float)Tokens.SmallSize;
        reportcolor = o.results.Foreground ?? Tokens.Text;
        buildviewer();
        daybuttons = new uibutton[42];
        hookdatefield(o.startdatefilter, false);
        hookdatefield(o.enddatefilter, true);
        ready = true;
    }

    // ---- element builders ----

    /// <summary>Puts the control at (x, y) from its parent's top-left corner, w by h.</summary>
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
        return rt;
    }

    /// <summary>A one-line text, not a click target; without a colour it takes its parent's.</summary>
    public TextBlock mklabel(Panel? parent, string txt, double size, IBrush? col, TextAlignment align, FontWeight weight = FontWeight.Normal, FontStyle style = FontStyle.Normal, string name = "label")
    {
        var l = new TextBlock
        {
            Name = name,
            Text = txt,
            FontFamily = uifont,
            FontSize = size,
            FontWeight = weight,
            FontStyle = style,
            TextAlignment = align,
            VerticalAlignment = VerticalAlignment.Center,
            IsHitTestVisible = false,
            TextWrapping = TextWrapping.NoWrap,
        };
        if (col is not null) l.Foreground = col;
        parent?.Children.Add(l);
        return l;
    }

    /// <summary>A house button named "btn " and its text, its label the button's content; a click runs onclick.</summary>
    public uibutton mkbutton(Panel? parent, string txt, Action onclick, double fontsize, string? name = null, string kind = HouseStyle.row)
    {
        var label = mklabel(null, txt, fontsize, null, TextAlignment.Center);
        var b = Ui.Button(name ?? "btn " + txt, "", kind, onclick);
        b.Content = label;
        // The viewer's buttons leave the keyboard to the search field and the date fields.
        b.Focusable = false;
        parent?.Children.Add(b);
        return new uibutton(b, b, label, b);
    }

    /// <summary>A white panel with the house's outline and corners: the viewer, its progress card, the picker.</summary>
    private static Border outlined(string name, Control child) => new()
    {
        Name = name,
        Background = Tokens.Surface,
        BorderBrush = Tokens.Line,
        BorderThickness = new Thickness(1),
        CornerRadius = Tokens.Radius,
        Child = child,
    };

    // ---- building ----

    private void buildviewer()
    {
        var o = owner!;
        var box = o.results;
        if (box.Parent is not Panel host) throw new InvalidOperationException("the report box has no panel to share");

        lineh = (float)Math.Ceiling(reportfontsize * 1.3);
        if (touchdevice())
        {
            BAR = 40;
            MINHANDLE = 90;
        }

        searchbox = Ui.Field("search", "Rechercher dans l'état…", 220);
        searchbox.FontFamily = reportfont;
        searchbox.FontSize = Tokens.SmallSize;
        searchbox.AcceptsReturn = false;
        searchbox.TextWrapping = TextWrapping.NoWrap;
        searchbox.TextChanged += (_, _) => search();
        searchbox.KeyDown += (_, e) =>
        {
            if (e.Key is Key.Enter or Key.Return)
            {
                gotohit(1);
                e.Handled = true;
            }
        };
        var prev = mkbutton(null, "▲", prevhit, Tokens.SmallSize);
        var next = mkbutton(null, "▼", nexthit, Tokens.SmallSize);
        hitlabel = mklabel(null, "", Tokens.SmallSize, Tokens.Muted, TextAlignment.Left, name: "hits");
        infolabel = mklabel(null, "", Tokens.SmallSize, Tokens.Muted, TextAlignment.Right, name: "info");
        var copyb = mkbutton(null, "Copier", copy, Tokens.SmallSize, kind: HouseStyle.secondary);
        var exportb = mkbutton(null, "Exporter", export, Tokens.SmallSize, kind: HouseStyle.secondary);
        var toolbar = new Border
        {
            Name = "toolbar",
            Background = Tokens.Page,
            Padding = new Thickness(Tokens.Gap),
            MinHeight = TOOLBAR,
            Child = Ui.Columns("*,Auto",
                new Toolbar(null, searchbox, prev.rt, next.rt, hitlabel),
                new Toolbar(null, infolabel, copyb.rt, exportb.rt)),
        };

        exportlabel = Ui.Text("exportinfo");
        exportlabel.FontSize = Tokens.SmallSize;
        exportlabel.Padding = new Thickness(Tokens.Gap, 0, Tokens.Gap, Tokens.Gap);
        exportlabel.Background = Tokens.Page;
        exportlabel.IsVisible = false;

        var area = buildscroll();
        buildprogress(area);

        var grid = new Grid { RowDefinitions = new RowDefinitions("Auto,Auto,*") };
        grid.Children.Add(toolbar);
        Grid.SetRow(exportlabel, 1);
        grid.Children.Add(exportlabel);
        Grid.SetRow(area, 2);
        grid.Children.Add(area);

        var root = outlined("reportview", grid);
        root.ClipToBounds = true;
        CopyPlacement(box, root);
        host.Children.Insert(host.Children.IndexOf(box), root);
        box.IsVisible = false;
        viewroot = root;

        var measuring = mkrow();
        var width = new FormattedText(new string('M', 20), CultureInfo.InvariantCulture, FlowDirection.LeftToRight,
            new Typeface(reportfont), reportfontsize, reportcolor).WidthIncludingTrailingWhitespace;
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

    // The scrolled report and, at its right, the top and bottom buttons.
    private Grid buildscroll()
    {
        content = new Canvas { Name = "content", Background = Brushes.Transparent, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
        hitbar = new Border { Name = "hit", Background = Tokens.Accent, Opacity = HITOPACITY, IsHitTestVisible = false, IsVisible = false, ZIndex = -1 };
        content.Children.Add(hitbar);

        scroll = new ScrollViewer
        {
            Name = "scroll",
            Content = content,
            HorizontalScrollBarVisibility = ScrollBarVisibility.Auto,
            VerticalScrollBarVisibility = ScrollBarVisibility.Auto,
        };
        scroll.ScrollChanged += (_, _) => viewdirty = true;
        scroll.TemplateApplied += (_, e) =>
        {
            vbar = e.NameScope.Find<ScrollBar>("PART_VerticalScrollBar");
            hbar = e.NameScope.Find<ScrollBar>("PART_HorizontalScrollBar");
            if (!touchdevice()) return;
            if (vbar is not null) vbar.MinWidth = BAR;
            if (hbar is not null) hbar.MinHeight = BAR;
        };
        // A drag on the text moves it, as a finger would.
        content.PointerPressed += (_, e) => { _drag = e.GetPosition(scroll); };
        content.PointerMoved += (_, e) =>
        {
            if (_drag is not { } from || !e.GetCurrentPoint(scroll).Properties.IsLeftButtonPressed) return;
            var at = e.GetPosition(scroll);
            scrollby(from.X - at.X, from.Y - at.Y);
            _drag = at;
        };
        content.PointerReleased += (_, _) => _drag = null;

        var top = mkbutton(null, "▲", totop, Tokens.SmallSize);
        var bottom = mkbutton(null, "▼", tobottom, Tokens.SmallSize);
        top.label.Foreground = bottom.label.Foreground = Tokens.Accent;
        var jumps = new DockPanel { Margin = new Thickness(0, Tokens.Gap / 2, Tokens.Gap / 2, Tokens.Gap / 2), Children = { top.rt, bottom.rt } };
        DockPanel.SetDock(top.rt, Dock.Top);
        DockPanel.SetDock(bottom.rt, Dock.Bottom);
        top.rt.VerticalAlignment = VerticalAlignment.Top;
        bottom.rt.VerticalAlignment = VerticalAlignment.Bottom;
        return Ui.Columns("*,Auto", scroll, jumps);
    }

    /// <summary>The vertical bar moved to a value (1 = top).</summary>
    public void onvbar(double value)
    {
        var (_, vh, _, ch) = sizes();
        if (ch <= vh) return;
        scrollto(scrollleft, (1 - Math.Clamp(value, 0, 1)) * (ch - vh));
    }

    /// <summary>The horizontal bar moved to a value (0 = left).</summary>
    public void onhbar(double value)
    {
        var (vw, _, cw, _) = sizes();
        if (cw <= vw) return;
        scrollto(Math.Clamp(value, 0, 1) * (cw - vw), scrolltop);
    }

    private (double vw, double vh, double cw, double ch) sizes() =>
        (scroll?.Viewport.Width ?? 0, scroll?.Viewport.Height ?? 0, content?.Width ?? 0, content?.Height ?? 0);

    public void scrollby(double dx, double dy) => scrollto(scrollleft + dx, scrolltop + dy);

    // The scroll keeps its offset inside what it last laid out: a report just set is laid out
    // first, so that a jump into it is not cut short by the previous report's size.
    private void scrollto(double x, double y)
    {
        if (scroll is null || content is null) return;
        if (Math.Abs(scroll.Extent.Height - content.Height) > 0.5 || Math.Abs(scroll.Extent.Width - content.Width) > 0.5) scroll.UpdateLayout();
        var (vw, vh, cw, ch) = sizes();
        scroll.Offset = new Vector(Math.Clamp(x, 0, Math.Max(0, cw - vw)), Math.Clamp(y, 0, Math.Max(0, ch - vh)));
        viewdirty = true;
    }

    // The thin line under the toolbar and the card in the middle of the report.
    private void buildprogress(Grid area)
    {
        progressfill = new Border { Name = "fill", Background = Tokens.Accent, HorizontalAlignment = HorizontalAlignment.Left, Width = 0 };
        progressline = new Border
        {
            Name = "progressline",
            VerticalAlignment = VerticalAlignment.Top,
            Height = Tokens.Gap / 2,
            Background = Tokens.Line,
            IsHitTestVisible = false,
            IsVisible = false,
            ZIndex = 9,
            Child = progressfill,
        };
        Grid.SetColumnSpan(progressline, 2);
        area.Children.Add(progressline);

        progresspct = mklabel(null, "", Tokens.SmallSize, Tokens.Accent, TextAlignment.Right, FontWeight.Bold, name: "percent");
        _cardfill = new Border { Name = "fill", Background = Tokens.Accent, HorizontalAlignment = HorizontalAlignment.Left, Width = 0 };
        _cardtrack = new Border { Name = "track", Height = Tokens.Gap, Background = Tokens.Line, Child = _cardfill };
        progresslabel = mklabel(null, "", Tokens.SmallSize, Tokens.Muted, TextAlignment.Left, name: "step");
        var title = mklabel(null, "Génération de l'état", Tokens.SmallSize, Tokens.Text, TextAlignment.Left, FontWeight.Bold);
        var card = outlined("progresscard", Ui.Stack(Ui.Columns("*,Auto", title, progresspct), _cardtrack, progresslabel));
        card.Width = 320;
        card.Padding = new Thickness(Tokens.Wide);
        card.HorizontalAlignment = HorizontalAlignment.Center;
        card.VerticalAlignment = VerticalAlignment.Center;
        card.IsHitTestVisible = false;
        card.IsVisible = false;
        card.ZIndex = 10;
        Grid.SetColumnSpan(card, 2);
        area.Children.Add(card);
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
        scrollto(0, 0);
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
        content!.Width = Math.Max(sizes().vw, _textwidth);
        if (hitbar is not null) hitbar.Width = content.Width;
    }

    /// <summary>The report without tags, lines joined by CR LF.</summary>
    public string plaintext() => string.Join("\r\n", plain);

    public void refreshrows()
    {
        viewdirty = false;
        var (vw, h, _, _) = sizes();
        lastviewh = h;
        if (Math.Abs(vw - lastvieww) > 0.5)
        {
            lastvieww = vw;
            sizecontent();
        }
        var needed = (int)Math.Ceiling(h / lineh) + 2;
        while (rows.Count < needed) mkrow();
        var first = Math.Max(0, (int)Math.Floor(scrolltop / lineh));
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

    private double HandleSize(double view, double whole, double barlength)
    {
        if (view >= whole) return 1;
        var s = Math.Max(view / whole, MINHANDLE / Math.Max(1, barlength));
        return Math.Clamp(s, 0.02, 1);
    }

    public void jump(bool top)
    {
        var (_, vh, _, ch) = sizes();
        scrollto(scrollleft, top ? 0 : Math.Max(0, ch - vh));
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
        scrollto(scrollleft, lineh * line - sizes().vh / 3);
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
    }

    // ---- progress ----

    public void progress(float fraction, string? label)
    {
        if (!progresscard!.IsVisible)
        {
            progresscard.IsVisible = true;
            progressline!.IsVisible = true;
        }
        _fraction = float.IsNaN(fraction) ? 0 : Math.Clamp(fraction, 0f, 1f);
        fill();
        progresspct!.Text = Math.Round(_fraction * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " %";
        progresslabel!.Text = label ?? "";
    }

    // Both fills cover the fraction of their track, as wide as the track was laid out.
    private void fill()
    {
        _cardfill!.Width = _cardtrack!.Bounds.Width * _fraction;
        progressfill!.Width = progressline!.Bounds.Width * _fraction;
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
        if (viewdirty || Math.Abs(sizes().vh - lastviewh) > 0.5) refreshrows();
        if (progresscard!.IsVisible)
        {
            fill();
            if (!owner.inrefresh) hideprogress();
        }
    }
}
