using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// The ids of one of the signed-in user's lists, or null when the list does not apply
    /// (absent, empty, or its first entry empty). Entries that are not integers match nothing.
    /// </summary>
    private static int[]? VisibleIds(string[]? list)
    {
        if (list is null || list.Length == 0 || string.IsNullOrEmpty(list[0])) return null;
        var ids = new List<int>(list.Length);
        foreach (var entry in list)
            if (FieldReader.TryReadInt(entry, out var id)) ids.Add(id);
        return ids.ToArray();
    }

    /// <summary>
    /// The first list decides alone whenever it applies; the second only when the first does
    /// not; with neither, everything is visible.
    /// </summary>
    private static bool IsVisible(int[]? first, int firstvalue, int[]? second, int secondvalue)
    {
        if (first is not null) return Array.IndexOf(first, firstvalue) >= 0;
        if (second is not null) return Array.IndexOf(second, secondvalue) >= 0;
        return true;
    }

    private static (int[]? rooms, int[]? companies) ShowVisibility() =>
        (VisibleIds(login.rooms), VisibleIds(login.companies));

    private static (int[]? rooms, int[]? owners) RoomVisibility() =>
        (VisibleIds(login.rooms), VisibleIds(login.owners));
}
