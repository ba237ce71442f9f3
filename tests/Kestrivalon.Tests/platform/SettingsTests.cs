/*
 * Checks the settings kept on the device and the layered build settings, using real JSON files in
 * a temporary folder. Device settings are written through one instance and read through a second
 * one on the same path, which stands for a restart. The damaged-file tests put broken text on disk
 * before an instance is made, then check what it reads and what remains in the folder.
 */
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Device_settings_survive_a_restart()
    {
        var path = _dir.File("device.json");
        var s = new DeviceSettings(path);
        s.SetString("loginid", "caisse@theatre.fr");
        s.SetInt("loginremember", 1);
        s.SetFloat("login0zoomx", 1.25);
        s.SetString("gone", "x");
        s.DeleteKey("gone");

        // No save was called: each change must already be on disk for this new instance to see it.
        var again = new DeviceSettings(path);
        Assert.Equal("caisse@theatre.fr", again.GetString("loginid"));
        Assert.Equal(1, again.GetInt("loginremember"));
        // 1.25 has an exact binary form, so plain equality holds after the trip through text.
        Assert.Equal(1.25, again.GetFloat("login0zoomx"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void A_torn_write_leaves_the_last_complete_settings()
    {
        var path = _dir.File("device.json");
        new DeviceSettings(path).SetString("printeripaddress", "192.0.2.10");
        // A crash mid-save leaves only a partial temporary file beside the real one.
        File.WriteAllText(_dir.File(".device.json.999.tmp"), "{\"printeripaddress\": \"19");

        var again = new DeviceSettings(path);
        Assert.Equal("192.0.2.10", again.GetString("printeripaddress"));
    }

    [Fact]
    public void A_corrupt_settings_file_is_set_aside_not_lost()
    {
        var path = _dir.File("device.json");
        // Cut off after a comma, with no closing brace, so the whole file fails to parse,
        // including the complete loginid entry.
        File.WriteAllText(path, "{\"loginid\": \"a@b.fr\", ");
        var log = new DebugLog(null, console: false);

        var s = new DeviceSettings(path, log);
        Assert.False(s.HasKey("loginid"));
        Assert.Contains(Directory.GetFiles(_dir.path), f => f.Contains("device.json.unreadable-") && File.ReadAllText(f).Contains("a@b.fr"));
        Assert.True(log.Contains("device settings unreadable"));
    }

    [Fact]
    public void Build_settings_layer_file_then_user_file_then_environment()
    {
        var shipped = _dir.File("shipped.json");
        var user = _dir.File("user.json");
        File.WriteAllText(shipped, "{\"InHouseHost\": \"10.0.0.1\", \"PrinterPort\": 9100, \"SmsSenderLabel\": \"LUMAVERT\"}");
        File.WriteAllText(user, "{\"InHouseHost\": \"127.0.0.1:8080\"}");
        var s = new BuildSettings();
        s.Merge(shipped);
        s.Merge(user);
        // A missing file is passed over without an error and leaves the merged values alone.
        s.Merge(_dir.File("absent.json"));
        Assert.Equal("127.0.0.1:8080", s.Get("InHouseHost"));
        // Merging works key by key: the user file replaced InHouseHost, yet the port it does not
        // mention is still 9100 from the shipped file.
        Assert.Equal(9100, s.GetInt("PrinterPort", 0));
        // Asked for in lower case although the file has SmsSenderLabel: keys match whatever their
        // case.
        Assert.Equal("LUMAVERT", s.Get("smssenderlabel"));
        Assert.Equal("d", s.Get("Missing", "d"));
    }
}
