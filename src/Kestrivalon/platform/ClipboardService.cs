/*
 * Puts text on the clipboard of whichever window the given function returns at the time of the
 * call.
 */
using Avalonia.Input.Platform;

namespace Kestrivalon.Platform;

/// <summary>The system clipboard, through the main window's top level.</summary>
public class ClipboardService
{
    private readonly Func<TopLevel?> _toplevel;

    public ClipboardService(Func<TopLevel?> toplevel) => _toplevel = toplevel;

    public virtual async Task<bool> SetTextAsync(string text)
    {
        var clipboard = _toplevel()?.Clipboard;
        // False tells the caller that no clipboard was available and nothing was copied.
        if (clipboard is null) return false;
        await clipboard.SetTextAsync(text);
        return true;
    }
}
