using Avalonia;
using Avalonia.Controls;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A label whose <see cref="Markup"/> holds rich text (see <see cref="RichText"/>); it is styled
/// as a plain text block otherwise.
/// </summary>
public class RichTextLabel : TextBlock
{
    public static readonly StyledProperty<string?> MarkupProperty =
        AvaloniaProperty.Register<RichTextLabel, string?>(nameof(Markup));

    static RichTextLabel()
    {
        MarkupProperty.Changed.AddClassHandler<RichTextLabel>((l, _) => l.Rebuild());
    }

    public string? Markup
    {
        get => GetValue(MarkupProperty);
        set => SetValue(MarkupProperty, value);
    }

    /// <summary>What the label shows, without styles.</summary>
    public string PlainText => RichText.Strip(Markup);

    protected override Type StyleKeyOverride => typeof(TextBlock);

    private void Rebuild()
    {
        var inlines = Inlines ??= new();
        inlines.Clear();
        inlines.AddRange(RichText.ToInlines(Markup));
    }
}
