using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Tools;

/// <summary>
/// The tools' result text: rich text (see <see cref="RichText"/>) that the user can select and
/// copy, since findings are read out to whoever mends the data.
/// </summary>
public sealed class ResultText : SelectableTextBlock
{
    public static readonly StyledProperty<string?> MarkupProperty =
        AvaloniaProperty.Register<ResultText, string?>(nameof(Markup));

    static ResultText()
    {
        MarkupProperty.Changed.AddClassHandler<ResultText>((t, _) => t.Rebuild());
    }

    public string? Markup
    {
        get => GetValue(MarkupProperty);
        set => SetValue(MarkupProperty, value);
    }

    /// <summary>What the text shows, without styles.</summary>
    public string PlainText => RichText.Strip(Markup);

    protected override Type StyleKeyOverride => typeof(SelectableTextBlock);

    private void Rebuild()
    {
        var inlines = Inlines ??= new();
        inlines.Clear();
        inlines.AddRange(RichText.ToInlines(Markup));
    }
}
