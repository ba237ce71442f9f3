using System.Runtime.CompilerServices;
using Avalonia.VisualTree;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A canvas laid out at a reference resolution and scaled to fit the window: a larger reference
/// draws everything smaller. The scale follows the window's client size, never the host's own
/// bounds, so a host whose size depends on its content cannot feed back into its own scale.
/// </summary>
public sealed class ScaledCanvas
{
    private static readonly ConditionalWeakTable<LayoutTransformControl, ScaledCanvas> registry = new();

    private Vector _reference;
    private TopLevel? _top;

    public ScaledCanvas(LayoutTransformControl host, Vector referenceresolution)
    {
        this.host = host;
        _reference = referenceresolution;
        // Two canvases on one host would fight over its transform.
        if (!registry.TryAdd(host, this)) throw new InvalidOperationException($"{host.Name ?? "this host"} already has a canvas");
        host.AttachedToVisualTree += (_, _) => Track(TopLevel.GetTopLevel(host));
        host.DetachedFromVisualTree += (_, _) => Track(null);
        Track(TopLevel.GetTopLevel(host));
    }

    public LayoutTransformControl host { get; }

    /// <summary>The layout size the canvas is scaled to fit; setting it rescales at once.</summary>
    public Vector referenceresolution
    {
        get => _reference;
        set
        {
            _reference = value;
            Apply();
        }
    }

    /// <summary>Window units per canvas unit; 1 until the canvas is shown in a window.</summary>
    public double scalefactor { get; private set; } = 1;

    /// <summary>The canvas whose host is this control, or null.</summary>
    public static ScaledCanvas? Of(Control control) =>
        control is LayoutTransformControl l && registry.TryGetValue(l, out var c) ? c : null;

    /// <summary>The nearest canvas at or above the control, or null.</summary>
    public static ScaledCanvas? Above(Visual? visual)
    {
        for (var v = visual; v is not null; v = v.GetVisualParent())
            if (v is Control c && Of(c) is { } canvas) return canvas;
        return null;
    }

    /// <summary>The scale for a window of this client size: the reference fits whole.</summary>
    public static double ScaleFor(Size client, Vector reference)
    {
        if (client.Width <= 0 || client.Height <= 0 || !(reference.X > 0) || !(reference.Y > 0)) return 1;
        return Math.Min(client.Width / reference.X, client.Height / reference.Y);
    }

    public void Apply()
    {
        if (_top is null) return;
        var s = ScaleFor(_top.ClientSize, _reference);
        if (s == scalefactor && host.LayoutTransform is not null) return;
        scalefactor = s;
        host.LayoutTransform = new ScaleTransform(s, s);
    }

    private void Track(TopLevel? top)
    {
        if (_top == top) return;
        if (_top is not null) _top.PropertyChanged -= OnTopChanged;
        _top = top;
        if (_top is not null) _top.PropertyChanged += OnTopChanged;
        Apply();
    }

    private void OnTopChanged(object? sender, AvaloniaPropertyChangedEventArgs e)
    {
        if (e.Property == TopLevel.ClientSizeProperty) Apply();
    }
}
