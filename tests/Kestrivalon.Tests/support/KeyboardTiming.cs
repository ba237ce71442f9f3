using Avalonia.Headless;
using Avalonia.Input;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// Keys typed one by one on the test clock, frames running between them as they would: a
/// keyboard-wedge scanner every few milliseconds, a person a few times a second.
/// </summary>
public static class KeyboardTiming
{
    public const long scannerms = 4;
    public const long personms = 180;

    /// <summary>Types <paramref name="text"/> into whatever has the focus, a key every <paramref name="keyms"/>, then Enter if asked.</summary>
    public static void Keys(this TestApp app, string text, long keyms, bool enter)
    {
        long sinceframe = 0;
        foreach (var c in text)
        {
            app.window.KeyTextInput(c.ToString());
            app.clock.Advance(keyms);
            sinceframe += keyms;
            // A frame each 16 ms of keys, on the clock already advanced.
            while (sinceframe >= 16)
            {
                app.Frame(1, 0);
                sinceframe -= 16;
            }
        }
        if (enter) app.window.KeyPress(Key.Enter, RawInputModifiers.None, PhysicalKey.Enter, null);
        app.Frame();
    }

    /// <summary>A scanner reads a code: its keys, then its Enter.</summary>
    public static void Scan(this TestApp app, string code, bool enter = true) => app.Keys(code, scannerms, enter);
}
