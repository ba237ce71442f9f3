using System.Text;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// List payloads built to expose a reader worse than linear, each of about the length asked for.
/// Shared with the benchmarks, which link this file.
/// </summary>
public static class WorstCaseRecords
{
    private const char RS = '\u0001';
    private const char FS = '\u0002';

    // Wide enough for every list parser: shows have the most fields.
    private const int Fields = 35;

    public static readonly string[] shapes = ["longfield", "fieldseparators", "recordseparators", "nestedlists", "datelike", "numberlike"];

    public static string Make(string shape, int length) => shape switch
    {
        // Every field one long run, so the text, number, date and colour readers all see it.
        "longfield" => Record(Repeat("Ab 1,2.3:4/5-6 ", length / Fields)),
        // A full record, then thousands of empty fields.
        "fieldseparators" => Record("7") + new string(FS, length),
        // Thousands of records, alternately too short and full.
        "recordseparators" => Join(length, i => i % 2 == 0 ? "" : Record("1")),
        // Lists within a field: tariffs, capacities and ticket slots thousands deep.
        "nestedlists" => Record(Repeat("Plein:22,50:0:1:0;", length / Fields)),
        // Text the lenient date reader has to walk: date-like tokens with no end.
        "datelike" => Record(Repeat("01/03/2024 12:00:00 mars ", length / Fields)),
        // Digits with no end: integers, decimals, colours.
        "numberlike" => Record(Repeat("9", length / Fields / 2) + "," + Repeat("9", length / Fields / 2)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such shape"),
    };

    private static string Record(string field) => string.Join(FS, Enumerable.Repeat(field, Fields));

    private static string Repeat(string unit, int length)
    {
        var sb = new StringBuilder(length + unit.Length);
        while (sb.Length < length) sb.Append(unit);
        return sb.ToString(0, Math.Max(1, length));
    }

    private static string Join(int length, Func<int, string> record)
    {
        var sb = new StringBuilder(length + 256);
        for (var i = 0; sb.Length < length; i++)
        {
            if (i > 0) sb.Append(RS);
            sb.Append(record(i));
        }
        return sb.ToString();
    }
}
