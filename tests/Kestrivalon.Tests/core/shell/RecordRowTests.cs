/*
 * Checks how a RecordRow tracks the DataContext of its view, as a recycling list changes it. A
 * small row type logs the records it is asked to fill, so the test can tell a fill from a mere
 * change of record.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class RecordRowTests
{
    private sealed record Item(int id, string text);

    private sealed class ItemRow : RecordRow<Item>
    {
        public ItemRow()
        {
            view = new Border { Child = text };
            // Follow comes after the view is built, since it is handed that view. The text block
            // already exists here: property initialisers run before the constructor body.
            Follow(view);
        }

        public Border view { get; }

        public TextBlock text { get; } = new();

        public List<Item> filled { get; } = new();

        protected override void Fill(Item r)
        {
            filled.Add(r);
            text.Text = r.text;
        }
    }

    [AvaloniaFact]
    public void A_recycled_row_shows_the_record_put_in_its_view_and_none_while_it_waits()
    {
        var row = new ItemRow();
        Assert.Same(row, row.view.Tag);
        Assert.Null(row.record);

        var a = new Item(1, "a");
        var b = new Item(2, "b");
        row.view.DataContext = a;
        row.view.DataContext = b;
        Assert.Equal((b, "b"), (row.record, row.text.Text));
        Assert.Equal(new[] { a, b }, row.filled);

        // Back in the pool, or given what is not its record: nothing to act on, nothing filled.
        foreach (object? other in new object?[] { null, "not an item" })
        {
            // Putting a real record in first makes the null that follows meaningful. Each pass
            // adds one fill, hence the two extra entries at the end.
            row.view.DataContext = a;
            row.view.DataContext = other;
            Assert.Null(row.record);
        }
        Assert.Equal(new[] { a, b, a, a }, row.filled);
    }
}
