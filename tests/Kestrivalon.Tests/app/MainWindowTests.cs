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
        Assert.True(new FileInfo(png).Length > 1000);
    }

    [AvaloniaFact]
    public void Every_screen_of_the_table_opens_and_an_empty_one_leads_back_to_the_menu()
    {
        using var app = new TestApp();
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
    public void Without_a_known_screen_the_window_keeps_the_reference_size() =>
        Assert.Equal((MainWindow.reference, false), WindowFit.For(null, 1, MainWindow.reference));
}
