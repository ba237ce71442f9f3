namespace Kestrivalon.Stats;

/// <summary>The wall clock of the statistics screen: periods, due dates and history dates. Tests replace it.</summary>
public static class StatsTime
{
    public static TimeProvider time { get; set; } = TimeProvider.System;

    public static DateTime Now => time.GetLocalNow().DateTime;
}
