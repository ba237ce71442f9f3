namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A command the venue will not carry out; its message (French) follows "*ERR*" in the reply.</summary>
public sealed class VenueRefusal(string message) : Exception(message);
