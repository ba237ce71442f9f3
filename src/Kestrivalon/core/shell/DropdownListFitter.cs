using System.Collections;
using System.Globalization;
using Avalonia.Controls.Primitives;
using Avalonia.VisualTree;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// Fits a dropdown's opened list to the window: at most a share of the window's height, else
/// as high as its content, scrolling beyond, and pushed up when it would run off the bottom.
/// Runs once per opening, after the list has had time to lay itself out.
/// </summary>
public abstract class DropdownListFitter : Behaviour
{
    private double _restoremax = double.NaN;
    private double _restoreoffset;
    private Control? _fitted;
    private Popup? _fittedpopup;

    protected DropdownListFitter(ComboBox dropdown)
    {
        this.dropdown = dropdown;
        _rootCanvas = ScaledCanvas.Above(dropdown);
        name = GetType().Name + ":" + (dropdown.Name ?? "dropdown");
    }

    public ComboBox dropdown { get; }

    /// <summary>Largest share of the window's height the opened list may take.</summary>
    public double targetHeightRatio { get; set; } = 0.5;

    /// <summary>The canvas the dropdown sits in (found when made, else at the first fitting).</summary>
    public ScaledCanvas? _rootCanvas { get; private set; }

    /// <summary>Yes from the frame in which the opened list was seen until it is gone.</summary>
    public bool _popupActive { get; private set; }

    /// <summary>The list the dropdown shows while open, or null when closed.</summary>
    public Control? OpenList()
    {
        if (!dropdown.IsDropDownOpen) return null;
        var popup = Popup();
        return popup is { IsOpen: true, Child: Control list } && list.IsAttachedToVisualTree() ? list : null;
    }

    public override void LateUpdate()
    {
        var list = OpenList();
        if (list is not null)
        {
            if (_popupActive) return;
            _popupActive = true;
            StartCoroutine(Resize(list));
        }
        else if (_popupActive)
        {
            _popupActive = false;
            Restore();
        }
    }

    public override void OnDrop() => Restore();

    private Popup? Popup() => dropdown.GetVisualDescendants().OfType<Popup>().FirstOrDefault();

    private IEnumerator Resize(Control list)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        yield return null;
        if (OpenList() != list) yield break;
        var popup = Popup()!;
        var top = TopLevel.GetTopLevel(dropdown);
        if (top is null) yield break;
        _rootCanvas ??= ScaledCanvas.Above(dropdown);

        // Pixels per unit of the list: the canvas scale only reaches a popup that inherits it.
        var render = top.RenderScaling;
        var scale = (popup.InheritsTransform ? _rootCanvas?.scalefactor ?? 1 : 1) * render;
        var screen = top.ClientSize.Height * render;

        var scroll = list.GetVisualDescendants().OfType<ScrollViewer>().FirstOrDefault();
        double content = 0;
        if (scroll?.Content is Control inner)
        {
            // The content's own height: the extent would read the viewport when the content is shorter.
            scroll.UpdateLayout();
            content = inner.DesiredSize.Height;
        }
        var target = targetHeightRatio * screen / scale;
        var final = Math.Min(target, content + 10);
        var log = AppServices.log;
        log.Log(string.Format(CultureInfo.InvariantCulture, "[DropdownResize] screen={0}, scale={1}, ", screen, scale)
            + string.Format(CultureInfo.InvariantCulture, "target={0}, content={1}, final={2}", target, content, final));

        if (_fitted is null)
        {
            _restoremax = dropdown.MaxDropDownHeight;
            _restoreoffset = popup.VerticalOffset;
        }
        _fitted = list;
        _fittedpopup = popup;
        dropdown.MaxDropDownHeight = final;
        list.Height = final;
        list.UpdateLayout();

        // Below the window's bottom edge: push the list up by what overflows.
        var bottom = list.PointToScreen(new Point(0, list.Bounds.Height));
        var edge = top.PointToScreen(new Point(0, top.ClientSize.Height));
        if (bottom.Y > edge.Y) popup.VerticalOffset -= (bottom.Y - edge.Y) / scale;

        if (scroll is not null) scroll.VerticalScrollBarVisibility = ScrollBarVisibility.Auto;
        list.UpdateLayout();
        log.Log(string.Format(CultureInfo.InvariantCulture, "[DropdownResize] DONE: rect.height={0}", list.Bounds.Height));
    }

    // The next opening starts from the dropdown's own sizes, not the last fitting's.
    private void Restore()
    {
        if (_fitted is null) return;
        _fitted.Height = double.NaN;
        dropdown.MaxDropDownHeight = _restoremax;
        if (_fittedpopup is not null) _fittedpopup.VerticalOffset = _restoreoffset;
        _fitted = null;
        _fittedpopup = null;
    }
}
