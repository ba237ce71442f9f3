/*
 * Checks small behaviours added to a screen: fitting an opened drop-down list, scrolling it to the
 * selected option, the clock label and the two spinners. Each test loads a screen, replaces its
 * view with a few plain controls and adds the behaviours to it. Nothing happens between frames, so
 * the number of frames run, and at times their length, is part of what is tested.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless.XUnit;
using Avalonia.Layout;
using Avalonia.VisualTree;
using Kestrivalon.App;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class WidgetTests
{
    /// <summary>
    /// Options have a set height of 30, so the content height can be worked out: 10 options make
    /// about 300, 40 about 1200.
    /// </summary>
    private static ComboBox Dropdown(string name, int options, double top)
    {
        var box = new ComboBox { Name = name, Width = 300, VerticalAlignment = VerticalAlignment.Top, Margin = new Thickness(20, top, 0, 0) };
        for (var i = 0; i < options; i++) box.Items.Add(new ComboBoxItem { Content = "Séance " + i, Height = 30 });
        return box;
    }

    /// <summary>
    /// The list lives under the Popup's Child and not in the box's own visual tree, hence the two
    /// searches. Call it after the box has been opened, when the list's template has been built and
    /// holds a ScrollViewer.
    /// </summary>
    private static (Control list, ScrollViewer scroll) OpenList(ComboBox box)
    {
        var popup = box.GetVisualDescendants().OfType<Popup>().First();
        var list = (Control)popup.Child!;
        return (list, list.GetVisualDescendants().OfType<ScrollViewer>().First());
    }

    [AvaloniaFact]
    public void An_opened_list_fits_its_content_or_half_the_window_and_stays_on_screen()
    {
        using var app = new TestApp();
        var screen = app.screens.load(ScreenCatalog.tasks);
        var shortlist = Dropdown("short", 10, 20);
        // Starts at 600 in a window 800 high, so a list of 400 below it would run off the bottom
        // edge.
        var longlist = Dropdown("long", 40, 600);
        var page = new Grid();
        page.Children.Add(shortlist);
        page.Children.Add(longlist);
        screen.view = page;
        var fitshort = screen.Add(new DropdownAutoResize(shortlist));
        var fitlong = screen.Add(new TmpDropdownAutoResize(longlist));
        app.Frame(2);

        // Kept to check that closing the list puts the height limit back as it was.
        var maxbefore = shortlist.MaxDropDownHeight;
        shortlist.IsDropDownOpen = true;
        // Fitting takes several frames after opening, so one frame would be too early to look.
        app.Frame(5);
        Assert.True(fitshort._popupActive);
        var (list, scroll) = OpenList(shortlist);
        // Ten options of 30: the list is as high as its content and 10 more.
        var content = ((Control)scroll.Content!).DesiredSize.Height;
        Assert.InRange(content, 300, 320);
        Assert.Equal(content + 10, list.Bounds.Height, 1);
        Assert.True(list.Bounds.Height > 300);
        Assert.True(app.log.Contains("[DropdownResize] screen=800, scale=1, target=400, content="));
        // The log writes numbers with a point; formatting by the machine's culture could give a
        // comma and miss the entry.
        Assert.True(app.log.Contains("[DropdownResize] DONE: rect.height=" + list.Bounds.Height.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        shortlist.IsDropDownOpen = false;
        app.Frame(2);
        Assert.False(fitshort._popupActive);
        Assert.Equal(maxbefore, shortlist.MaxDropDownHeight);

        // Forty options: half the window, scrolling, and pushed up from the bottom edge.
        longlist.IsDropDownOpen = true;
        app.Frame(5);
        (list, scroll) = OpenList(longlist);
        // The content of about 1200 is over the target, so the height is 800 / 2 = 400.
        Assert.Equal(400, list.Bounds.Height, 1);
        Assert.True(scroll.Extent.Height > scroll.Viewport.Height);
        // Both points are taken to screen coordinates because the list and the window need not
        // share a visual root.
        var bottom = list.PointToScreen(new Point(0, list.Bounds.Height));
        var edge = app.window.PointToScreen(new Point(0, app.window.ClientSize.Height));
        Assert.True(bottom.Y <= edge.Y, $"list ends at {bottom.Y}, window at {edge.Y}");
        Assert.True(fitlong._popupActive);
        app.Capture("dropdown-fitted");
        longlist.IsDropDownOpen = false;
        app.Frame(2);
    }

    [AvaloniaFact]
    public void A_list_closed_before_the_fitting_runs_is_left_alone_and_the_selected_option_is_scrolled_to()
    {
        using var app = new TestApp();
        var screen = app.screens.load(ScreenCatalog.tasks);
        var box = Dropdown("choice", 40, 20);
        screen.view = box;
        screen.Add(new DropdownAutoResize(box));
        var scroller = screen.Add(new overddd(box));
        app.Frame(2);

        var maxbefore = box.MaxDropDownHeight;
        box.IsDropDownOpen = true;
        // One frame is less than the fitting needs, so the list closes while it is still pending.
        // The frames after that give a leftover step the chance to show itself in the log.
        app.Frame();
        box.IsDropDownOpen = false;
        app.Frame(5);
        Assert.False(app.log.Contains("[DropdownResize]"));
        Assert.Equal(maxbefore, box.MaxDropDownHeight);

        box.SelectedIndex = 0;
        box.IsDropDownOpen = true;
        app.Frame(6);
        Assert.False(scroller.pleaseinitddpos);
        // The first option is already at the top, so the offset stays at zero.
        Assert.Equal(0, OpenList(box).scroll.Offset.Y);
        box.IsDropDownOpen = false;
        app.Frame(2);

        box.SelectedIndex = 12;
        box.IsDropDownOpen = true;
        // Raised on opening, before a frame has run; the scrolling itself follows in the frames
        // below.
        Assert.True(scroller.pleaseinitddpos);
        app.Frame(6);
        var (_, scroll) = OpenList(box);
        var item = box.ContainerFromIndex(12)!;
        var y = item.TranslatePoint(new Point(0, 0), scroll)!.Value.Y;
        // Option 12 starts about 12 * 30 = 360 down, well out of the first view. After scrolling,
        // its top must lie within one row of 30 from the top of the list, with a unit of slack.
        Assert.InRange(y, -1, 31);
        Assert.True(scroll.Offset.Y > 0);
    }

    [AvaloniaFact]
    public void The_clock_label_shows_the_french_date_and_time_every_frame()
    {
        using var app = new TestApp();
        var screen = app.screens.load(ScreenCatalog.tasks);
        var label = new TextBlock { Name = "dttext" };
        screen.view = label;
        var now = new DateTime(2025, 3, 7, 21, 5, 9);
        // The clock is a lambda over the local variable, so assigning now below moves the label's
        // time without waiting.
        screen.Add(new dt(label, () => now));
        app.Frame();
        Assert.Equal("07/03/2025 21:05:09", app.Find<TextBlock>("dttext").Text);
        // 61 seconds change both the minute and the second: 21:05:09 becomes 21:06:10.
        now = now.AddSeconds(61);
        app.Frame();
        Assert.Equal("07/03/2025 21:06:10", label.Text);
    }

    [AvaloniaFact]
    public void The_spinners_turn_at_the_fixed_rate_in_their_own_directions_and_only_while_shown()
    {
        using var app = new TestApp();
        var screen = app.screens.load(ScreenCatalog.tasks);
        var panel = new StackPanel();
        var wait = new Border { Name = "wait", Width = 20, Height = 20 };
        var slow = new Border { Name = "slow", Width = 20, Height = 20 };
        panel.Children.Add(wait);
        panel.Children.Add(slow);
        screen.view = panel;
        var fast = screen.Add(new rotatewaiticon(wait));
        var turning = screen.Add(new pleaserotate(slow));
        // Runs once before the measured second; it adds no degree to the totals below.
        app.Frame();
        // One second at 20 ms frames: 50 fixed steps whatever the frame rate.
        app.Frame(50, ms: 20);
        Assert.Equal(50, fast.angle, 6);
        // Five degrees back from zero, a tenth of a degree per step over 50 steps, against one
        // degree forward for the other.
        Assert.Equal(355, turning.angle, 6);
        // Again one second, but in 25 frames of 40 ms, so two steps fall in each frame and the
        // angle goes from 50 to 100.
        app.Frame(25, ms: 40);
        Assert.Equal(100, fast.angle, 6);
        panel.IsVisible = false;
        app.Frame(10, ms: 20);
        Assert.Equal(100, fast.angle, 6);
    }
}
