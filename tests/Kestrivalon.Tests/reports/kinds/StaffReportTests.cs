/*
 * Tests the reports about the people who work on shows: pay terms (kind 4), hours (kind 8) and
 * contracts (kind 9), the last printing the hours text and then starting an outside program for
 * each person and role group. Rig loads the venue held below as JSON and sets the month of October
 * 2025. For kind 9 the StandIn class puts a shell script in place of the document program; the
 * script records its calls in a folder, and Calls waits for them and reads them back. The order
 * matters: Rig, a first Run, StandIn.Use, Kind(9), Run, then Calls. Tests that need the script
 * return at once on Windows.
 */
using System.Text.Json;
using Avalonia.Headless.XUnit;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Reports;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Reports;

public sealed class StaffReportTests
{
    // Jean plays two shows on Friday 10 October in mode 8 as an actor (the second counts no
    // hours) and works the second one as a technician too (another role group: it counts);
    // then paid by percentage, percentage of the full price, flat fee and an unreadable mode.
    // Léa is paid by the fee on three shows, one of them in a room that is not listed; she has a
    // mode-3 entry and lacks her social-security number and birthplace. Paul is only in mode 3,
    // user 9 is not a user, "x" is no id and "2:2" is too short.
    private const string venue = """
    {
      "owners": [ { "id": 1, "name": "Café-théâtre des Tanneurs" } ],
      "users": [
        { "id": 1, "owner": 1, "firstname": "Anne", "lastname": "Caisse", "login": "anne@tanneurs.test", "status": "ALL" },
        { "id": 2, "owner": 1, "firstname": "Jean", "lastname": "Martin", "login": "jean@tanneurs.test", "email": "jean@exemple.fr",
          "pw": "secret", "phone": "0600000000", "postaladd": "1 rue Neuve 69001 Lyon", "titre": "M.", "nationalite": "française",
          "numss": "1 80 01 69 123 456 78", "numcongesspectacle": "C-123", "datenaissance": "1980/01/15", "lieunaissance": "Lyon" },
        { "id": 3, "owner": 1, "firstname": "Léa", "lastname": "Roux", "login": "lea@tanneurs.test", "postaladd": "2 place Sathonay",
          "titre": "Mme", "nationalite": "belge", "numcongesspectacle": "C-456", "datenaissance": "1990/06/02" },
        { "id": 4, "owner": 1, "firstname": "Paul", "lastname": "Morel", "login": "paul@tanneurs.test" }
      ],
      "companies": [
        { "id": 1, "owner": 1, "name": "Cie du Pont", "infocontrat": [ "Cie du Pont", "", "3 quai Neuf", "69002", "Lyon", "Licence 2-1234", "Président" ] }
      ],
      "rooms": [
        { "id": 1, "owner": 1, "name": "Grande salle", "shortname": "GS", "capacity": "Place:120", "postaladdress": "12 rue des Tanneurs 69001 Lyon" },
        { "id": 2, "owner": 1, "name": "Petite salle", "shortname": "PS", "capacity": "Place:40", "postaladdress": "3 quai Neuf 69002 Lyon" }
      ],
      "shows": [
        { "id": 1, "owner": 1, "showname": "Le Bon Mot", "dt": "2025-10-10 20:30:00", "room": 1, "internalid": "OBJ-1",
          "peoples": "2:8:150:Comédien:1;3:2:118:Régisseuse:1;4:3:0:Technicien:1" },
        { "id": 2, "owner": 1, "showname": "Le Bon Mot", "dt": "2025-10-10 22:30:00", "room": 1, "internalid": "OBJ-1",
          "peoples": "2:8:150:Comédien:1;2:8:80:Technicien:1;3:3:0:Régisseuse:1;9:2:100:Comédien:1;x:2:1:Comédien:1;2:2" },
        { "id": 3, "owner": 1, "showname": "Un titre de spectacle bien trop long", "dt": "2025-10-12 19:00:00", "room": 2, "internalid": "OBJ-3",
          "peoples": "3:2:118:Régisseuse:1;4:3:0:Technicien:1;2:0:10:Comédien:1" },
        { "id": 4, "owner": 1, "showname": "Impro", "dt": "2025-10-22 21:00:00", "room": 9, "internalid": "OBJ-4",
          "peoples": "3:2:118:Régisseuse:1;2:5:50:Comédien:1;2:1:200:Comédien:1;2:x:1:Comédien:1" }
      ]
    }
    """;

