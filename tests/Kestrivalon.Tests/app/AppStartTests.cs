using Kestrivalon.App;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.App;

public sealed class AppStartTests
{
    [Fact]
    public void The_log_the_application_starts_with_goes_to_its_file_and_never_to_the_console()
    {
        using var folder = new TempFolder();
        var marker = Guid.NewGuid().ToString("N");
        var console = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(console);
        try
        {
            var log = AppStart.OpenLog(folder.path);
            log.Log("[DropdownResize] " + marker);
            log.Log("***Refreshreservelist*** " + marker);
            log.LogWarning("lockok:" + marker);
        }
        finally
        {
            Console.SetOut(stdout);
        }
        // Other tests may write to the console meanwhile: only these lines are looked for.
        Assert.DoesNotContain(marker, console.ToString());
        var written = File.ReadAllLines(folder.File("debug.log"));
        Assert.Equal(3, written.Count(l => l.Contains(marker, StringComparison.Ordinal)));
    }
}
