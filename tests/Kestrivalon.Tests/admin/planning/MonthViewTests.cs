/*
 * Checks the month view's texts, conflict rules, grid, day list and navigation without a back-end.
 * Apart from the initials test, each test creates its own MonthFixture and fills its lists. Some
 * then ask the plan for the text or the check of one day, which needs no grid; the others set the
 * plan's current date and rebuild the grid through refresh or a navigation call before they read
 * cells, headings and entries.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Planning;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Tests.Admin.Planning;

public sealed class MonthViewTests
{
    /// <summary>
    /// A Wednesday; the cell numbers 12 to 16 and the French day heading expected further down
    /// depend on this date.
    /// </summary>
    private static readonly DateTime day = new(2025, 3, 12);

    private static DateTime At(int h, int m) => day.AddHours(h).AddMinutes(m);

    /// <summary>
    /// Words are split on runs of spaces and an apostrophe does not split, so "d'été" gives only D.
    /// The six words of the second title stop after four, giving LFDS, and a lower-case accented
    /// letter is capitalised with its accent kept.
    /// </summary>
    [Theory]
    [InlineData("la vie en rose", "LVER")]
    [InlineData("Les Fourberies de Scapin et compagnie", "LFDS")]
    [InlineData("  Nuit   d'été ", "ND")]
    [InlineData("élan", "É")]
    [InlineData("", "")]
    public void Initials_take_the_first_letter_of_at_most_four_words(string name, string initials) =>
        Assert.Equal(initials, theplaning.mininame(name));

    [AvaloniaFact]
    public void Short_lines_and_long_texts_of_events_and_shows()
    {
        var f = new MonthFixture();
        // A duration of 0 makes an all-day event: its 09:05 start is left out of both texts, yet
        // the entry still comes first in the day.
        f.Event(1, At(9, 5), "Inventaires", duration: 0);
        f.Event(2, At(14, 0), "Répétition Le Bon Mot", duration: 180);
        // Only users 6 and 7 may appear in the long text: 8 is an author, 99 is not in the user
        // list, and the last entry stops after three fields. The stage manager gets the role after
        // the name, the actor does not.
        f.Show(3, "la vie en rose", At(20, 30), room: 3, duree: 80,
            peoples: "6:2:150:Comédien:1;7:1:80:Régisseur:0;8:0:0:Auteur:0;99:0:0:Comédien:0;6:2:150");
        f.Show(4, "Impro", At(21, 0), room: 4);
        f.Show(5, "Vrac", At(21, 0), room: 5);
        f.Show(6, "Ailleurs", At(22, 0), room: 42);

        // Event titles are cut to ten characters here, so "Inventaires" loses its s, while shows
        // are reduced to initials. Room 42 is not in the client's list and is written as ???.
        Assert.Equal(string.Join("\n",
                "<color=green>Jour entier Inventaire</color>",
                "<color=green>14:00 (180 min) Répétition</color>",
                "<color=#7C00FA>VPetit</color> 20:30 LVER",
                "<color=#FF00B4>VRoom</color> 21:00 I",
                "VR 21:00 V",
                "??? 22:00 A"),
            f.plan.getshortinfos(day));
        // The long form keeps full titles and adds each show's length; its entries are joined by
        // the character U+0001 instead of a line break.
        Assert.Equal(string.Join("\u0001",
                "Jour entier : Inventaires",
                "14:00 (180 min) : Répétition Le Bon Mot",
                "VPetit 20:30 la vie en rose (80min)  <size=12>Paul Garnier</size>  <size=12>Léa Fontaine (régisseur)</size>",
                "VRoom 21:00 Impro (60min)",
                "VR 21:00 Vrac (60min)",
                "??? 22:00 Ailleurs (60min)"),
            f.plan.getlonginfos(day));
        Assert.Equal("", f.plan.getshortinfos(day.AddDays(1)));
    }

    [AvaloniaFact]
    public void Texts_taken_from_the_lists_cannot_restyle_a_label()
    {
        var f = new MonthFixture();
        // The title is exactly ten characters long with its line break, so it survives the cut
        // whole. The cut therefore has to come before the escaping, which lengthens the text, and
        // the line break has to become a space because entries are themselves separated by line
        // breaks.
        f.Event(1, At(9, 0), "<b>a\nb</b>", duration: 30);
        var line = f.plan.getshortinfos(day);
        Assert.Equal("<color=green>09:00 (30 min) &lt;b&gt;a b&lt;/b&gt;</color>", line);
        Assert.Equal("09:00 (30 min) <b>a b</b>", RichText.Strip(line));
    }

    [AvaloniaFact]
    public void Entries_come_in_time_order_with_shows_before_events_at_the_same_time()
    {
        var f = new MonthFixture();
        f.Show(1, "Tard", At(20, 0), room: 1);
        f.Show(2, "Tôt", At(18, 0), room: 2);
        f.Event(10, At(20, 0).AddSeconds(30), "Même heure");
        f.Event(11, At(9, 0), "Matin");
        f.Show(3, "Tard aussi", At(20, 0), room: 2);
        f.Show(4, "Autre jour", At(9, 0).AddDays(1));
        f.plan.getcheck(day, out var errors, out var keys);
        // Keys are show ids as they are and event ids negated, so one array can tell them apart.
        // Shows 1 and 3 both start at 20:00 and keep the order in which they were added; show 4 is
        // on the next day and is left out.
        Assert.Equal(new[] { -11, 2, 1, 3, -10 }, keys);
        // Events take a slot too, which keeps the flags aligned with the keys by index.
        Assert.Equal(5, errors.Count);
    }

    /// <summary>
    /// Each row holds a reason, the filling step, then the expected flag and message of each entry
    /// in time order. A flag of 2 stands for an overlap or a person at two addresses, 1 for an
    /// unconfirmed member, and 3 for both kinds together. For example, a show at 20:00 with
    /// duration 0 runs to 21:30, so it overlaps one at 21:00 and both get 2; with 60 minutes it
    /// ends just as the next starts and both get 0. In the two-address row only the first show is
    /// flagged, where user 6 is the actor.
    /// </summary>
    public static TheoryData<string, Action<MonthFixture>, int[], string[]> Rules => new()
    {
        {
            "20:00 for 60 min then 21:00 in one room: no overlap",
            f => { f.Show(1, "A", At(20, 0), 1, 60); f.Show(2, "B", At(21, 0), 1, 60); },
            [0, 0], ["", ""]
        },
        {
            "a duration of 0 counts as 90 minutes, and both shows are told",
            f => { f.Show(1, "A", At(20, 0), 1, 0); f.Show(2, "B", At(21, 0), 1, 60); },
            [2, 2], ["  <color=red>Chevauchement avec B</color>", "  <color=red>Chevauchement avec A</color>"]
        },
        {
            "the same time in two rooms at one address",
            f => { f.Show(1, "A", At(20, 0), 1, 60, "6:0:0:Comédien:1"); f.Show(2, "B", At(20, 0), 3, 60, "6:0:0:Comédien:1"); },
            [0, 0], ["", ""]
        },
        {
            "one actor at two addresses the same day, whatever the times",
            f => { f.Show(1, "A", At(14, 0), 1, 60, "6:0:0:Comédien:1"); f.Show(2, "B", At(21, 0), 2, 60, "6:0:0:Auteur:1"); },
            [2, 0], ["  <color=red>Paul Garnier (équipier à deux endroits différents)</color>", ""]
        },
        {
            "a room the client does not know takes no part in the two-places rule",
            f => { f.Show(1, "A", At(14, 0), 42, 60, "6:0:0:Comédien:1"); f.Show(2, "B", At(21, 0), 2, 60, "6:0:0:Comédien:1"); },
            [0, 0], ["", ""]
        },
        {
            "only actors and stage managers who have not confirmed are reported",
            f => f.Show(1, "A", At(20, 0), 1, 60, "6:0:0:Comédien:0;8:0:0:Auteur:0;7:0:0:Régisseur:1;99:0:0:Régisseur:0;7:0:0:Régisseur"),
            [1], ["  <color=orange>Paul Garnier (Non confirmé)</color>"]
        },
        {
            "an event at the time of a show takes part in nothing",
            f => { f.Show(1, "A", At(20, 0), 1, 60); f.Event(5, At(20, 0), "Réunion", 120); },
            [0, 0], ["", ""]
        },
        {
            "the overlap comes before the unconfirmed member",
            f => { f.Show(1, "A", At(20, 0), 1, 60, "7:0:0:Régisseur:0"); f.Show(2, "B", At(20, 30), 1, 60); },
            [3, 2], ["  <color=red>Chevauchement avec B</color>  <color=orange>Léa Fontaine (Non confirmé)</color>", "  <color=red>Chevauchement avec A</color>"]
        },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Rules))]
    public void Conflict_check_of_a_day(string why, Action<MonthFixture> fill, int[] flags, string[] lines)
    {
        var f = new MonthFixture();
        fill(f);
        var text = f.plan.getcheck(day, out var errors, out _);
        // Comparing through Assert.True lets a failure name the rule and print the flags actually
        // returned.
        Assert.True(flags.SequenceEqual(errors), why + ": flags " + string.Join(",", errors));
        // Entries without a message still take an empty line, so two clean entries give a single
        // line break, not an empty text.
        Assert.Equal(string.Join("\n", lines), text);
    }

    /// <summary>
    /// Leading blanks, days and trailing blanks must add up to seven per row: March 2025 gives 5 +
    /// 31 + 6 = 42, six rows. February 2021 fills four rows exactly, and the grid still adds seven
    /// blanks: 0 + 28 + 7 = 35.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(2021, 2, 0, 5, 7, "Février")] // starts on a Monday, ends on a Sunday: a row of blanks
    [InlineData(2025, 6, 6, 6, 6, "Juin")] // starts on a Sunday
    [InlineData(2025, 9, 0, 5, 5, "Septembre")]
    [InlineData(2025, 3, 5, 6, 6, "Mars")]
    public void The_grid_starts_on_monday_and_fills_its_last_row(int year, int month, int leading, int rowcount, int trailing, string name)
    {
        var f = new MonthFixture();
        f.plan.current = new DateTime(year, month, 17, 15, 0, 0);
        f.plan.refresh();
        Assert.Equal((name, year.ToString()), (f.plan.monthtxt.Text, f.plan.yeartxt.Text));
        Assert.Equal(rowcount, f.plan.rows.Count);
        Assert.All(f.plan.rows, r => Assert.Equal(7, r.Children.Count));
        var cells = f.plan.cells.ToList();
        Assert.Equal(leading, cells.TakeWhile(c => c.daynum.Text == "").Count());
        // AsEnumerable selects the LINQ Reverse; the list's own Reverse works in place and returns
        // nothing, and the cells are still needed in order below.
        Assert.Equal(trailing, cells.AsEnumerable().Reverse().TakeWhile(c => c.daynum.Text == "").Count());
        Assert.Equal(DateTime.DaysInMonth(year, month), cells.Count(c => c.daynum.Text != ""));
        Assert.Equal(new DateTime(year, month, 1), cells[leading].dt);
        Assert.All(cells.Where(c => c.daynum.Text == ""), c =>
        {
            Assert.Equal(DateTime.MinValue, c.dt);
            Assert.False(c.addbutton.IsVisible || c.addeventbutton.IsVisible);
            Assert.Same(refday.templatebackground, c.cell.Background);
        });
    }

    [AvaloniaFact]
    public void Cells_colour_the_shows_that_break_a_rule_and_mark_the_rooms()
    {
        var f = new MonthFixture();
        f.plan.current = day;
        // Duration 0 counts as 90 minutes, so this show runs to 21:30 and clashes with the next
        // one in the same room.
        f.Show(1, "A", At(20, 0), 1, 0);
        f.Show(2, "B", At(21, 0), 1, 60);
        f.Show(3, "Vie Parisienne", day.AddDays(1).AddHours(20), 1, 60, "7:0:0:Régisseur:0");
        f.Show(4, "Impro", day.AddDays(2).AddHours(20), 4);
        f.Event(9, day.AddDays(3).AddHours(10), "Inventaire", 0);
        f.plan.refresh();

        var clash = f.Cell(12);
        // The warning colour wraps the whole line, room included.
        Assert.Equal("<color=red>GS 20:00 A</color>\n<color=red>GS 21:00 B</color>", clash.infos.Markup);
        Assert.Same(refday.withentries, clash.cell.Background);
        Assert.True(clash.addbutton.IsVisible && clash.addeventbutton.IsVisible);
        Assert.False(clash.flag1.IsVisible || clash.flag2.IsVisible);

        var unconfirmed = f.Cell(13);
        Assert.Equal("<color=orange>GS 20:00 VP</color>", unconfirmed.infos.Markup);
        Assert.True(unconfirmed.flag1.IsVisible, "VP in the initials alone shows the first marker");

        var pink = f.Cell(14);
        Assert.Equal("<color=#FF00B4>VRoom</color> 20:00 I", pink.infos.Markup);
        Assert.True(pink.flag2.IsVisible && !pink.flag1.IsVisible);

        Assert.Equal("<color=green>Jour entier Inventaire</color>", f.Cell(15).infos.Markup);
        var empty = f.Cell(16);
        Assert.Equal("", empty.infos.Markup);
        Assert.Same(refday.withoutentries, empty.cell.Background);
        Assert.Equal(new DateTime(2025, 3, 16), empty.dt);
    }

    [AvaloniaFact]
    public void Choosing_a_day_lists_its_entries_with_their_messages()
    {
        var f = new MonthFixture();
        f.plan.current = day;
        f.Show(1, "Le Bon Mot", At(20, 30), 1, 80, "6:2:150:Comédien:1;7:1:80:Régisseur:0");
        f.Event(4, At(14, 0), "Répétition générale", 180);
        f.plan.refresh();

        f.Cell(12).onclick();
        Assert.Equal("mercredi 12 mars 2025", f.plan.curdaytxt.Text);
        var entries = f.plan.entries.ToList();
        // Positions count from 0 in time order, and the event again carries its negated id.
        Assert.Equal(new[] { (0, -4), (1, 1) }, entries.Select(e => (e.pos, e.showid)));
        // An entry is its long text, a line break, then its check message; the break remains when
        // there is no message.
        Assert.Equal("14:00 (180 min) : Répétition générale\n", entries[0].messtxt.Markup);
        Assert.Equal("GS 20:30 Le Bon Mot (80min)  <size=12>Paul Garnier</size>  <size=12>Léa Fontaine (régisseur)</size>\n  <color=orange>Léa Fontaine (Non confirmé)</color>",
            entries[1].messtxt.Markup);

        // March 2025 starts on a Saturday, so the grid opens with five blanks and this cell
        // exists.
        var blank = f.plan.cells.First(c => c.daynum.Text == "");
        blank.onclick();
        Assert.Empty(f.plan.entries);

        // A refresh drops the chosen day, so the heading must be empty again afterwards.
        f.plan.refresh();
        Assert.Equal("", f.plan.curdaytxt.Text);
        Assert.Empty(f.plan.entries);
    }

    [AvaloniaTheory]
    [InlineData("next month", 2025, 12, 2026, 1)]
    [InlineData("previous month", 2025, 1, 2024, 12)]
    [InlineData("next year", 2024, 2, 2025, 2)]
    [InlineData("previous year", 2024, 2, 2023, 2)]
    public void Navigation_moves_to_day_one_of_the_month(string move, int y, int m, int toy, int tom)
    {
        var f = new MonthFixture();
        // Day 29 with a time of day shows that both are discarded: the result is midnight on the
        // first. It also covers 29 February 2024, which has no counterpart in 2025 or 2023.
        f.plan.current = new DateTime(y, m, 29, 18, 45, 0);
        switch (move)
        {
            case "next month": f.plan.onnextm(); break;
            case "previous month": f.plan.onprevtm(); break;
            case "next year": f.plan.onnexty(); break;
            default: f.plan.onprevty(); break;
        }
        Assert.Equal(new DateTime(toy, tom, 1), f.plan.current);
        // The month names are indexed from 0. No refresh is called here, so the navigation call
        // itself has to redraw the heading and the grid.
        Assert.Equal(theplaning.month[tom - 1], f.plan.monthtxt.Text);
        Assert.Equal(DateTime.DaysInMonth(toy, tom), f.plan.cells.Count(c => c.daynum.Text != ""));
    }
}
