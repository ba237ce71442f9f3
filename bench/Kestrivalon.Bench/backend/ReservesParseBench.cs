/*
 * Measures how fast vcloud.parsereserves turns a long reservations payload into records, with
 * System.Text.Json as the baseline. Setup writes the payload record by record, parses it once and
 * serialises the parsed list to JSON, so both benchmarks read the same reservations. The payload,
 * the JSON bytes and the vcloud instance are fields filled before timing starts, so neither
 * benchmark pays for building its input.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Bench.Backend;

/// <summary>
/// A GETRESERVES payload of 20,000 reservations parsed into records, beside System.Text.Json
/// reading the same 20,000 records from UTF-8 JSON (its fastest input) into the same class.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ReservesParseBench
{
    private const int Count = 20_000;

    private static readonly string[] FirstNames = ["Camille", "Léa", "Hugo", "Chloé", "Louis", "Inès", "Jules", "Manon"];
    private static readonly string[] LastNames = ["Martin", "Bernard", "Dubois", "Lefèvre", "Moreau", "Laurent", "Girard", "Roux"];

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set. The same options write the
    /// JSON in Setup and read it in the benchmark, so both sides agree on what a record holds.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly vcloud _cloud = new();
    private string _payload = "";
    private byte[] _json = [];

    [GlobalSetup]
    public void Setup()
    {
        var start = new DateTime(2024, 3, 1, 10, 0, 0);
        var w = new PayloadWriter(Count * 220);
        for (var i = 0; i < Count; i++)
        {
            var first = FirstNames[i % FirstNames.Length];
            // The last name moves on once per full round of first names: record 9 is Léa (9 % 8 =
            // 1) Bernard (9 / 8 = 1). Pairs repeat every 64 records, and the index in the e-mail
            // keeps the addresses distinct.
            var last = LastNames[i / FirstNames.Length % LastNames.Length];
            var at = start.AddMinutes(i * 7);
            var tickets = 1 + i % 4;
            // Values are written without names, so the order of these calls is the record's
            // layout. The per-ticket lists need one slot per ticket: record 6 has 3 tickets,
            // giving "0;0;1", then "0;0;0", and ";;" as the last field.
            w.Record()
                .Field(100_000 + i)
                .Field(4242)
                .Field(first)
                .Field(last)
                .Field($"{first.ToLowerInvariant()}.{last.ToLowerInvariant()}{i}@exemple.fr")
                .Field($"06 {i % 100:00} {i / 100 % 100:00} 45 67")
                .Field(at)
                .Field("")
                .Field(string.Join(';', Enumerable.Range(0, tickets).Select(t => t % 3 == 2 ? "1" : "0")))
                .Field(string.Join(';', Enumerable.Range(0, tickets).Select(t => i % 3 == 0 ? "0" : (1000 + i * 4 + t).ToString())))
                .Field(i % 3 == 0 ? "" : $"{tickets * 22},50$1${FieldWriter.Date(at)}$7$")
                .Field(i % 5 == 0 ? "Table près de la scène, anniversaire" : "")
                .Field($"caisse@theatre.fr:{FieldWriter.FrenchDate(at)}")
                .Field(at.AddMinutes(1))
                .Field(i % 11 == 0 ? 7 : 0)
                .Field(i % 4 == 0 ? $"7${FieldWriter.FrenchDate(at.AddDays(2))}" : "")
                .Field(new string(';', tickets - 1));
        }
        _payload = w.ToString();

        _cloud.parsereserves(_payload, 0);
        // A parse that drops or adds records stops the run here, before any timing could be taken
        // from it.
        if (_cloud.v_reserves.Count != Count) throw new InvalidOperationException("the payload does not parse");
        _json = JsonSerializer.SerializeToUtf8Bytes(_cloud.v_reserves, Json);
    }

    [Benchmark(Baseline = true)]
    public int SystemTextJson() => JsonSerializer.Deserialize<List<vcloud.v_reserve>>(_json, Json)!.Count;

    [Benchmark]
    public int Parsereserves()
    {
        _cloud.parsereserves(_payload, 0);
        return _cloud.v_reserves.Count;
    }
}
