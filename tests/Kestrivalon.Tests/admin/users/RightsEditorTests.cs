/*
 * Checks how status turns a string of rights into toggles and back: refresh reads the words, the
 * indexer switches toggles, getui writes the string. Toggle 0 is ALL, 1 to 4 the RESA levels, 5
 * and 6 the SHOW levels, 7 and 8 STATS and STATS2, 9 ACTOR. Words without a toggle must survive
 * the round trip.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Users;

namespace Kestrivalon.Tests.Admin.Users;

public sealed class RightsEditorTests
{
    /// <summary>
    /// Indexes come in ascending order, so the rows below must list theirs that way.
    /// </summary>
    private static int[] On(status s) => Enumerable.Range(0, status.count).Where(i => s[i]).ToArray();

    /// <summary>
    /// Rights read, toggles lit, rights written. A level lights those it includes, as XRESA lights
    /// 1 to 4. Matching is case-sensitive: "all" lights nothing and, given twice, is written once.
    /// </summary>
    public static TheoryData<string, int[], string> Readings => new()
    {
        { "RRESA", [1], "RRESA" },
        { "ARESA", [1, 3], "ARESA" },
        { "SRESA", [1, 2, 3], "SRESA" },
        { "XRESA", [1, 2, 3, 4], "XRESA" },
        { "ALL;ACTOR", [0, 1, 2, 3, 4, 5, 6, 7, 8, 9], "ALL;ACTOR" },
        { "ASHOW;RRESA;STATS", [1, 5, 7], "RRESA;ASHOW;STATS" },
        { "XSHOW;STATS2", [5, 6, 8], "XSHOW;STATS2" },
        { "CASHIER;DIRECTOR;AUTHOR;REGIS", [10, 11, 12, 13], "REGIS;AUTHOR;DIRECTOR;CASHIER" },
        { "", [], "" },
        { "ASHOW;", [5], "ASHOW" },
        // Words no toggle reads are neither shown nor lost.
        { "SACEM", [], "SACEM" },
        { "ADMIN;REGIS", [10], "REGIS;ADMIN" },
        { "SCANALLOWNERS;ALL;SACEM", [0, 1, 2, 3, 4, 5, 6, 7, 8], "ALL;SCANALLOWNERS;SACEM" },
        { "all;RRESA;all", [1], "RRESA;all" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Readings))]
    public void Rights_show_as_toggles_and_come_back_in_the_editors_order(string rights, int[] on, string written)
    {
        var s = new status();
        s.refresh(rights);
        Assert.Equal(rights, s.saves);
        Assert.Equal(on, On(s));
        Assert.Equal(written, s.getui());
    }

    /// <summary>
    /// ALL absorbs the levels: with toggle 0 on, switching 1 to 8 off still writes ALL. Switching 0
    /// off leaves 1 to 8 lit, hence XRESA;XSHOW;STATS;STATS2.
    /// </summary>
    public static TheoryData<string, (int toggle, bool on)[], string> Changes => new()
    {
        { "XRESA", [(4, false)], "SRESA" },
        { "RRESA", [(4, true)], "XRESA" },
        { "ALL", [(1, false), (2, false), (3, false), (4, false), (5, false), (6, false), (7, false), (8, false)], "ALL" },
        { "", [(0, true), (3, true), (7, true), (9, true)], "ALL;ACTOR" },
        { "ALL;ACTOR", [(0, false)], "XRESA;XSHOW;STATS;STATS2;ACTOR" },
        { "XSHOW", [(6, false)], "ASHOW" },
        // The editor can neither give nor take away the words it does not show.
        { "SACEM", [(0, true)], "ALL;SACEM" },
        { "ASHOW;ADMIN", [(5, false)], "ADMIN" },
        { "ALL;SCANALLOWNERS", [(0, false), (1, false), (2, false), (3, false), (4, false), (5, false), (6, false), (7, false), (8, false)], "SCANALLOWNERS" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Changes))]
    public void Switched_toggles_write_the_highest_level_that_is_on(string rights, (int toggle, bool on)[] switched, string written)
    {
        var s = new status();
        s.refresh(rights);
        foreach (var (toggle, on) in switched) s[toggle] = on;
        Assert.Equal(written, s.getui());
    }

    [AvaloniaFact]
    public void A_new_reading_replaces_the_previous_one_whole()
    {
        var s = new status();
        s.refresh("ALL;ADMIN");
        // Null reads as no rights, and the hidden word ADMIN must go too.
        s.refresh(null);
        Assert.Empty(On(s));
        Assert.Equal("", s.getui());
    }
}
