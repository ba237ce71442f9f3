namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>A ticket's scan: the user who scanned it (-1 when unreadable) and the date text as written.</summary>
public readonly record struct ScanMark(int userid, string when);
