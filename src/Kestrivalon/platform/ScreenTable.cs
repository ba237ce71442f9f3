namespace Kestrivalon.Platform;

/// <summary>Screen numbers to their names and builders; a builder sets the view and adds the controllers.</summary>
public sealed class ScreenTable
{
    private readonly Dictionary<int, (string name, Action<Screen> build)> _entries = new();

    public ScreenTable Set(int number, string name, Action<Screen> build)
    {
        _entries[number] = (name, build);
        return this;
    }

    public IEnumerable<int> numbers => _entries.Keys.Order();

    internal (string name, Action<Screen> build) Get(int number) =>
        _entries.TryGetValue(number, out var e) ? e : throw new ArgumentOutOfRangeException(nameof(number), number, "no such screen");
}
