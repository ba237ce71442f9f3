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

    // A device's first start begins from the record shipped beside the build; once the device has
    // its own, its own is the one read, until an update ships a newer one. No record is started
    // here: the runtime keeps recording into the first folder a process names.
    [Fact]
    public void A_first_start_takes_the_shipped_record_and_later_starts_keep_their_own()
    {
        using var folder = new TempFolder();
        var shipped = Path.Combine(folder.path, "app", AppStart.jitprofile);
        Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
        File.WriteAllText(shipped, "the shipped record");
        var device = Path.Combine(folder.path, "device");
        Directory.CreateDirectory(device);
        var own = Path.Combine(device, AppStart.jitprofile);
        Assert.True(AppStart.HasJitProfile(device, shipped));
        Assert.Equal("the shipped record", File.ReadAllText(own));
        File.WriteAllText(own, "the device's own record");
        Assert.True(AppStart.HasJitProfile(device, shipped));
        Assert.Equal("the device's own record", File.ReadAllText(own));
        // An update ships a newer record than the device's: the new build's is the one read.
        File.WriteAllText(shipped, "the update's record");
        File.SetLastWriteTimeUtc(shipped, File.GetLastWriteTimeUtc(own).AddMinutes(1));
        Assert.True(AppStart.HasJitProfile(device, shipped));
        Assert.Equal("the update's record", File.ReadAllText(own));
        Assert.False(File.Exists(own + ".part"));
        // A build published without one starts as before.
        File.Delete(own);
        Assert.False(AppStart.HasJitProfile(device, Path.Combine(folder.path, "none", AppStart.jitprofile)));
        Assert.False(AppStart.HasJitProfile(device, null));
        Assert.False(File.Exists(own));
    }
}
