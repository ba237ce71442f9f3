namespace Kestrivalon.Admin.Agenda;

/// <summary>Raised with the date of the day cell that was chosen.</summary>
public sealed class CalendarSchedulerChangeEvent
{
    private Action<DateTime>? _handlers;

    public void AddListener(Action<DateTime> handler) => _handlers += handler;

    public void RemoveListener(Action<DateTime> handler) => _handlers -= handler;

    /// <summary>Calls the handlers subscribed now, in order, even when one unsubscribes meanwhile.</summary>
    public void Invoke(DateTime date) => _handlers?.Invoke(date);
}