    /// <summary>
    /// The period holds all four shows, from 10 to 22 October, so what is missing from a report is
    /// missing because of its pay mode or person, not its date.
    /// </summary>
    private static ReportRig Rig(int kind)
    {
        var clock = new ManualTimeProvider(ReportVenue.today);
        var rig = new ReportRig((Venue.Parse(venue, clock), clock));
        rig.Run();
        rig.Kind(kind);
        rig.Period("01/10/2025 00:00:00", "31/10/2025 23:59:59");
        return rig;
    }

    /// <summary>
    /// Columns have a fixed width and the comparison is exact, so the spaces count. The title takes
    /// 30 characters and a space.
    /// </summary>
    private const string bonmot1 = "\nLe Bon Mot                     OBJ-1                Grande salle         10/10/2025 20:30:00           ";
    private const string bonmot2 = "\nLe Bon Mot                     OBJ-1                Grande salle         10/10/2025 22:30:00           ";
    /// <summary>
    /// The title is cut after 30 characters, in the middle of "trop", to keep the columns aligned.
    /// </summary>
    private const string longtitle = "\nUn titre de spectacle bien tro OBJ-3                Petite salle         12/10/2025 19:00:00           ";
    /// <summary>
    /// The room column is blank but keeps its width, because room 9 is not in the list of rooms.
    /// </summary>
    private const string impro = "\nImpro                          OBJ-4                                     22/10/2025 21:00:00           ";

    /// <summary>
    /// Jean: 7.50 hours as an actor, a blank for his second show of that day, then 7.50 as a
    /// technician, 15.00 in all. Léa: 3 shows of 6 hours make 18.00 hours, or 1.5 fees, which is 12
    /// hours to a fee; her mode-3 entry is listed with no hours. Paul, who has nothing but mode 3,
    /// does not appear.
    /// </summary>
    private const string hours =
        "\n\n1 Jean Martin" +
        bonmot1 + " 7,50 H " + bonmot2 + "        " + bonmot2 + " 7,50 H " + longtitle + " %      " +
        impro + " % d100%" + impro + " forfait" + impro + " %      " +
        "\nHeures totales: 15,00" +
        "\n\n2 Léa Roux" +
        bonmot1 + " 6,00 H " + bonmot2 + longtitle + " 6,00 H " + impro + " 6,00 H " +
        "\nHeures totales: 18,00\nTotal cachets: 1,5" +
        "\nFait!";

