using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>Builds one record from a full-length wire record; null drops it.</summary>
    private delegate T? RecordBuilder<T>(WireRecord fields) where T : class;

    // Reads every record text of a payload into the list (which the caller has already stored
    // in its field). Records shorter than the minimum are dropped without a word; fields past
    // the last one read are ignored. The field buffer holds one slot more than the minimum so
    // that a longer record's remainder never lands in a field that is read.
    private static void ReadRecords<T>(string? r, List<T> into, int minfields, RecordBuilder<T> build) where T : class
    {
        // One pass to count the records spares the list its regrowth garbage on long replies.
        var payload = r.AsSpan();
        into.EnsureCapacity(into.Count + payload.Count(WireSeparators.Record) + 1);
        Span<Range> buffer = stackalloc Range[minfields + 1];
        foreach (var text in new WireRecords(payload))
        {
            var fields = new WireRecord(text, buffer);
            if (fields.Count < minfields) continue;
            var record = build(fields);
            if (record is not null) into.Add(record);
        }
    }
}
