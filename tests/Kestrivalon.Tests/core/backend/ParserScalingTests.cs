/*
 * Runs the parsers of ParserCase over WorstCaseRecords payloads of growing size and lets
 * ScalingCheck judge whether time stays proportional to length.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>Every list parser on payloads built to expose a step worse than linear.</summary>
public sealed class ParserScalingTests : IDisposable
{
    public ParserScalingTests() => login.ResetSignedInState();

    public void Dispose() => login.ResetSignedInState();

    public static TheoryData<string> shapes => new(WorstCaseRecords.shapes);

    [Theory]
    [MemberData(nameof(shapes))]
    public void Time_per_KB_stays_flat_from_1_to_100_KB(string shape)
    {
        // One client serves all sizes; parsing replaces its lists, so earlier runs do not lengthen
        // later ones.
        var cloud = new vcloud();
        foreach (var (name, p) in ParserCase.all)
            ScalingCheck.Linear($"{name} on {shape}", n => WorstCaseRecords.Make(shape, n), r => p.parse(cloud, r));
    }
}
