/*
 * Checks the building blocks of forms: the text colour on a coloured ground, the order of action
 * buttons, the alignment of labelled fields, the wrapping of toolbars, and the checker that
 * reports layout faults. The layout tests open a window with Bench, add controls to its page and
 * run frames before they look at positions. At gives those positions in window coordinates, so
 * controls with different parents can be compared.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class FormKitTests
{
    /// <summary>
    /// The usual contrast ratio explains the grey row: 808080 has about 5.3 against black but only
    /// 3.9 against white. Alpha counts too: navy at 0x40, about a quarter, over white comes to
    /// roughly (191, 191, 223), light enough for black text.
    /// </summary>
    [Theory]
    [InlineData(0xFF000080, "white")] // navy
    [InlineData(0xFF006400, "white")] // dark green
    [InlineData(0xFFB3261E, "white")]
    [InlineData(0xFF000000, "white")]
    [InlineData(0xFFFFFF00, "black")]
    [InlineData(0xFF00FF00, "black")]
    [InlineData(0xFF808080, "black")] // mid grey reads better in black
    [InlineData(0xFFFFFFFF, "black")]
    [InlineData(0x00000080, "black")] // navy, but fully see-through: drawn as the white under it
    [InlineData(0x40000080, "black")] // a light wash of navy
    public void Text_on_a_data_colour_is_black_or_white_by_contrast(uint argb, string expected)
    {
        var brush = Contrast.TextOn(Color.FromUInt32(argb));
        Assert.Equal(expected == "white" ? Colors.White : Colors.Black, brush.Color);
    }

    /// <summary>
    /// The caller owns the application and must dispose it. The window is sized before the screen
    /// is made, and the cast requires the bench's view to be a Grid.
    /// </summary>
    private static (TestApp app, Grid page) Bench(double width = 1280, double height = 800)
    {
        var app = new TestApp();
        app.window.Width = width;
        app.window.Height = height;
        var screen = app.Bench();
        var page = (Grid)screen.view!;
        return (app, page);
    }

    /// <summary>
    /// Bounds is relative to the parent, so only its size is used, placed at the control's own
    /// origin and then transformed. The control must be attached to this window, or there is no
    /// transform and Value throws.
    /// </summary>
    private static Rect At(TestApp app, Control c) => new Rect(c.Bounds.Size).TransformToAABB(c.TransformToVisual(app.window)!.Value);

    [AvaloniaFact]
    public void The_action_bar_puts_Annuler_left_of_OK_and_Annuler_stays_put_while_OK_is_hidden()
    {
        var (app, page) = Bench();
        using var _ = app;
        var bar = new ActionBar("saveok", "savecancel", leading: Ui.Button("extra", "Autre"));
        page.Children.Add(new StackPanel { Width = 700, Children = { bar } });
        app.Frame(2);
        Assert.Same(bar.ok, app.Find<Button>("saveok"));
        Assert.Same(bar.cancel, app.Find<Button>("savecancel"));
        var cancel = At(app, bar.cancel);
        var ok = At(app, bar.ok);
        var extra = At(app, app.Find<Button>("extra"));
        // Comparing right edges with left edges proves both the order and that no two of the
        // buttons overlap.
        Assert.True(extra.Right <= cancel.Left && cancel.Right <= ok.Left, $"{extra} {cancel} {ok}");
        Assert.Contains(HouseStyle.primary, bar.ok.Classes);
        Assert.Equal(Tokens.AccentColor, ((ISolidColorBrush)bar.ok.Background!).Color);

        bar.ok.IsVisible = false;
        app.Frame(2);
        // The whole rectangle must be unchanged: a bar that closed up the gap left by OK would
        // move Annuler under the pointer.
        Assert.Equal(cancel, At(app, bar.cancel));
    }

    [AvaloniaFact]
    public void Labelled_rows_line_the_fields_up_in_one_column_and_keep_their_names()
    {
        var (app, page) = Bench();
        using var _ = app;
        var first = Ui.Field("first");
        var second = Ui.Choice("second");
        var grid = new FieldGrid("grid", 150).Row("Prénom", first).Row("Salle", second);
        page.Children.Add(grid);
        app.Frame(2);
        Assert.Same(first, app.Find<TextBox>("first"));
        // The last argument compares the left edges to one decimal place, so tiny rounding
        // differences in layout do not fail the test.
        Assert.Equal(At(app, first).Left, At(app, second).Left, 1);
        Assert.True(At(app, grid.LabelOf(first)).Right <= At(app, first).Left);
        Assert.Equal("Salle", grid.LabelOf(second).Text);
    }

    [AvaloniaFact]
    public void A_toolbar_too_wide_for_the_window_wraps_and_keeps_every_button_in_it()
    {
        var (app, page) = Bench(1024, 600);
        using var _ = app;
        // Twelve captions of this length do not fit on one line of a 1024-pixel window, which
        // forces the toolbar to wrap.
        var buttons = Enumerable.Range(0, 12).Select(i => Ui.Button("b" + i, "Action numéro " + i)).ToArray();
        var title = new TitleBar("Titre", Ui.Back(), buttons);
        page.Children.Add(new FormShell("shell", new Panel(), new ActionBar(), title));
        app.Frame(3);
        Assert.True(At(app, buttons[^1]).Top > At(app, buttons[0]).Bottom, "the last button is on a further line");
        Assert.True(At(app, title.back!).Left < At(app, title.title).Left, "the way back is at the left");
        // Wrapping alone is not enough: the checker must find no fault in the window at all.
        Assert.Empty(LayoutCheck.Faults(app.window, Tokens.MinLegiblePixels));
    }

    [AvaloniaFact]
    public void The_layout_check_sees_a_button_off_the_window_and_one_under_another()
    {
        var (app, page) = Bench(1024, 600);
        using var _ = app;
        // A horizontal StackPanel never wraps, so the row runs past the window's edge; far11 must
        // be reported while far0, at its start, must not.
        var row = new StackPanel { Orientation = Avalonia.Layout.Orientation.Horizontal };
        for (var i = 0; i < 12; i++) row.Children.Add(Ui.Button("far" + i, "Action numéro " + i));
        var under = Ui.Button("under", "Dessous");
        var over = Ui.Button("over", "Dessus");
        // A Grid without rows or columns puts both buttons in one cell, and the later child, over,
        // is drawn on top of under.
        page.Children.Add(new StackPanel { Children = { row, new Grid { Children = { under, over } }, new TextBlock { Text = "minuscule", FontSize = 6 }, new TextBlock { Text = "▲", FontSize = 6 } } });
        app.Frame(3);
        var faults = LayoutCheck.Faults(app.window, Tokens.MinLegiblePixels);
        Assert.True(faults.Any(f => f.Contains("far11") && f.Contains("outside")), string.Join("\n", faults));
        Assert.Contains(faults, f => f.Contains("under") && f.Contains("is under") && f.Contains("over"));
        Assert.Contains(faults, f => f.Contains("minuscule") && f.Contains("6 px"));
        Assert.DoesNotContain(faults, f => f.Contains('▲')); // an icon, not text to read
        Assert.DoesNotContain(faults, f => f.Contains("far0 "));
    }
}
