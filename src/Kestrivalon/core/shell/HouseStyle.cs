using Avalonia.Controls.Presenters;
using Avalonia.Controls.Templates;
using Avalonia.Data;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Markup.Xaml.Styling;
using Avalonia.Media.Immutable;
using Avalonia.Styling;
using Avalonia.Themes.Fluent;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The application's look: Fluent, the colour picker's theme, then our styles over them, all
/// from <see cref="Tokens"/>. Button kinds are classes: <c>primary</c> (OK, the screen's main
/// action), <c>secondary</c> (Annuler, Retour, other actions), <c>danger</c> (deleting),
/// <c>row</c> (small buttons inside list rows) and <c>tile</c> (the main menu's entries).
/// Text roles are classes too: <c>title</c>, <c>heading</c>, <c>muted</c>, <c>error</c>.
/// </summary>
public static class HouseStyle
{
    public const string primary = "primary";
    public const string secondary = "secondary";
    public const string danger = "danger";
    public const string row = "row";
    public const string tile = "tile";
    public const string title = "title";
    public const string heading = "heading";
    public const string muted = "muted";
    public const string error = "error";

    /// <summary>Adds the themes and styles to the application; call once, at start.</summary>
    public static void Apply(Application app)
    {
        app.RequestedThemeVariant = ThemeVariant.Light;
        app.Styles.Add(new FluentTheme());
        // Without its own theme the colour picker draws nothing.
        app.Styles.Add(new StyleInclude(new Uri("avares://Kestrivalon/"))
        {
            Source = new Uri("avares://Avalonia.Controls.ColorPicker/Themes/Fluent/Fluent.xaml"),
        });
        app.Resources["ContentControlThemeFontFamily"] = new FontFamily("fonts:Inter#Inter");
        app.Resources["ControlContentThemeFontSize"] = Tokens.BodySize;
        app.Resources["SystemAccentColor"] = Tokens.AccentColor;
        app.Styles.Add(Build());
    }

    /// <summary>Our styles alone (the tests read them to check a class exists).</summary>
    public static Styles Build()
    {
        var s = new Styles
        {
            Set(x => x.OfType<TextBlock>().Class(title), (TextBlock.FontSizeProperty, Tokens.TitleSize), (TextBlock.FontWeightProperty, FontWeight.SemiBold)),
            Set(x => x.OfType<TextBlock>().Class(heading), (TextBlock.FontSizeProperty, Tokens.HeadingSize), (TextBlock.FontWeightProperty, FontWeight.SemiBold)),
            Set(x => x.OfType<TextBlock>().Class(muted), (TextBlock.ForegroundProperty, Tokens.Muted)),
            Set(x => x.OfType<TextBlock>().Class(error), (TextBlock.ForegroundProperty, Tokens.Danger)),
            Set(x => x.OfType<Button>().Class(primary), (TemplatedControl.PaddingProperty, Tokens.ButtonPadding)),
            Set(x => x.OfType<Button>().Class(secondary), (TemplatedControl.PaddingProperty, Tokens.ButtonPadding)),
            Set(x => x.OfType<Button>().Class(danger), (TemplatedControl.PaddingProperty, Tokens.ButtonPadding)),
            // Fluent draws the calendar's day names at 12: too small on a small screen.
            Set(x => x.OfType<CalendarItem>(), (CalendarItem.DayTitleTemplateProperty, new FuncTemplate<Control>(DayTitle))),
            Set(x => x.OfType<Button>().Class(row), (TemplatedControl.PaddingProperty, Tokens.RowButtonPadding), (InputElement.FocusableProperty, false)),
            Set(x => x.OfType<Button>().Class(tile),
                (TemplatedControl.PaddingProperty, new Thickness(16, 12)),
                (TemplatedControl.FontSizeProperty, Tokens.HeadingSize),
                (Layoutable.MinHeightProperty, 64.0),
                (TemplatedControl.BackgroundProperty, Tokens.Surface),
                (TemplatedControl.BorderBrushProperty, Tokens.Line),
                (TemplatedControl.BorderThicknessProperty, new Thickness(1))),
        };
        // Later styles win: danger last, so a row button that deletes reads as one.
        Kind(s, secondary, Tokens.SecondaryColor, Tokens.SecondaryHoverColor, Tokens.TextColor);
        Kind(s, row, Tokens.SecondaryColor, Tokens.SecondaryHoverColor, Tokens.TextColor);
        Kind(s, primary, Tokens.AccentColor, Tokens.AccentHoverColor, Colors.White);
        Kind(s, danger, Tokens.DangerColor, Tokens.DangerHoverColor, Colors.White);
        return s;
    }

    // A button kind's resting colours, and the same on pointer-over and press, where Fluent's own
    // template styles would otherwise put its grey back.
    private static void Kind(Styles s, string kind, Color back, Color hover, Color fore)
    {
        s.Add(Set(x => x.OfType<Button>().Class(kind),
            (TemplatedControl.BackgroundProperty, new ImmutableSolidColorBrush(back)),
            (TemplatedControl.ForegroundProperty, new ImmutableSolidColorBrush(fore))));
        foreach (var state in new[] { ":pointerover", ":pressed" })
            s.Add(Set(x => x.OfType<Button>().Class(kind).Class(state).Template().OfType<ContentPresenter>().Name("PART_ContentPresenter"),
                (ContentPresenter.BackgroundProperty, new ImmutableSolidColorBrush(hover)),
                (ContentPresenter.ForegroundProperty, new ImmutableSolidColorBrush(fore))));
    }

    // The calendar hands each day-name cell its name as data context.
    private static Control DayTitle() => new TextBlock
    {
        FontSize = Tokens.SmallSize,
        FontWeight = FontWeight.SemiBold,
        HorizontalAlignment = HorizontalAlignment.Center,
        VerticalAlignment = VerticalAlignment.Center,
        [!TextBlock.TextProperty] = new Binding(),
    };

    private static Style Set(Func<Selector?, Selector> selector, params (AvaloniaProperty property, object value)[] setters)
    {
        var style = new Style(selector);
        foreach (var (p, v) in setters) style.Setters.Add(new Setter(p, v));
        return style;
    }
}
