using BenchmarkDotNet.Attributes;
using Kestrivalon.Core.Backend;
using Kestrivalon.Tests.Core.Backend;

namespace Kestrivalon.Bench.Backend;

/// <summary>
/// Show payloads of the shapes that would expose a step worse than linear, at 1, 10 and 100 KB:
/// the time per KB should stay flat across the sizes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorstCaseParseBench
{
    private readonly vcloud _cloud = new();
    private string _payload = "";

    [Params(1, 10, 100)]
    public int kb;

    [Params("longfield", "fieldseparators", "recordseparators", "nestedlists", "datelike", "numberlike")]
    public string shape = "";

    [GlobalSetup]
    public void Setup() => _payload = WorstCaseRecords.Make(shape, kb * 1024);

    [Benchmark]
    public int Parseshows()
    {
        _cloud.parseshows(_payload);
        return _cloud.v_shows.Count;
    }
}
