using Kestrivalon.Stats;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Stats;

public sealed class ChecklistTests
{
    private static readonly DateTime now = new(2026, 3, 10, 12, 0, 0);

    private static string H(string value) => value + "$01/03/2026 10:00:00$a@b.fr";

    // Which groups are steps, their raw values and whether they are typed.
    public static TheoryData<string, string> Reading => new()
    {
        { "", "" },
        // The closing ";" leaves an empty group that is skipped.
        { "1;a;B;10;;" + H("1") + ";", "1:typed:1" },
        // The second group carries number 3: skipped; the third keeps its own position.
        { "1;a;B;10;;;3;b;B;10;;;3;c;A;5;;;", "1:typed:0 3:typed:0" },
        // Untyped: a kind outside the four, days not an integer.
        { "1;a;X;10;;;2;b;B;dix;;;", "1:untyped:0 2:untyped:0" },
        // Last complete triple counts: 1 then 0 gives 0; four parts keep the first triple.
        { "1;a;B;0;;1$d$e$0$d$e;2;b;b;0;;1$d$e$7;", "1:typed:0 2:typed:1" },
        // A value that is no integer counts as 0; fewer than three parts give 0.
        { "1;a;A;3;;oui$d$e;2;b;a;3;;1$d;", "1:typed:0 2:typed:0" },
        // A group short of fields at the end is no step.
        { "1;a;B;10;;;2;b;B", "1:typed:0" },
    };

    [Theory]
    [MemberData(nameof(Reading))]
    public void Groups_are_read_by_position(string status, string expected)
    {
        var steps = Checklist.Read(status);
        Assert.Equal(expected, string.Join(" ", steps.Select(s => $"{s.number}:{(s.typed ? "typed" : "untyped")}:{s.rawvalue}")));
        Assert.All(steps, s => Assert.Equal(s.number - 1, s.item));
    }

    // States and colours of each step at a show date relative to now. "G" green, "R" red,
    // "Y" yellow, "-" no colour; states -1 blocked, 1 done, 0 open.
    public static TheoryData<string, double, string> StatesAndColours => new()
    {
        // 200 days ahead: the 120-day step is pending; the "after" steps are not coloured yet.
        { "1;a;B;120;;;2;b;A;3;;" + H("1") + ";", 200, "0Y 1-" },
        // 119 days ahead: late. Days 0 is never late.
        { "1;a;B;120;;;2;b;B;0;;;", 119.9, "0R 0Y" },
        // Done step 1 unblocks step 2; open step 1 blocks step 3 (which names it) with no colour.
        { "1;a;B;0;;" + H("1") + ";2;b;B;0;1;;3;c;B;0;2;;", 10, "1G 0Y -1-" },
        // A prerequisite naming a later step or no step never blocks.
        { "1;a;B;0;3;;2;b;B;0;9;;3;c;B;0;;;", 10, "0Y 0Y 0Y" },
        // After the show: 3 days and 5 hours past is pending for days 3.
        { "1;a;A;3;;;2;b;A;4;;;", -3.2, "0Y 0Y" },
        // 4 days and 12 hours past: late for days 3, still pending for days 4.
        { "1;a;A;3;;;2;b;A;4;;;", -4.5, "0R 0Y" },
        // A raw value other than 0 and 1 has no colour.
        { "1;a;B;0;;" + H("6") + ";", 10, "6-" },
    };

    [Theory]
    [MemberData(nameof(StatesAndColours))]
    public void States_follow_prerequisites_and_colours_the_due_rule(string status, double daysahead, string expected)
    {
        var dt = now.AddDays(daysahead);
        var steps = Checklist.Read(status);
        var states = Checklist.States(steps);
        var colours = Checklist.Colours(steps, states, dt, now);
        Assert.Equal(expected, string.Join(" ", steps.Select((s, i) => $"{states[i]}{Letter(colours[i])}")));
    }

    private static string Letter(RgbaColour? c) =>
        c is null ? "-" : c == Checklist.green ? "G" : c == Checklist.red ? "R" : c == Checklist.yellow ? "Y"
        : c == TileLights.dimred ? "r" : c == TileLights.dimyellow ? "y" : "?";

    [Fact]
    public void Persons_decide_a_people_steps_state_and_block_its_dependants()
    {
        var steps = Checklist.Read(Checklist.model1);
        // Step 1 lists two persons, one done: step 1 open, step 2 (needs step 1) blocked.
        var states = Checklist.States(steps, s => s.number == 1 ? (2, 1) : (0, 0));
        Assert.Equal(0, states[0]);
        Assert.Equal(-1, states[1]);
        states = Checklist.States(steps, s => s.number == 1 ? (2, 2) : (0, 0));
        Assert.Equal(1, states[0]);
        Assert.Equal(0, states[1]);
    }

    [Fact]
    public void Only_eight_steps_of_each_kind_are_coloured_but_every_state_is_kept()
    {
        var status = string.Concat(Enumerable.Range(1, 9).Select(n => $"{n};s{n};B;0;;{H("1")};"));
        var steps = Checklist.Read(status);
        var states = Checklist.States(steps);
        var colours = Checklist.Colours(steps, states, now.AddDays(5), now);
        Assert.All(colours.Take(8), c => Assert.Equal(Checklist.green, c));
        Assert.Null(colours[8]);
        Assert.True(Checklist.ShownDone(steps[8], states[8], now.AddDays(5), now));
    }

