using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrivalon.Bench.Window;

/// <summary>
/// Watches a virtual screen for top-level windows being mapped (the moment a window appears),
/// through Xlib: the time each map is seen, on the Stopwatch's clock.
/// </summary>
public sealed partial class MapWatch
{
    private const long substructurenotifymask = 1L << 19;
    private const int mapnotify = 19;

    private readonly IntPtr _display;
    private readonly Times _maps = new();

    public MapWatch(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display " + display);
        XSelectInput(_display, XDefaultRootWindow(_display), substructurenotifymask);
        XSync(_display, 0);
        // It blocks in Xlib for the life of the process; the connection goes with it.
        new Thread(Read) { IsBackground = true }.Start();
    }

    /// <summary>The next map of a window that is not a popup, after <paramref name="since"/>; null when none within the time.</summary>
    public long? NextMap(long since, TimeSpan within) => _maps.Take(since, within);

    private void Read()
    {
        // XEvent is a union of 24 longs; a map event holds the override-redirect flag at byte 48.
        var ev = Marshal.AllocHGlobal(24 * 8);
        try
        {
            while (true)
            {
                XNextEvent(_display, ev);
                if (Marshal.ReadInt32(ev) == mapnotify && Marshal.ReadInt32(ev, 48) == 0) _maps.Add(Stopwatch.GetTimestamp());
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    private sealed class Times
    {
        private readonly List<long> _times = new();

        public void Add(long t)
        {
            lock (_times)
            {
                _times.Add(t);
                Monitor.PulseAll(_times);
            }
        }

        public long? Take(long since, TimeSpan within)
        {
            var end = DateTime.UtcNow + within;
            lock (_times)
            {
                while (true)
                {
                    var i = _times.FindIndex(t => t >= since);
                    if (i >= 0) return _times[i];
                    var left = end - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return null;
                    Monitor.Wait(_times, left);
                }
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, IntPtr window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);
}
