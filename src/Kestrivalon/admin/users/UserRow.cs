namespace Kestrivalon.Admin.Users;

/// <summary>
/// What one row of the users list shows, made from an account at each load: sort reads it, a
/// realised row control (<see cref="userlistref"/>) only displays it. Equal rows are the same row
/// to a reload, which leaves them alone.
/// </summary>
public sealed record UserRow(int id, int pos, string firstname, string lastname, string infos);