    [Fact]
    public void An_after_step_is_shown_done_only_once_the_show_is_past()
    {
        var step = Checklist.Read("1;a;A;3;;" + H("1") + ";")[0];
        Assert.False(Checklist.ShownDone(step, 1, now.AddHours(2), now));
        Assert.True(Checklist.ShownDone(step, 1, now.AddHours(-2), now));
    }

    // Writers: the history value each one leaves, the date and the e-mail in the triple.
    public static TheoryData<string, int, int, bool, string> Marks => new()
    {
        // subitem -2 stands for the step writer here.
        { "1;a;B;0;;;", 0, -2, true, "1" },
        { "1;a;B;0;;" + H("1") + ";", 0, -2, false, "0" },
        // The step itself through the person writer.
        { "1;a;B;0;;;", 0, -1, true, "1" },
        // Row 0 of a step ticked as a plain step ("1"): bit 0 goes, bit 1 comes.
        { "1;a;B;0;;" + H("1") + ";", 0, 0, true, "2" },
        { "1;a;B;0;;" + H("6") + ";", 0, 1, false, "2" },
        // Rows 15 and beyond have no bit; a row past 31 must not wrap onto a low bit.
        { "1;a;B;0;;" + H("2") + ";", 0, 15, true, "2" },
        { "1;a;B;0;;" + H("0") + ";", 0, 32, true, "0" },
        // An unreadable mask starts from 0.
        { "1;a;B;0;;x$d$e;", 0, 2, true, "8" },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Writers_put_one_triple_into_the_step(string status, int item, int subitem, bool val, string value)
    {
        var written = subitem == -2
            ? Checklist.MarkStep(status, item, val, now, "a@b.fr")
            : Checklist.MarkPerson(status, item, subitem, val, now, "a@b.fr");
        Assert.Equal(value + "$10/03/2026 12:00:00$a@b.fr", Checklist.Read(written)[0].history);
    }

    [Fact]
    public void Writers_keep_every_other_field_and_clean_the_email()
    {
        var status = "1;a;B;0;;;3;skipped;B;0;;;3;c;A;3;2;" + H("0") + "$" + H("1") + ";";
        var written = Checklist.MarkStep(status, 2, true, now, "x;y@b.fr");
        Assert.Equal("1;a;B;0;;;3;skipped;B;0;;;3;c;A;3;2;1$10/03/2026 12:00:00$x,y@b.fr;", written);
        // No step at that position: nothing changes.
        Assert.Equal(status, Checklist.MarkStep(status, 1, true, now, "a@b.fr"));
        Assert.Equal(status, Checklist.MarkPerson(status, 7, 0, true, now, "a@b.fr"));
    }

    [Fact]
    public void Models_are_ten_typed_steps_and_only_model_one_says_cachet()
    {
        Assert.Equal(10, Checklist.Read(Checklist.model0).Count(s => s.typed));
        Assert.Equal(10, Checklist.Read(Checklist.model1).Count(s => s.typed));
        Assert.DoesNotContain("cachet", Checklist.model0);
        Assert.Contains("cachet", Checklist.model1);
        Assert.Equal("", Checklist.Model(2));
        Assert.Equal("", Checklist.Model(-1));
    }

    // The tile lights: older titles, lower-case kinds, team members.
    [Fact]
    public void Tile_lights_read_old_titles_as_lower_case_steps()
    {
        var lights = TileLights.Read("1;devis et dispos demandés;B;0;;" + H("1") + ";2;devis reçu;B;120;1;;", "", now.AddDays(200), now)!;
        Assert.Equal("G y", Letter(lights[0]) + " " + Letter(lights[1]));
        Assert.All(lights.Skip(2), l => Assert.Null(l));
        Assert.Null(TileLights.Read("", "", now, now));
    }

    [Fact]
    public void Tile_lights_count_team_members_of_people_steps()
    {
        // Two crew members (one unknown as a user) and an author; the second crew member is
        // confirmed, which counts for "dispo ok" only.
        const string team = "7:0:10:Comédien:0;99:2:100:Régisseur:1;8:0:5:Auteur:0;bad:entry";
        var show = now.AddDays(-1);
        string Lights(string status) =>
            string.Join(" ", TileLights.Read(status, team, show, now)!.Select(Letter));

        // Step 1 with its two crew members: bits 1 and 2 needed. Only bit 1 set: open and late
        // (days 120 before a past show); step 2 of "devis reçu" blocked by it, no colour.
        var one = "1;" + PeopleSteps.request + ";B;120;;" + H("2") + ";2;" + PeopleSteps.quotereceived + ";b;0;1;;";
        Assert.StartsWith("R - -", Lights(one));
        var both = "1;" + PeopleSteps.request + ";B;120;;" + H("6") + ";2;" + PeopleSteps.quotereceived + ";b;0;1;;";
        Assert.StartsWith("G y -", Lights(both));
        // "dispo ok": the confirmed member is done, the first one needs its bit (1).
        Assert.StartsWith("y", Lights("1;dispo ok;b;0;;;"));
        Assert.StartsWith("G", Lights("1;dispo ok;b;0;;" + H("2") + ";"));
        // The statistics step counts pay mode "0" only on the tiles: members 7 and 8, rows 0 and 1.
        var stats = "1;" + PeopleSteps.statssent + ";A;3;;" + H("6") + ";";
        Assert.Equal(Checklist.green, TileLights.Read(stats, team, show, now)![8]);
    }
}
