namespace Kestrivalon.LocalBackend.Venues;

/// <summary>An SMS the back-end was asked to send; the local venue keeps it instead of sending it.</summary>
public sealed record VenueSms(int owner, int user, string phone, string message, DateTime at);
