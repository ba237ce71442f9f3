/*
 * Checks how the application starts and where its main window is placed. The headless tests run a
 * TestApp or a MainWindow and look at the current screen or the window's frame, while the others
 * feed plain numbers to WindowFit. There, Choose picks a ScreenArea for a position and For turns
 * it into a size, a maximised flag and a position. The Screens table supplies whole screen
 * layouts, so both steps are also checked together.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Interactivity;
using Kestrivalon.App;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.App;

public sealed class MainWindowTests
{
    [AvaloniaFact]
    public void The_application_opens_on_the_sign_in_screen_and_draws_it()
    {
        using var app = new TestApp();
        app.Frame(3);
        Assert.Equal(ScreenCatalog.signin, app.screens.current!.number);
        Assert.True(app.Find<TextBox>("id").IsVisible);
        Assert.True(app.Find<TextBox>("password").IsVisible);
        var png = app.Capture("signin-start");
        // The size only shows that a picture of some substance was written; its content is not
        // compared.
        Assert.True(new FileInfo(png).Length > 1000);
    }

    [AvaloniaFact]
    public void Every_screen_of_the_table_opens_and_an_empty_one_leads_back_to_the_menu()
    {
        using var app = new TestApp();
        // The numbers come from the catalog itself, so a screen added there is opened here without
        // a change to the test.
        foreach (var n in ScreenCatalog.Build().numbers)
        {
            var s = app.screens.load(n);
            app.Frame();
            Assert.Same(s, app.screens.current);
        }
        app.screens.load(ScreenCatalog.agenda);
        app.Frame();
        app.Find<Button>("backbutton").RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        app.Frame();
        Assert.Equal(ScreenCatalog.mainmenu, app.screens.current!.number);
    }

    /// <summary>
    /// The working area is divided by the scaling before it is compared with the reference:
    /// 2560x1400 at 2.0 leaves 1280x700, and 700 is under 800, so the window is maximised. A side
    /// that is long enough keeps the reference value, as 1366x728 gives 1280x728.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1040, 1.0, 1280, 800, false)] // room to spare: the reference size
    [InlineData(0, 0, 1366, 728, 1.0, 1280, 728, true)] // a 768-pixel laptop under its task bar
    [InlineData(0, 0, 1024, 600, 1.0, 1024, 600, true)]
    [InlineData(0, 0, 2560, 1400, 2.0, 1280, 700, true)] // a high-density screen counts in its units
    [InlineData(0, 0, 1280, 800, 1.0, 1280, 800, false)] // exactly the reference
    public void The_window_opens_at_the_reference_size_or_maximised_on_a_smaller_screen(int x, int y, int w, int h, double scaling, double width, double height, bool maximised)
    {
        var (size, max) = WindowFit.For(new Avalonia.PixelRect(x, y, w, h), scaling, MainWindow.reference);
        Assert.Equal((width, height, maximised), (size.Width, size.Height, max));
    }

    [Fact]
    public void Without_a_known_screen_the_window_keeps_the_reference_size()
    {
        Assert.Equal((MainWindow.reference, false), WindowFit.For(null, 1, MainWindow.reference));
        // This overload also returns a position, which is null when there was no screen to choose
        // from.
        Assert.Equal((MainWindow.reference, false, (PixelPoint?)null), WindowFit.For(WindowFit.Choose([], new PixelPoint(0, 0)), MainWindow.reference));
    }

    [AvaloniaFact]
    public void The_main_window_is_placed_by_the_fit_inside_its_screen()
    {
        // The headless platform has one screen: the window must be placed on it, not left to the system.
        var window = new MainWindow();
        var screen = Assert.Single(window.Screens.All);
        window.Show();
        // Position is in pixels but Width and Height are in scaled units, so the size is converted
        // before both go into one rectangle.
        var frame = new PixelRect(window.Position, PixelSize.FromSize(new Size(window.Width, window.Height), screen.Scaling));
        Assert.Equal(WindowStartupLocation.Manual, window.WindowStartupLocation);
        Assert.True(screen.WorkingArea.Contains(frame), $"{frame} is not inside {screen.WorkingArea}");
        window.Close();
    }

    /// <summary>
    /// The task bar is taken from the bottom of the working area only: 768 with a bar of 40 leaves
    /// 728, and the top left corner stays where it was.
    /// </summary>
    private static ScreenArea Screen(int x, int y, int w, int h, int taskbar = 0, double scaling = 1, bool primary = false) =>
        new(new PixelRect(x, y, w, h), new PixelRect(x, y, w, h - taskbar), scaling, primary);

    private static readonly PixelPoint origin = new(0, 0);

    /// <summary>
    /// The last value is an index into the row's own array. A position on no screen falls back to
    /// index 0, and a primary screen wins even when the position lies on another.
    /// </summary>
    public static TheoryData<string, ScreenArea[], PixelPoint, int> Screens => new()
    {
        // what, the screens (none flagged primary unless said), the window's position, the screen it must lie on
        { "a 1024x600 tablet", [Screen(0, 0, 1024, 600)], origin, 0 },
        { "a 1366x768 laptop under its task bar", [Screen(0, 0, 1366, 768, taskbar: 40)], origin, 0 },
        { "a 1366x768 laptop at 125 %", [Screen(0, 0, 1366, 768, scaling: 1.25)], origin, 0 },
        { "a full-HD screen", [Screen(0, 0, 1920, 1080)], origin, 0 },
        { "the window's position on the second screen", [Screen(0, 0, 1920, 1080), Screen(1920, 0, 1024, 600)], new(2000, 100), 1 },
        { "a position on no screen", [Screen(-1024, 0, 1024, 600), Screen(0, 2000, 1366, 768)], origin, 0 },
        { "the primary screen wins", [Screen(0, 0, 1920, 1080), Screen(1920, 0, 1366, 768, primary: true)], origin, 1 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_whole_window_lies_on_the_screen_it_opens_on_with_or_without_a_primary_screen(string what, ScreenArea[] screens, PixelPoint at, int expected)
    {
        var chosen = WindowFit.Choose(screens, at);
        Assert.Equal(screens[expected], chosen);
        var (size, maximised, position) = WindowFit.For(chosen, MainWindow.reference);
        var area = screens[expected].workingarea;
        var scaling = screens[expected].scaling;
        Assert.NotNull(position);
        // Rounding up makes a window that sticks out by a fraction of a pixel fail the check.
        var window = new PixelRect(position.Value, new PixelSize((int)Math.Ceiling(size.Width * scaling), (int)Math.Ceiling(size.Height * scaling)));
        Assert.True(area.Contains(window), $"{what}: the window {window} is not inside {area}");
        // Only a screen too small for the reference is filled; a large one keeps it, centred.
        var small = area.Width / scaling < MainWindow.reference.Width || area.Height / scaling < MainWindow.reference.Height;
        Assert.Equal(small, maximised);
        // One pixel of slack is allowed because an odd remainder cannot be halved in whole pixels.
        if (!small) Assert.True(Math.Abs(area.Center.X - window.Center.X) <= 1 && Math.Abs(area.Center.Y - window.Center.Y) <= 1, $"{what}: not centred");
    }
}
