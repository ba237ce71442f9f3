using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Platform;

public sealed class PrivateFileTests
{
    private const UnixFileMode owneronly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_log_and_the_device_settings_are_readable_by_the_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        // A log left readable by everyone by an older version is narrowed too.
        var old = folder.File("old.log");
        File.WriteAllText(old, "");
        File.SetUnixFileMode(old, owneronly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        new DebugLog(folder.File("debug.log"), console: false).Log("une ligne");
        new DebugLog(old, console: false).Log("une autre");
        var settings = new DeviceSettings(folder.File("device.json"));
        settings.SetString("printeripaddress", "10.0.0.9");

        Assert.Equal(owneronly, File.GetUnixFileMode(folder.File("debug.log")));
        Assert.Equal(owneronly, File.GetUnixFileMode(old));
        Assert.Equal(owneronly, File.GetUnixFileMode(folder.File("device.json")));
        Assert.Contains("une ligne", File.ReadAllText(folder.File("debug.log")));
    }

    public static TheoryData<string, string> Lines => new()
    {
        { "onloginerror:<b>Warning</b> r=" + Scrambler.Crypt("LOGIN*caisse*motdepasse", 0x1F) + "&gz=1", "onloginerror:<b>Warning</b> r=[jeton]&gz=1" },
        { "addreserveerror:*ERR*Duplicate entry 'jeanne.dupont@exemple.fr' for key 'email'", "addreserveerror:*ERR*Duplicate entry '…' for key '…'" },
        { "sqlquerysync3 SQL error -ERR for: update etickets set name='Jeanne Dupont' where sn=12", "sqlquerysync3 SQL error -ERR for: update etickets set name='…' where sn=12" },
        { "inscription de paul@exemple.fr", "inscription de [e-mail]" },
        { "L'Avare : 12 billets, 1005;1006", "L'Avare : 12 billets, 1005;1006" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Tokens_addresses_and_sql_texts_never_reach_the_log(string line, string logged)
    {
        var log = new DebugLog(null, console: false);
        log.LogError(line);
        Assert.Equal("error: " + logged, Assert.Single(log.Recent()));
    }
}
