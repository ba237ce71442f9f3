using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.ApplicationLifetimes;
using Avalonia.Themes.Fluent;

AppBuilder.Configure<EmptyApp>().UsePlatformDetect().WithInterFont().LogToTrace().StartWithClassicDesktopLifetime(args);

/// <summary>The Fluent theme and one window of the application's size, with one line of text.</summary>
internal sealed class EmptyApp : Application
{
    public override void Initialize() => Styles.Add(new FluentTheme());

    public override void OnFrameworkInitializationCompleted()
    {
        if (ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
            desktop.MainWindow = new Window { Title = "Empty", Width = 1280, Height = 800, Content = new TextBlock { Text = "Empty" } };
        base.OnFrameworkInitializationCompleted();
    }
}
