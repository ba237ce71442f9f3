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

    // Written at once, not at exit: a start ended by a kill still leaves its record for the next.
    [Fact]
    public void The_start_up_record_goes_into_its_folder_made_for_it_while_the_process_runs()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.path, "data");
        Assert.False(AppStart.StartJitProfile(data));
        AppStart.EndJitProfile();
        Assert.True(new FileInfo(Path.Combine(data, AppStart.jitprofile)).Length > 0);
        // The next start finds it.
        Assert.True(AppStart.StartJitProfile(data));
        AppStart.EndJitProfile();
    }
}
