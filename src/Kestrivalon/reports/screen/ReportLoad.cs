using Kestrivalon.Core.Backend;

namespace Kestrivalon.Reports;

/// <summary>
/// One request of a report run with the screen's handler pair that answers it and the pair's
/// load flag (0 pending, 1 loaded, -1 failed).
/// </summary>
public sealed record ReportLoad(Func<int> send, vcloud._OnSuccess ok, vcloud._OnError err, Func<int> flag, Action<int> setflag);
