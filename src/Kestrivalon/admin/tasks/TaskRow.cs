namespace Kestrivalon.Admin.Tasks;

/// <summary>
/// What one row of the tasks list shows, made from a task at each fill: a realised row control
/// (<see cref="taskref"/>) only displays it. Equal rows are the same row to a reload, which leaves
/// them alone.
/// </summary>
/// <param name="status">0 not started, 1 running, 2 done.</param>
public sealed record TaskRow(int taskid, string title, string desc, string infos, int status);
