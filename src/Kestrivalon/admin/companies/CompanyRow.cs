namespace Kestrivalon.Admin.Companies;

/// <summary>
/// What one row of the companies list shows, made from a company at each load: sort reads it, a
/// realised row control (<see cref="companylistref"/>) only displays it. Equal rows are the same
/// row to a reload, which leaves them alone.
/// </summary>
public sealed record CompanyRow(int id, int pos, string name, string responsable, string infos);
