using BenchmarkDotNet.Attributes;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Bench.Backend;

/// <summary>
/// A users payload of 20,000 accounts parsed into records, beside the same parse with one new
/// account made per record (each new account draws its password from the secure source), which
/// is what every parsed record cost while a received record drew one too.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UsersParseBench
{
    private const int Count = 20_000;

    private string _payload = "";

    [GlobalSetup]
    public void Setup()
    {
        var w = new PayloadWriter(Count * 200);
        for (var i = 0; i < Count; i++)
            new VenueUser
            {
                id = 1000 + i, firstname = "Marie", lastname = "Durand " + i, login = "u" + i, email = $"u{i}@theatre.fr",
                status = "ARESA", phone = "0601020304", creationdate = new DateTime(2024, 1, 1).AddDays(-i % 900),
            }.Write(w);
        _payload = w.ToString();
        if (vcloud.readusers(_payload).Count != Count) throw new InvalidOperationException("the payload does not parse");
    }

    [Benchmark(Baseline = true)]
    public int Parse() => vcloud.readusers(_payload).Count;

    [Benchmark]
    public int ParseWithAPasswordDrawnPerRecord()
    {
        var users = vcloud.readusers(_payload);
        var drawn = 0;
        foreach (var _ in users) drawn += new vcloud.v_user().pw.Length;
        return users.Count + drawn;
    }
}
