using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Controls.Presenters;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// What a user would call a broken layout: a button drawn outside the window, a button with
/// another control lying over it, text drawn too small to read.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The faults found in what the window shows, one line each; empty when none.</summary>
    public static List<string> Faults(TopLevel window, double minpixels)
    {
        var faults = new List<string>();
        var client = new Rect(window.ClientSize);
        foreach (var b in window.GetVisualDescendants().OfType<Button>().Where(b => b.IsEffectivelyVisible && b.Bounds.Width > 0 && b.Bounds.Height > 0))
        {
            if (Visible(b, window) is not { } seen) continue; // scrolled out of its list
            var whole = Frame(b, window);
            if (whole is null) continue;
            // Cut by a scroller is fine; cut by the window's edge is not.
            if (!Inside(client, seen))
                faults.Add($"{Label(b)} lies outside the window at {whole.Value}");
            else if (Covering(b, window, seen) is { } over)
                faults.Add($"{Label(b)} is under {Label(over)}");
        }
        foreach (var t in window.GetVisualDescendants().OfType<TextBlock>().Where(t => t.IsEffectivelyVisible))
        {
            // Rich text has its runs, each maybe of its own size, and no plain text.
            var runs = t.Inlines?.OfType<Run>().Where(r => !string.IsNullOrWhiteSpace(r.Text)).ToList() ?? [];
            var text = string.IsNullOrEmpty(t.Text) ? string.Concat(runs.Select(r => r.Text)) : t.Text;
            // A glyph alone (a sort arrow) is an icon, not text to read.
            if (string.IsNullOrWhiteSpace(text) || !text.Any(char.IsLetterOrDigit) || Visible(t, window) is null) continue;
            var m = t.TransformToVisual(window);
            if (m is null) continue;
            var size = runs.Count > 0 && string.IsNullOrEmpty(t.Text) ? runs.Min(r => r.FontSize) : t.FontSize;
            var px = size * Math.Abs(m.Value.M22);
            if (px < minpixels - 0.01) faults.Add($"text \"{Short(text)}\" ({t.Name}) is drawn at {px:0.#} px");
        }
        return faults;
    }

    private static bool Inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5 && r.Y >= outer.Y - 0.5 && r.Right <= outer.Right + 0.5 && r.Bottom <= outer.Bottom + 0.5;

    private static Rect? Frame(Visual v, Visual root) =>
        v.TransformToVisual(root) is { } m ? new Rect(v.Bounds.Size).TransformToAABB(m) : null;

    // The part of the control not cut away by a scroller, or null when none is left. Other clips
    // (a screen's canvas) count as faults: what they cut away cannot be scrolled to.
    private static Rect? Visible(Visual v, Visual root)
    {
        if (Frame(v, root) is not { } r) return null;
        for (var a = v.GetVisualParent(); a is not null && a != root; a = a.GetVisualParent())
        {
            if (a is not ScrollContentPresenter || Frame(a, root) is not { } clip) continue;
            r = r.Intersect(clip);
            if (r.Width < 1 || r.Height < 1) return null;
        }
        return r;
    }

    // The control that takes the pointer over the middle of the button, when it is neither the
    // button nor inside it. A button under a panel that has a background (a form, a dialog's or the
    // wait panel's cover) is hidden on purpose, not covered by mistake.
    private static Control? Covering(Button b, TopLevel window, Rect seen)
    {
        var ancestors = b.GetVisualAncestors().ToHashSet();
        Control? over = null;
        for (var v = window.InputHitTest(seen.Center) as Visual; v is not null; v = v.GetVisualParent())
        {
            if (v == b) return null;
            if (ancestors.Contains(v)) return over;
            if (over is null)
            {
                if (v is Button or TextBox or ComboBox or ToggleButton or Slider) over = (Control)v;
            }
            else if (v is Panel { Background: not null } or Border { Background: not null } or TemplatedControl { Background: not null }) return null;
        }
        return over;
    }

    private static string Label(Control c) => $"{c.GetType().Name} {c.Name ?? "?"} \"{Short((c as ContentControl)?.Content?.ToString() ?? "")}\"";

    private static string Short(string s) => s.Length > 30 ? s[..30] + "…" : s;
}
