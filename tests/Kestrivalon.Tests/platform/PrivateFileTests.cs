/*
 * Checks that what the program leaves on disk gives little away: files and folders open to their
 * user alone, log lines stripped of personal data and tokens, and files handed to other programs
 * removed in the end. The permission tests look at real modes inside a temporary folder. The log
 * tests need no file and read the line back through Recent.
 */
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Platform;

public sealed class PrivateFileTests
{
    /// <summary>
    /// Mode 600 in octal. Folders also need UserExecute to be entered, which makes 700.
    /// </summary>
    private const UnixFileMode owneronly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_log_and_the_device_settings_are_readable_by_the_user_only()
    {
        // Windows has no Unix file modes, so there is nothing to compare there.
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

    [Fact]
    public void The_data_and_configuration_folders_are_the_users_only_even_when_an_older_version_made_them_open()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var data = Path.Combine(folder.path, "data");
        var config = Path.Combine(folder.path, "config");
        // The config folder exists beforehand and is open to others, while data does not exist
        // yet. The test thus covers both narrowing a folder and creating one.
        Directory.CreateDirectory(config, owneronly | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        new DebugLog(Path.Combine(data, "debug.log"), console: false).Log("une ligne");
        new DeviceSettings(Path.Combine(config, "device.json")).SetInt("zoom", 2);
        var temp = PrivateTempFile.Write("essai", "{}");

        foreach (var d in new[] { data, config, Path.GetDirectoryName(temp)! })
            Assert.Equal(owneronly | UnixFileMode.UserExecute, File.GetUnixFileMode(d));
        Assert.Equal(owneronly, File.GetUnixFileMode(temp));
        PrivateTempFile.Delete([temp]);
    }

    /// <summary>
    /// Each row pairs a line with its logged form. Quoted text becomes '…', even when it is an
    /// e-mail address, while an address outside quotes becomes [e-mail]. Plain numbers such as
    /// sn=12 stay, and the lone apostrophe in the last row must not be taken for an opening quote.
    /// </summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "onloginerror:<b>Warning</b> r=" + Scrambler.Crypt("LOGIN*caisse*motdepasse", 0x1F) + "&gz=1", "onloginerror:<b>Warning</b> r=[jeton]&gz=1" },
        { "addreserveerror:*ERR*Duplicate entry 'jeanne.dupont@exemple.fr' for key 'email'", "addreserveerror:*ERR*Duplicate entry '…' for key '…'" },
        { "sqlquerysync3 SQL error -ERR for: update etickets set name='Jeanne Dupont' where sn=12", "sqlquerysync3 SQL error -ERR for: update etickets set name='…' where sn=12" },
        { "inscription de paul@exemple.fr", "inscription de [e-mail]" },
        { "L'Avare : 12 billets, 1005;1006", "L'Avare : 12 billets, 1005;1006" },
    };

    /// <summary>
    /// The length is that of the raw reply: the second row counts 23 characters although its
    /// scrubbed start is shorter. A long run of digits shrinks to #, also when spaces split it, as
    /// in the third row, while the short 12 is kept.
    /// </summary>
    public static TheoryData<string, string> Replies => new()
    {
        { "*ERR*Duplicate entry: Jeanne Dupont", "[réponse ADDRES : 35 car., début « *ERR*Duplicate entry: …… »]" },
        { "0612345678;12 rue Neuve", "[réponse GETPEOPLES3 : 23 car., début « #;12 … … »]" },
        { "+33 6 12 34 56 78*OKI*", "[réponse GETPEOPLES3 : 22 car., début « #*OKI* »]" },
        { "Warning: la base ne répond pas", "[réponse GETSHOWS6 : 30 car., début « Warning: la base ne …… »]" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_a_line_carries_is_logged_as_its_word_length_and_scrubbed_start(string reply, string summary)
    {
        var log = new DebugLog(null, console: false);
        // The second word of the expected summary is the request word, "ADDRES" in the first row,
        // which saves a third column in the data.
        var word = summary.Split(' ')[1];
        // The reply has to be noted before the line is logged, since that is how the log can
        // recognise it inside a longer text. Only that part is replaced: "handler: " and "
        // (retry)" stay.
        log.NoteReply(word, reply);
        log.LogError("handler: " + reply + " (retry)");
        Assert.Equal("error: handler: " + summary + " (retry)", Assert.Single(log.Recent()));
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Tokens_addresses_and_sql_texts_never_reach_the_log(string line, string logged)
    {
        var log = new DebugLog(null, console: false);
        log.LogError(line);
        Assert.Equal("error: " + logged, Assert.Single(log.Recent()));
    }

    [Fact]
    public void Files_of_a_program_still_running_at_closing_go_at_the_next_start()
    {
        using var folder = new TempFolder();
        var list = folder.File("handed-files.json");
        var log = new DebugLog(null, console: false);
        var handed = new HandedFiles(list, log);
        var running = new[] { PrivateTempFile.Write("contrat-personne", "{}"), PrivateTempFile.Write("contrat-champs", "{}") };
        var ended = new[] { PrivateTempFile.Write("contrat-personne", "{}") };
        handed.Add(running);
        // Add returns a handle for the program given these files, and Ended marks that program as
        // finished. The first group gets no such call and counts as still running.
        handed.Add(ended).Ended();

        handed.AtClose();
        Assert.False(File.Exists(ended[0]));
        Assert.All(running, f => Assert.True(File.Exists(f)));

        // A new instance stands for the next start of the program. It shares only the list file
        // with the first one, so the names of the remaining files must have been written there.
        new HandedFiles(list, log).AtStart();
        Assert.All(running, f => Assert.False(File.Exists(f)));
        // Once its files are gone the list goes too, leaving nothing for a later start to delete
        // again.
        Assert.False(File.Exists(list));
    }
}