    /// <summary>
    /// In kind 4, modes 2 and 8 print "Cachet", modes 0 and 5 a percentage and mode 1 "Forfait";
    /// mode 3 and the unreadable mode leave the show without a pay line. Both of Jean's actor
    /// entries on 10 October show their 150 €, although the hours report counts only the first.
    /// Titles are not cut here.
    /// </summary>
    public static TheoryData<int, string> Texts => new()
    {
        {
            4,
            "En cours..." +
            "\n\n<color=black>1 Jean Martin</color>" +
            "\n<color=blue>Le Bon Mot 10/10/2025 20:30:00</color>\n<color=purple>Cachet 150€</color>" +
            "\n<color=blue>Le Bon Mot 10/10/2025 22:30:00</color>\n<color=purple>Cachet 150€</color>" +
            "\n<color=blue>Le Bon Mot 10/10/2025 22:30:00</color>\n<color=purple>Cachet 80€</color>" +
            "\n<color=blue>Un titre de spectacle bien trop long 12/10/2025 19:00:00</color>\n<color=purple>%(10)</color>" +
            "\n<color=blue>Impro 22/10/2025 21:00:00</color>\n<color=purple>%(50)</color>" +
            "\n<color=blue>Impro 22/10/2025 21:00:00</color>\n<color=purple>Forfait 200€</color>" +
            "\n<color=blue>Impro 22/10/2025 21:00:00</color>" +
            "\n\n<color=black>2 Léa Roux</color>" +
            "\n<color=blue>Le Bon Mot 10/10/2025 20:30:00</color>\n<color=purple>Cachet 118€</color>" +
            "\n<color=blue>Le Bon Mot 10/10/2025 22:30:00</color>" +
            "\n<color=blue>Un titre de spectacle bien trop long 12/10/2025 19:00:00</color>\n<color=purple>Cachet 118€</color>" +
            "\n<color=blue>Impro 22/10/2025 21:00:00</color>\n<color=purple>Cachet 118€</color>" +
            "\nFait!"
        },
        { 8, "En cours..." + hours },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Texts))]
    public void Pay_terms_and_hours_per_person(int kind, string expected)
    {
        using var rig = Rig(kind);
        Assert.Equal(expected, rig.Run());
        rig.app.Capture("reports-kind-" + kind);
    }

    // The JSON texts with ' for ".
    private static readonly string leafields = (
        "{'type':1,'DATEENGAGEMENT':'10/10/2025','DATEDUJOUR':'15/10/2025'," +
        "'LISTENOMSPECTACLESAVECNUMEROOBJETS':'- Le Bon Mot  (n° d’objet :OBJ-1)\\r\\n- Un titre de spectacle bien trop long  (n° d’objet :OBJ-3)\\r\\n- Impro  (n° d’objet :OBJ-4)'," +
        "'DATEDEBUTCONTRAT':'10/10/2025','DATEFINCONTRAT':'22/10/2025'," +
        "'LISTELIEUXREPRESENTATION':'Grande salle 12 rue des Tanneurs 69001 Lyon\\r\\nPetite salle 3 quai Neuf 69002 Lyon'," +
        "'LISTECACHETETMONTANT':'- 1,5 cachets de 118 euros bruts,','TOTALCACHETETMONTANT':'- Soit un total de 177 euros.'," +
        "'TOTALHEURESPARMOIS':'18 heures par mois'," +
        "'LISTESEMAINESAVECHEURES':'Semaine du lundi 6 octobre 2025 au dimanche 12 octobre 2025 : 12 heures\\r\\nSemaine du lundi 20 octobre 2025 au dimanche 26 octobre 2025 : 6 heures'," +
        "'INFOCONTRAT1':'Cie du Pont','INFOCONTRAT2':'','INFOCONTRAT3':'3 quai Neuf','INFOCONTRAT4':'69002','INFOCONTRAT5':'Lyon'," +
        "'INFOCONTRAT6':'Licence 2-1234','INFOCONTRAT7':'Président'}").Replace('\'', '"');

    /// <summary>
    /// The birth date is sent in day/month/year form, while fdc holds the text as stored. The
    /// record has no "pw" field although the venue gives Jean one.
    /// </summary>
    private static readonly string jeanrecord = (
        "{'id':2,'firstname':'Jean','lastname':'Martin','login':'jean@tanneurs.test','email':'jean@exemple.fr','status':''," +
        "'companies':'','owners':'','rooms':'','phone':'0600000000','postaladd':'1 rue Neuve 69001 Lyon','titre':'M.'," +
        "'nationalite':'française','numss':'1 80 01 69 123 456 78','numcongesspectacle':'C-123','datenaissance':'15/01/1980'," +
        "'lieunaissance':'Lyon','fdc':'1980/01/15'}").Replace('\'', '"');

    /// <summary>
    /// Follows three contracts from the report to the files handed over: what the report says, how
    /// the program is called, who may read the files, what they contain and how long they stay on
    /// disk.
    /// </summary>
    [AvaloniaFact]
    public void Each_contract_goes_to_the_document_program_in_files_only_the_user_reads_and_removed_after()
    {
        if (OperatingSystem.IsWindows()) return;
        using var program = new StandIn();
        // Declared outside the rig's block, because the last check on these files comes after the
        // rig is disposed.
        string[] files;
        using (var rig = Rig(1))
        {
            rig.Run();
            program.Use(rig);
            rig.Kind(9);
            var report = rig.Run();
            // Léa's two missing details are reported in red after the hours, and her contract is
            // made all the same: she is one of the three calls below.
            Assert.Equal("En cours..." + hours +
                "\n<color=red>Léa Roux: Numéro sécurité sociale non documenté</color>" +
                "\n<color=red>Léa Roux: Lieu de naissance non documenté</color>", report);
            Assert.False(rig.screen.inrefresh);

            var calls = program.Calls(3);
            var actor = program.Template("contratcomedien.txt");
            // The calls are sorted before comparing because the programs run on their own and may
            // end in any order.
            var crew = program.Template("contratregisseur.txt");
            // Jean as an actor, Jean as a technician, Léa as a stage manager.
            Assert.Equal([actor, crew, crew], calls.Select(c => c.args[1]).Order().ToArray());
            foreach (var c in calls)
            {
                // The arguments are the person's file, the template and the contract's fields, in
                // that order. Only the first and third are temporary files, which is why the loop
                // skips the second.
                Assert.Equal(3, c.args.Length);
                foreach (var file in new[] { c.args[0], c.args[2] })
                {
                    var dir = Path.GetDirectoryName(file)!;
                    // Each file lies in a folder of its own level, directly under the temporary
                    // directory. GetDirectoryName drops the final separator that GetTempPath
                    // keeps, so it is put back before comparing.
                    Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetDirectoryName(dir) + Path.DirectorySeparatorChar);
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
                }
                // 600 means that the owner may read and write and nobody else may do either. The
                // script noted these modes while it ran, so they are the ones in force when the
                // files were handed over.
                Assert.Equal(["600", "600"], c.modes);
                Assert.EndsWith(Environment.NewLine, c.person);
                Assert.DoesNotContain("\"pw\"", c.person);
            }
            // Jean has two calls with the same person record, one per role group; the template is
            // what tells them apart.
            var jean = calls.Where(c => c.person.StartsWith("{\"id\":2,")).ToArray();
            Assert.Equal(2, jean.Length);
            Assert.Equal(jeanrecord + Environment.NewLine, jean[0].person);
            var jeanactor = JsonSerializer.Deserialize<topdf>(jean.Single(c => c.args[1] == actor).fields)!;
            // Type 0 goes with the actor template, and type 1, in Léa's fields, with the crew
            // template.
            Assert.Equal(0, jeanactor.type);
            // Both shows in one room: listed once, with no line break.
            Assert.Equal("Grande salle 12 rue des Tanneurs 69001 Lyon", jeanactor.LISTELIEUXREPRESENTATION);
            // Two shows with the same title and object number make one entry. The shows Jean plays
            // for a percentage or a flat fee are not listed, so Petite salle is missing from the
            // places as well.
            Assert.Equal("- Le Bon Mot  (n° d’objet :OBJ-1)", jeanactor.LISTENOMSPECTACLESAVECNUMEROOBJETS);
            Assert.Equal("7,5 heures par mois", jeanactor.TOTALHEURESPARMOIS);
            // Mode 8 brings hours but no fees, so the line is still written, with a count of 0.
            Assert.Equal("- 0 cachets de 118 euros bruts,", jeanactor.LISTECACHETETMONTANT);
            // Léa's figures: 1.5 fees x 118 = 177 €, and 18 hours split by week from Monday to
            // Sunday, 12 for 10 and 12 October and 6 for the 22nd. The room that is not listed is
            // left out of the places. The curly apostrophe in "d’objet" is another character than
            // the straight one, so the Replace leaves it alone.
            Assert.Equal(leafields + Environment.NewLine, calls.Single(c => c.person.StartsWith("{\"id\":3,")).fields);

            // The program has ended, but what it may have passed on still finds its files; they go when the application closes.
            files = calls.SelectMany(c => new[] { c.args[0], c.args[2] }).ToArray();
            Assert.True(SpinWait.SpinUntil(() => Kestrivalon.Platform.AppServices.handed.running == 0, TimeSpan.FromSeconds(20)));
            Assert.All(files, f => Assert.True(File.Exists(f)));
        }
        // Disposing the rig closes the application, and that is when the files handed over are
        // deleted.
        Assert.All(files, f => Assert.False(File.Exists(f)));
    }

    /// <summary>
    /// The setting replaces the 118 € per fee, even though Léa's own entries in the shows also say
    /// 118. It is read with a decimal comma: 1.5 x 120.5 = 180.75 €.
    /// </summary>
    [AvaloniaFact]
    public void The_gross_amount_per_fee_is_a_setting()
    {
        if (OperatingSystem.IsWindows()) return;
        using var program = new StandIn();
        using var rig = Rig(1);
        rig.Run();
        program.Use(rig);
        rig.host.build.Set(HoursAndContracts.feekey, "120,5");
        rig.Kind(9);
        rig.Run();
        var lea = JsonSerializer.Deserialize<topdf>(program.Calls(3).Single(c => c.person.StartsWith("{\"id\":3,")).fields)!;
        Assert.Equal("- 1,5 cachets de 120,5 euros bruts,", lea.LISTECACHETETMONTANT);
        Assert.Equal("- Soit un total de 180,75 euros.", lea.TOTALCACHETETMONTANT);
    }

    /// <summary>
    /// The report does not wait for the programs, so it says "Fait!" first and the failures are
    /// added to the screen afterwards, one line per contract.
    /// </summary>
    [AvaloniaFact]
    public void A_program_that_exits_with_an_error_puts_a_French_line_on_the_report_screen()
    {
        if (OperatingSystem.IsWindows()) return;
        using var program = new StandIn(exitcode: 3);
        using var rig = Rig(1);
        rig.Run();
        program.Use(rig);
        rig.Kind(9);
        Assert.Contains("Fait!", rig.Run());
        // Called only to wait until the three scripts have finished; the records themselves are
        // not needed.
        program.Calls(3);
        var line = "\n<color=red>" + HoursAndContracts.programfailed("Léa Roux", 3) + "</color>";
        // The lines reach the screen as frames go by, so the test keeps running frames until they
        // are there. Splitting on a text found three times gives 4 pieces.
        rig.app.FramesUntil(() => rig.screen.lastreport.Split("<color=red>Le programme des contrats s'est arrêté sur une erreur (code 3)").Length == 4, what: "three failures shown");
        // After the report, which had said it was done.
        Assert.True(rig.screen.lastreport.IndexOf(line, StringComparison.Ordinal) > rig.screen.lastreport.IndexOf("Fait!", StringComparison.Ordinal));
        Assert.Contains(HoursAndContracts.programfailed("Jean Martin", 3), rig.screen.ux!.fulltext);
        Assert.Equal(3, rig.app.log.Recent().Count(l => l.Contains("s'est arrêté sur le code 3")));
    }

    /// <summary>
    /// Two ways for a start to fail: no file of that name, and a file that exists but may not be
    /// executed.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("absent.sh", false)]
    [InlineData("notrunnable.sh", true)]
    public void A_program_that_cannot_start_is_reported_and_leaves_no_file(string name, bool present)
    {
        if (OperatingSystem.IsWindows()) return;
        using var program = new StandIn();
        // WriteAllText gives the file no execute permission, and that is the whole point of this
        // case.
        if (present) File.WriteAllText(program.folder.File(name), "#!/bin/sh\n");
        using var rig = Rig(1);
        rig.Run();
        program.Use(rig);
        // Has to come after Use, which sets the same key to the working script.
        rig.host.build.Set(HoursAndContracts.programkey, name);
        var before = program.TempFiles();
        rig.Kind(9);
        var report = rig.Run();
        var line = "\n<color=red>Le programme des contrats n'a pas pu être lancé : " + program.folder.File(name) + "</color>";
        // One line per contract, with the full path of the program: the first failure does not
        // stop the other two from being tried, and the hours stay in the report.
        Assert.Equal(3, report.Split(line).Length - 1);
        Assert.Contains(hours, report);
        Assert.False(rig.screen.inrefresh);
        Assert.Equal(before, program.TempFiles());
    }

    /// <summary>
    /// A document program of our own: a shell script that records, per call, its arguments, a
    /// copy of each file it was given and that file's mode, then ends.
    /// </summary>
    private sealed class StandIn : IDisposable
    {
        /// <summary>
        /// $$ is the process id, so calls running side by side write to separate folders. The
        /// number in file1, mode1 and so on is the position of the argument. "done" is created
        /// last, after the copies are complete, which is what Calls looks for before it reads. {0}
        /// is replaced by the exit code.
        /// </summary>
        private const string script = """
        #!/bin/sh
        dir="$(dirname "$0")/calls/$$"
        mkdir -p "$dir"
        i=0
        for a in "$@"; do
          i=$((i+1))
          printf '%s\n' "$a" >> "$dir/args"
          if [ -f "$a" ]; then cp "$a" "$dir/file$i"; stat -c %a "$a" > "$dir/mode$i"; fi
        done
        touch "$dir/done"
        exit {0}

        """;

        public TempFolder folder { get; } = new();

        /// <summary>
        /// The templates are empty because the script only copies what it is given. They exist so
        /// that the settings point to a folder holding everything a contract needs.
        /// </summary>
        public StandIn(int exitcode = 0)
        {
            var path = folder.File("pdf.sh");
            // Carriage returns are removed because the raw string takes the line endings of the
            // source file, and a shell cannot be found under the name "/bin/sh" followed by one.
            File.WriteAllText(path, script.Replace("\r", "").Replace("{0}", exitcode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // The script needs the execute permission to be started. SetUnixFileMode is not
            // supported on Windows, where the constructor must still work.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.WriteAllText(folder.File("contratcomedien.txt"), "");
            File.WriteAllText(folder.File("contratregisseur.txt"), "");
        }

        /// <summary>
        /// Points the two settings at this folder and script. Call it before the run of kind 9, or
        /// that run will not use the script.
        /// </summary>
        public void Use(ReportRig rig)
        {
            rig.host.build.Set(HoursAndContracts.folderkey, folder.path);
            rig.host.build.Set(HoursAndContracts.programkey, "pdf.sh");
        }

        public string Template(string name) => folder.File(name);

        /// <summary>
        /// person and fields are the contents of the first and third arguments, copied while the
        /// program ran, so they can be read even after the originals are deleted. modes holds the
        /// modes of the same two files, in that order.
        /// </summary>
        public readonly record struct Call(string[] args, string person, string fields, string[] modes);

        /// <summary>The calls once <paramref name="count"/> of them have ended.</summary>
        public Call[] Calls(int count)
        {
            var calls = folder.File("calls");
            // Counts only finished calls and wants exactly this number, so an extra finished call
            // makes the wait fail as surely as a missing one. The folder test comes first because
            // "calls" does not exist until a script has run.
            Assert.True(SpinWait.SpinUntil(() => Directory.Exists(calls) && Directory.GetDirectories(calls).Count(d => File.Exists(Path.Combine(d, "done"))) == count,
                TimeSpan.FromSeconds(20)), "the stand-in program was not called " + count + " times");
            // The order is that of the folders, which says nothing about which contract was
            // started first. Callers therefore sort, or look a call up by person and template.
            return Directory.GetDirectories(calls).Select(d => new Call(
                File.ReadAllLines(Path.Combine(d, "args")),
                File.ReadAllText(Path.Combine(d, "file1")),
                File.ReadAllText(Path.Combine(d, "file3")),
                [File.ReadAllText(Path.Combine(d, "mode1")).Trim(), File.ReadAllText(Path.Combine(d, "mode3")).Trim()])).ToArray();
        }

        public void Gone(IEnumerable<string> files)
        {
            var all = files.ToArray();
            Assert.True(SpinWait.SpinUntil(() => !all.Any(File.Exists), TimeSpan.FromSeconds(20)), "files left: " + string.Join(", ", all.Where(File.Exists)));
        }

        public string[] TempFiles() => Directory.GetFiles(Path.GetTempPath(), "kestrivalon-contrat-*").Order().ToArray();

        public void Dispose() => folder.Dispose();
    }
}
