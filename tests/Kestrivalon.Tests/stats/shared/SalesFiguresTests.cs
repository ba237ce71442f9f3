/*
 * Counts one three-seat reservation through SalesFigures.Count, to show that a category number
 * past the end of the totals still reaches its show's counts and the amount.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Stats;

namespace Kestrivalon.Tests.Stats;

public class SalesFiguresTests
{
    [Fact]
    public void A_show_with_more_categories_than_the_totals_hold_is_counted_without_fault()
    {
        var cloud = new vcloud();
        var entries = Enumerable.Range(0, SalesFigures.categories + 2).Select(c => "C" + c + ":10");
        cloud.v_shows.Add(new vcloud.v_show
        {
            id = 5, dt = new DateTime(2026, 3, 12, 20, 0, 0), capacity = string.Join(";", entries),
            prices = "Dernière:12:101:0:0:0;Première:8:0:0:0:0",
        });
        var now = new DateTime(2026, 3, 11, 15, 0, 0);
        // Types index the price entries: two seats take entry 0 (12 each, category 101) and one
        // takes entry 1 (8, category 0), so 2 × 12 + 8 gives 32.
        cloud.v_reserves.Add(new vcloud.v_reserve { id = 1, showid = 5, date = now.AddHours(-1), types = "0;0;1", printed = "0;0;0" });

        var f = SalesFigures.Count(cloud, [5], new SalesWindows(now));

        var show = Assert.Single(f.shows);
        Assert.Equal(2u, show.counts[101]);
        Assert.Equal(32m, f.totals.amount);
        Assert.Equal(SalesFigures.categories, f.categorytotals.Length);
        // Category 101 counts on its show but stays out of the totals.
        Assert.Equal(1L, f.categorytotals.Sum(c => (long)c));
    }
}
