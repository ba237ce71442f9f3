using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class ClockTextTests
{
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
        clock.Text = "01/01/2024 11:11:11.111";
        app.Frame();
        var (size, measures) = (clock.DesiredSize, panel.measures);

        // Each digit written everywhere: the widest text of each.
        foreach (var digit in "0123456789")
        {
            var text = ClockText.datetimems.Replace('0', digit);
            clock.Text = text;
            app.Frame();
            var plain = new TextBlock { Text = text, TextWrapping = Avalonia.Media.TextWrapping.NoWrap };
            plain.Classes.Add(HouseStyle.muted);
            panel.Children.Add(plain);
            app.Frame();
            Assert.True(plain.DesiredSize.Width <= clock.DesiredSize.Width, $"{text} is {plain.DesiredSize.Width} wide in a clock of {clock.DesiredSize.Width}");
            panel.Children.Remove(plain);
            app.Frame();
            Assert.Equal(size, clock.DesiredSize);
        }
        measures = panel.measures - measures;
        // Adding and removing the plain texts measured the panel; the clock's changes did not.
        clock.Text = "28/12/2026 23:59:59.999";
        var before = panel.measures;
        app.Frame();
        Assert.Equal(before, panel.measures);
        Assert.Equal(size, clock.DesiredSize);
        Assert.Equal("28/12/2026 23:59:59.999", clock.Text);
        Assert.True(measures > 0, "the panel is measured when its children change");
    }
}
