namespace Kestrivalon.Admin.Planning;

/// <summary>
/// One entry of a day of the planning: a show (position in <c>v_shows</c>) or a staff-calendar
/// event (position in <c>v_calendars</c>). Computed for one date, never stored.
/// </summary>
public readonly record struct DayEntry(bool isshow, int pos);
