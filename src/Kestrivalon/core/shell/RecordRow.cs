namespace Kestrivalon.Core.Shell;

/// <summary>
/// A row control of a virtualised list (<see cref="ListRow.Virtual"/>): the list recycles it and
/// puts the record it is to show in its view's <c>DataContext</c>; the view's <c>Tag</c> leads
/// back to the row. Each row only says how it shows a record.
/// </summary>
public abstract class RecordRow<T> where T : class
{
    /// <summary>The record shown, null while the control waits to be reused.</summary>
    public T? record { get; private set; }

    public void Show(T? r)
    {
        record = r;
        if (r is not null) Fill(r);
    }

    /// <summary>Puts the record's texts in the row's controls.</summary>
    protected abstract void Fill(T r);

    /// <summary>Makes <paramref name="view"/> the row's control, showing the records the list gives it.</summary>
    protected void Follow(Control view)
    {
        view.Tag = this;
        view.DataContextChanged += (_, _) => Show(view.DataContext as T);
    }
}
