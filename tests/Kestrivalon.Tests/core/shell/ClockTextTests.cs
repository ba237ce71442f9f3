/*
 * Checks that the clock control keeps a fixed size whatever time it shows, and that it draws a
 * time as an ordinary text block would. Both tests put the control on a bench screen of a headless
 * application and call app.Frame after a change, because sizes, measure counts and pixels are up
 * to date only once a frame has run. A TextBlock with the same style class serves as the
 * reference.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class ClockTextTests
{
    /// <summary>
    /// Counts how often layout measures the panel; a count that stays the same over a frame shows
    /// that a child's change did not reach its parent.
    /// </summary>
    private sealed class CountingPanel : StackPanel
    {
        public int measures;

        protected override Size MeasureOverride(Size availableSize)
        {
            measures++;
            return base.MeasureOverride(availableSize);
        }
    }

    [AvaloniaFact]
    public void A_changing_time_keeps_its_size_holds_every_digit_and_lays_out_nothing_around_it()
    {
        using var app = new TestApp();
        var screen = app.Bench();
        var clock = new ClockText("clock", ClockText.datetimems, HouseStyle.muted);
        var panel = new CountingPanel { Orientation = Orientation.Horizontal, VerticalAlignment = VerticalAlignment.Top };
        panel.Children.Add(clock);
        panel.Children.Add(new TextBlock { Text = "après" });
        screen.view = panel;
        // The baseline is mostly 1s, often a narrow digit, so a clock sized from its current text
        // would grow in the loop below.
        clock.Text = "01/01/2024 11:11:11.111";
        app.Frame();
        var (size, measures) = (clock.DesiredSize, panel.measures);

        // Each digit written everywhere: the widest text of each.
        foreach (var digit in "0123456789")
        {
            // Puts one digit in every place of the pattern that holds a 0; with '7', all digit
            // places read 7.
            var text = ClockText.datetimems.Replace('0', digit);
            clock.Text = text;
            app.Frame();
            // The reference has to be in the panel to receive the style and be measured, and
            // NoWrap makes its width that of the whole line.
            var plain = new TextBlock { Text = text, TextWrapping = Avalonia.Media.TextWrapping.NoWrap };
            plain.Classes.Add(HouseStyle.muted);
            panel.Children.Add(plain);
            app.Frame();
            Assert.True(plain.DesiredSize.Width <= clock.DesiredSize.Width, $"{text} is {plain.DesiredSize.Width} wide in a clock of {clock.DesiredSize.Width}");
            panel.Children.Remove(plain);
            app.Frame();
            Assert.Equal(size, clock.DesiredSize);
        }
        // Turns the count saved before the loop into the number of passes during it. The last
        // assertion needs it above zero, which proves the counter does move.
        measures = panel.measures - measures;
        // Adding and removing the plain texts measured the panel; the clock's changes did not.
        clock.Text = "28/12/2026 23:59:59.999";
        // The loop's last frame has already settled the removal of the reference, so the next
        // frame could measure the panel only because of the new time.
        var before = panel.measures;
        app.Frame();
        Assert.Equal(before, panel.measures);
        Assert.Equal(size, clock.DesiredSize);
        Assert.Equal("28/12/2026 23:59:59.999", clock.Text);
        Assert.True(measures > 0, "the panel is measured when its children change");
    }

    // Set glyph by glyph, the time is drawn as the same text laid out in full would be, but for
    // the kerning between digits; a character the font lacks is laid out in full, fallback font and all.
    [AvaloniaTheory]
    [InlineData("28/12/2026 10:08:05.406", false)]
    [InlineData("01/01/2024 11:11:11.111", false)]
    [InlineData("12:00 \u2713 \u4e2d", true)]
    public void The_time_is_drawn_as_the_same_text_laid_out_in_full(string text, bool fallback)
    {
        using var app = new TestApp();
        var screen = app.Bench();
        var clock = new ClockText("clock", ClockText.datetimems, HouseStyle.muted) { Text = text };
        var plain = new TextBlock { Text = text, TextWrapping = Avalonia.Media.TextWrapping.NoWrap, VerticalAlignment = VerticalAlignment.Center };
        plain.Classes.Add(HouseStyle.muted);
        var column = new StackPanel { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top, Spacing = 8 };
        column.Children.Add(clock);
        column.Children.Add(plain);
        screen.view = column;
        app.Frame();
        using var frame = app.window.CaptureRenderedFrame()!;
        // Both regions take the reference's size, so their pixel arrays line up index by index;
        // the 4 extra pixels leave room for a clock drawn slightly wider.
        var (w, h) = ((int)Math.Ceiling(plain.Bounds.Width) + 4, (int)Math.Ceiling(plain.Bounds.Height));
        uint[] Drawn(Control c)
        {
            // The position is taken in window coordinates because the captured frame shows the
            // whole window.
            var at = c.TranslatePoint(default, app.window)!.Value;
            return ShellProbe.Region(frame, new PixelRect((int)Math.Round(at.X), (int)Math.Round(at.Y), w, h));
        }
        var (drawn, expected) = (Drawn(clock), Drawn(plain));
        // With characters laid out by the fallback path, both controls must produce the same
        // pixels, so no tolerance applies.
        if (fallback)
        {
            Assert.Equal(expected, drawn);
            return;
        }
        // The same rows inked, and the ink as wide within a pixel a character.
        var background = expected[0];
        // Pixels are stored row by row. The reference's top left pixel is taken as background, and
        // any other value counts as ink, soft edges included.
        bool Inked(uint[] p, int x, int y) => p[y * w + x] != background;
        int[] Rows(uint[] p) => Enumerable.Range(0, h).Where(y => Enumerable.Range(0, w).Any(x => Inked(p, x, y))).ToArray();
        int Right(uint[] p) => Enumerable.Range(0, w).Last(x => Enumerable.Range(0, h).Any(y => Inked(p, x, y)));
        // Right throws on a region without ink, so a blank clock has to fail here first.
        Assert.NotEmpty(Rows(drawn));
        Assert.Equal(Rows(expected), Rows(drawn));
        // A 23-character time may end up to 23 pixels to either side of the reference, which
        // covers the kerning between digits.
        Assert.InRange(Right(drawn), Right(expected) - text.Length, Right(expected) + text.Length);
    }
}
