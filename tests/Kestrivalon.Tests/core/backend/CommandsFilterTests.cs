/*
 * Checks the exact text of the conditions that vcloud's filter builders write, and how vcloud
 * turns a typed birth date into the form it sends. Both tests run under a culture chosen to spoil
 * the result if the code formatted or parsed with the current one. The constructor sets Swedish,
 * the birth date test switches to US English, and Dispose puts back the culture found at the
 * start.
 */
using System.Globalization;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class CommandsFilterTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the culture from
    /// before the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // Swedish writes negative numbers with U+2212, which the back-end's condition cannot read.
    public CommandsFilterTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");

    /// <summary>
    /// Without this, Swedish or US formatting could leak into whatever runs next in the same
    /// context.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// Single-digit parts show that the condition pads nothing: 2025-1-2 3:4:5.
    /// </summary>
    private static readonly DateTime first = new(2025, 1, 2, 3, 4, 5);
    private static readonly DateTime last = new(2025, 12, 31, 23, 59, 59);

    [Fact]
    public void Conditions_are_written_from_integers_and_dates_only()
    {
        (Func<object> make, string expected)[] table =
        [
            (() => vcloud.ReserveFilter.All, "true"),
            (() => vcloud.ReserveFilter.ShowIdIn([7]), "showid IN (7)"),
            (() => vcloud.ReserveFilter.ShowIdIn([7, -1, 12]), "showid IN (7,-1,12)"),
            (() => vcloud.ReserveFilter.ShowIdAnyOf([7]), "showid=7"),
            (() => vcloud.ReserveFilter.ShowIdAnyOf([7, -1]), "showid=7 or showid=-1"),
            // An empty selection selects nothing instead of sending "showid IN ()".
            (() => vcloud.ReserveFilter.ShowIdIn([]), "false"),
            (() => vcloud.ReserveFilter.ShowIdAnyOf([]), "false"),
            (() => vcloud.ShowFilter.AnyId([]), "false"),
            (() => vcloud.ReserveFilter.DateBetween(first, last), "date>='2025-1-2 3:4:5' AND date<='2025-12-31 23:59:59'"),
            (() => vcloud.ReserveFilter.DateBetween(first, last).And(vcloud.ReserveFilter.ShowIdIn([4, 5])),
                "date>='2025-1-2 3:4:5' AND date<='2025-12-31 23:59:59' AND showid IN (4,5)"),
            // "or" binds looser than "AND": the terms keep their meaning inside the conjunction.
            (() => vcloud.ReserveFilter.DateBetween(first, last).And(vcloud.ReserveFilter.ShowIdAnyOf([4, 5])),
                "date>='2025-1-2 3:4:5' AND date<='2025-12-31 23:59:59' AND (showid=4 or showid=5)"),
            (() => vcloud.ReserveFilter.ShowIdAnyOf([4]).And(vcloud.ReserveFilter.All), "showid=4 AND true"),
            (() => vcloud.ShowFilter.AnyId([12, -15]), "id=12 or id=-15"),
            (() => vcloud.SysCommandFilter.Id(-3), "id=-3"),
        ];
        // Rows are built here, one by one, and mismatches are collected, so a failure shows all
        // the wrong texts together instead of stopping at the first.
        var faults = table.Select(row => (written: row.make().ToString(), row.expected))
            .Where(row => row.written != row.expected)
            .Select(row => $"{row.written} instead of {row.expected}");
        Assert.Empty(faults);
    }

    // Read in the French culture (day first) whatever the device, written year first.
    [Theory]
    [InlineData("12/05/1980", "1980/05/12")]
    [InlineData("1980/05/12", "1980/05/12")]
    [InlineData("12 mai 1980", "1980/05/12")]
    [InlineData("", "0001/01/01")]
    [InlineData("31/02/1980", "0001/01/01")]
    [InlineData("Lyon", "0001/01/01")]
    public void Birth_dates_go_year_first(string datenaissance, string sent)
    {
        // US English would read 12/05/1980 as 5 December; the expected 1980/05/12 proves the day
        // is taken first. Empty, impossible (31/02) and unreadable input come out as 0001/01/01,
        // the minimum date, rather than as an error.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(sent, vcloud.BirthDateText(datenaissance));
    }
}
