namespace Kestrivalon.Admin.Agenda;

/// <summary>Raised with the calendar item that was chosen.</summary>
public sealed class CalendarSchedulerItemEvent
{
    private Action<CalendarSchedulerItem>? _handlers;

    public void AddListener(Action<CalendarSchedulerItem> handler) => _handlers += handler;

    public void RemoveListener(Action<CalendarSchedulerItem> handler) => _handlers -= handler;

    /// <summary>Calls the handlers subscribed now, in order, even when one unsubscribes meanwhile.</summary>
    public void Invoke(CalendarSchedulerItem item) => _handlers?.Invoke(item);
}
