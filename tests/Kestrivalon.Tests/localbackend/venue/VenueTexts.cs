using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.LocalBackend.Venues;

/// <summary>A fresh small venue on a fixed day, and readers of its replies.</summary>
internal static class VenueTexts
{
    public const byte mask = 0x1F;

    /// <summary>Monday 10 March 2025, noon: the demo's dates fall around it.</summary>
    public static readonly DateTime today = new(2025, 3, 10, 12, 0, 0);

    public static (Venue venue, ManualTimeProvider clock) Fresh()
    {
        var clock = new ManualTimeProvider(today);
        return (SmallVenue.Load(clock, mask), clock);
    }

    /// <summary>A record argument: the fields joined by U+0001, numbers as the client writes them.</summary>
    public static string R(params object[] fields) =>
        string.Join(WireSeparators.Record, fields.Select(f => f switch
        {
            int i => FieldWriter.Int(i),
            double d => FieldWriter.Decimal(d),
            _ => f.ToString(),
        }));

    public static string Payload(string reply)
    {
        Assert.True(reply.StartsWith(Venue.ok, StringComparison.Ordinal), reply);
        return reply[Venue.ok.Length..];
    }

    /// <summary>The records of a list reply, each as its fields.</summary>
    public static List<string[]> Records(string reply)
    {
        var p = Payload(reply);
        return p.Length == 0 ? [] : p.Split(WireSeparators.Record).Select(r => r.Split(WireSeparators.Field)).ToList();
    }

    /// <summary>The record of a list reply whose first field is the id, or null.</summary>
    public static string[]? Find(Venue venue, string load, int id) =>
        Records(venue.Execute(load)).FirstOrDefault(r => r[0] == FieldWriter.Int(id));

    public static int OwnerCounter(Venue venue, int owner = 1) =>
        int.Parse(Payload(venue.Execute($"GETOWNERDIRTYCOUNT2*{owner}*10/03/2025 12:00:00")).Split('*')[0]);

    public static int ShowCounter(Venue venue, int show, int owner = 1) =>
        int.Parse(Payload(venue.Execute($"GETSHOWDIRTYCOUNT*{owner}*{show}*10/03/2025 12:00:00")).Split('*')[0]);
}
