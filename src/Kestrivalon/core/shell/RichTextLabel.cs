using Avalonia.Controls.Documents;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A label whose <see cref="Markup"/> holds rich text (see <see cref="RichText"/>); it is styled
/// as a plain text block otherwise.
/// </summary>
public class RichTextLabel : TextBlock
{
    public static readonly StyledProperty<string?> MarkupProperty =
        AvaloniaProperty.Register<RichTextLabel, string?>(nameof(Markup));

    /// <summary>The colour the label is drawn on, when it is not the page's: tag colours are made to read on it.</summary>
    public static readonly StyledProperty<Color?> SurfaceProperty =
        AvaloniaProperty.Register<RichTextLabel, Color?>(nameof(Surface));

    static RichTextLabel()
    {
        MarkupProperty.Changed.AddClassHandler<RichTextLabel>((l, _) => l.Rebuild());
        SurfaceProperty.Changed.AddClassHandler<RichTextLabel>((l, _) => l.Rebuild());
    }

    /// <summary>A size tag below this is drawn at this size (0: tags are drawn as written).</summary>
    public double MinRunSize { get; init; }

    public Color? Surface
    {
        get => GetValue(SurfaceProperty);
        set => SetValue(SurfaceProperty, value);
    }

    public string? Markup
    {
        get => GetValue(MarkupProperty);
        set => SetValue(MarkupProperty, value);
    }

    /// <summary>What the label shows, without styles.</summary>
    public string PlainText => RichText.Strip(Markup);

    protected override Type StyleKeyOverride => typeof(TextBlock);

    private static readonly AvaloniaProperty[] runstyles =
        [TextElement.ForegroundProperty, TextElement.FontSizeProperty, TextElement.FontWeightProperty, TextElement.FontStyleProperty];

    private void Rebuild()
    {
        var next = RichText.ToInlines(Markup);
        foreach (var run in next.OfType<Run>())
        {
            if (run.IsSet(TextElement.FontSizeProperty) && run.FontSize < MinRunSize) run.FontSize = MinRunSize;
            if (Surface is { } surface && run.Foreground is ISolidColorBrush b) run.Foreground = new SolidColorBrush(Contrast.Readable(b.Color, surface));
        }
        var inlines = Inlines ??= new();
        if (!SameShape(inlines, next))
        {
            inlines.Clear();
            inlines.AddRange(next);
            return;
        }
        // The same runs and breaks as shown (a recycled list row): the shown runs take the new
        // texts and styles, which spares attaching and styling new ones.
        for (var i = 0; i < next.Count; i++)
        {
            if (inlines[i] is not Run shown || next[i] is not Run run) continue;
            foreach (var style in runstyles)
            {
                if (run.IsSet(style)) shown.SetValue(style, run.GetValue(style));
                else shown.ClearValue(style);
            }
            shown.Text = run.Text;
        }
    }

    private static bool SameShape(InlineCollection shown, List<Inline> next)
    {
        if (shown.Count != next.Count) return false;
        for (var i = 0; i < next.Count; i++)
            if (shown[i].GetType() != next[i].GetType()) return false;
        return true;
    }
}
