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
}
