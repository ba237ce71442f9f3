using Avalonia;
using Avalonia.Headless;
using Kestrivalon.App;

[assembly: AvaloniaTestApplication(typeof(Kestrivalon.Tests.Support.TestAppBuilder))]
// The signed-in state and the back-end endpoint are process-wide by design: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kestrivalon.Tests.Support;

public static class TestAppBuilder
{
    public static AppBuilder BuildAvaloniaApp() =>
        AppBuilder.Configure<KestrivalonApp>()
            .UseSkia()
            .WithInterFont()
            .UseHeadless(new AvaloniaHeadlessPlatformOptions { UseHeadlessDrawing = TestDrawing.headless });
}
