using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests;

/// <summary>
/// The small fixed venue of the tests (support/small-venue.json): its records stay put while the
/// demo venue grows, so tests can count and name them.
/// </summary>
internal static class SmallVenue
{
    public static string path => Path.Combine(AppContext.BaseDirectory, "small-venue.json");

    public static Venue Load(TimeProvider? clock = null, byte? mask = null) => Venue.Load(path, clock, mask);
}
