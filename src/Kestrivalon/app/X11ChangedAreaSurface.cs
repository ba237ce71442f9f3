using System.Reflection;
using System.Runtime.InteropServices;
using Avalonia.Platform;
using Avalonia.Platform.Surfaces;

namespace Kestrivalon.App;

/// <summary>
/// Drawn by the CPU on X11 (no GPU, a virtual screen), Avalonia sends the whole window to the X
/// server after each frame, however little changed: 4 MB a frame at 1280x800, for a clock of a few
/// hundred pixels, most of what an idle screen costs. This surface takes Avalonia's place in the
/// window and sends only the areas that differ from the frame sent before (<see cref="ChangedArea"/>),
/// and everything again when the X server says the window lost what it showed (an Expose).
/// The window shows the same pixels.
/// Avalonia 12 lets no code outside it implement a surface and keeps a window's surfaces to itself:
/// the surface is made at run time (DispatchProxy) and put in place by reflection before the
/// window's first frame. Where any of that is not as expected, Avalonia's own surface stays.
/// </summary>
public static partial class X11ChangedAreaSurface
{
    private const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Puts the surface in place of Avalonia's in the window of <paramref name="top"/>; false where it is no X11 window drawn by the CPU.</summary>
    public static bool Install(TopLevel top)
    {
        try
        {
            var impl = typeof(TopLevel).GetProperty("PlatformImpl", instance)?.GetValue(top);
            if (impl?.GetType().FullName != "Avalonia.X11.X11Window") return false;
            var field = impl.GetType().GetField("<Surfaces>k__BackingField", instance);
            if (field?.GetValue(impl) is not Array surfaces) return false;
            for (var i = 0; i < surfaces.Length; i++)
            {
                if (surfaces.GetValue(i) is not IFramebufferPlatformSurface original
                    || original.GetType().FullName != "Avalonia.X11.X11FramebufferSurface"
                    || original.GetType().GetField("_xid", instance)?.GetValue(original) is not nint xid) continue;
                var proxy = DispatchProxy.Create(typeof(IFramebufferPlatformSurface), typeof(SurfaceProxy));
                var drawn = DrawnArea.Of(top);
                ((SurfaceProxy)proxy).Attach(original, xid, drawn);
                Platform.AppServices.log.Log("window surface: changed areas only" + (drawn is null ? ", whole frames compared" : ""));
                var replaced = (Array)surfaces.Clone();
                replaced.SetValue(proxy, i);
                field.SetValue(impl, replaced);
                return true;
            }
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidCastException or MemberAccessException or AmbiguousMatchException)
        {
            Platform.AppServices.log.LogWarning("the window's surface stays Avalonia's: " + e.Message);
        }
        return false;
    }

    /// <summary>The window's surface: opens a target of its own, else hands over to Avalonia's.</summary>
    public class SurfaceProxy : DispatchProxy
    {
        private IFramebufferPlatformSurface? _original;
        private nint _xid;
        private DrawnArea? _drawn;

        internal void Attach(IFramebufferPlatformSurface original, nint xid, DrawnArea? drawn) => (_original, _xid, _drawn) = (original, xid, drawn);

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method?.Name != nameof(IFramebufferPlatformSurface.CreateFramebufferRenderTarget)) return method?.Invoke(_original, args);
            if (Target.Open(_xid, _drawn) is not { } target) return _original!.CreateFramebufferRenderTarget();
            var proxy = DispatchProxy.Create(typeof(IFramebufferRenderTarget), typeof(TargetProxy));
            ((TargetProxy)proxy).target = target;
            return proxy;
        }
    }

    /// <summary>Avalonia's view of a <see cref="Target"/>: its frames keep what was drawn before.</summary>
    public class TargetProxy : DispatchProxy
    {
        internal Target? target;

        // Avalonia's own values, read once: each frame asks for them.
        private static object?[]? _lockproperties;
        private static object? _ready;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            switch (method?.Name)
            {
                case "Lock":
                    var frame = target!.Lock(out var retained);
                    // The out parameter's type is Avalonia's own: made from its constructor (bool previousFrameIsRetained).
                    _lockproperties ??= LockProperties(method);
                    args![1] = _lockproperties[retained ? 1 : 0];
                    return frame;
                case "get_RetainsFrameContents":
                    return true;
                case "get_State":
                    return _ready ??= method.ReturnType.GetProperty("Ready", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
                case "Dispose":
                    target?.Dispose();
                    target = null;
                    return null;
                default:
                    throw new NotSupportedException(method?.Name);
            }
        }

        private static object?[] LockProperties(MethodInfo lockmethod)
        {
            var make = lockmethod.GetParameters()[1].ParameterType.GetElementType()!.GetConstructor([typeof(bool)])!;
            return [make.Invoke([false]), make.Invoke([true])];
        }
    }

    /// <summary>
    /// A connection of its own to the X server, the frame Avalonia draws into, and a copy of the last
    /// frame sent. Used on the render thread only.
    /// </summary>
    internal sealed unsafe class Target : IDisposable
    {
        private const long exposuremask = 1L << 15;
        private const int expose = 12;
        private const int zpixmap = 2;

        private readonly nint _display;
        private readonly nint _xid;
        private readonly nint _gc;
        private readonly DrawnArea? _drawn;
        private PixelRect _within;
        private readonly List<PixelRect> _drawnareas = new();
        private readonly List<PixelRect> _changed = new();
        private uint* _frame;
        private uint* _shown;
        private int _width, _height, _depth;
        private bool _sendall = true;
        private bool _disposed;

        // The frame in memory shared with the X server, where it can: a frame is sent by naming its
        // areas, not by writing its pixels to the socket, and needs no copy to compare with.
        private SharedFrame? _shared;
        private bool _sharedrefused;

        private Target(nint display, nint xid, DrawnArea? drawn)
        {
            _display = display;
            _xid = xid;
            _drawn = drawn;
            // The window's Expose events come to this connection too: what the server lost is sent again.
            Xlib.XSelectInput(display, xid, exposuremask);
            _gc = Xlib.XCreateGC(display, xid, 0, 0);
        }

        public static Target? Open(nint xid, DrawnArea? drawn)
        {
            var display = Xlib.XOpenDisplay(0);
            return display == 0 ? null : new Target(display, xid, drawn);
        }

        public ILockedFramebuffer Lock(out bool retained)
        {
            Xlib.XGetGeometry(_display, _xid, out _, out _, out _, out var width, out var height, out _, out var depth);
            (width, height) = (Math.Max(width, 1), Math.Max(height, 1));
            retained = _frame is not null && width == _width && height == _height;
            if (!retained)
            {
                Free();
                var bytes = (nuint)width * (nuint)height * 4;
                if (!_sharedrefused)
                {
                    _shared = SharedFrame.Open(_display, bytes);
                    _sharedrefused = _shared is null;
                    if (_sharedrefused) Platform.AppServices.log.Log("window surface: no memory shared with the X server, frames compared and written");
                }
                if (_shared is not null) _frame = (uint*)_shared.address;
                else
                {
                    _frame = (uint*)NativeMemory.AllocZeroed(bytes);
                    _shown = (uint*)NativeMemory.AllocZeroed(bytes);
                }
                (_width, _height, _sendall) = (width, height, true);
            }
            _depth = depth;
            // Only where the compositor is about to draw can this frame differ from the last one.
            var all = new PixelRect(0, 0, _width, _height);
            _drawnareas.Clear();
            _within = _drawn?.Next(all, _drawnareas) ?? all;
            if (_drawn is null) _drawnareas.Add(all);
            return new Frame(this);
        }

        // After Avalonia drew the frame: what differs from the frame sent before goes to the server.
        private void Present()
        {
            if (_frame is null) return;
            if (_shared is not null)
            {
                PresentShared();
                return;
            }
            var pixels = (long)_width * _height;
            var now = new ReadOnlySpan<uint>(_frame, (int)pixels);
            var shown = new Span<uint>(_shown, (int)pixels);
            if (TookExposes()) _sendall = true;
            _changed.Clear();
            if (_sendall) _changed.Add(new PixelRect(0, 0, _width, _height));
            else ChangedArea.Find(now, shown, _width, _within, _changed);
            _sendall = false;
            if (_changed.Count == 0) return;
            var image = Image();
            foreach (var r in _changed)
            {
                Xlib.XPutImage(_display, _xid, _gc, ref image, r.X, r.Y, r.X, r.Y, (uint)r.Width, (uint)r.Height);
                for (var y = r.Y; y < r.Bottom; y++) now.Slice(y * _width + r.X, r.Width).CopyTo(shown[(y * _width + r.X)..]);
            }
            // As Avalonia does: the next frame waits for the server to have taken this one. An Expose
            // that came meanwhile has already set Avalonia drawing again, and that frame sends all.
            Xlib.XSync(_display, 0);
            if (TookExposes()) _sendall = true;
        }

        // What the compositor drew goes as it is: the server copies it from the shared memory.
        private void PresentShared()
        {
            if (TookExposes()) _sendall = true;
            var image = Image();
            _shared!.Describe(ref image);
            if (_sendall) Send(new PixelRect(0, 0, _width, _height));
            else foreach (var r in _drawnareas) Send(r);
            _sendall = false;
            // The next frame is drawn into the same memory: the server must have taken this one.
            Xlib.XSync(_display, 0);
            if (TookExposes()) _sendall = true;

            void Send(PixelRect r) => Xext.XShmPutImage(_display, _xid, _gc, ref image, r.X, r.Y, r.X, r.Y, (uint)r.Width, (uint)r.Height, 0);
        }

        private XImage Image()
        {
            var image = new XImage
            {
                width = _width, height = _height, format = zpixmap, data = (nint)_frame,
                bitmap_unit = 32, bitmap_pad = 32, depth = _depth, bytes_per_line = _width * 4, bits_per_pixel = 32,
            };
            Xlib.XInitImage(ref image);
            return image;
        }

        // Only what the connection has already read: the frame's round trips (the geometry in Lock,
        // the sync after a send) read all that came before their replies, so no poll of its own.
        private bool TookExposes()
        {
            const int queuedalready = 0;
            var any = false;
            var ev = stackalloc long[24];
            while (Xlib.XEventsQueued(_display, queuedalready) > 0)
            {
                Xlib.XNextEvent(_display, ev);
                any |= *(int*)ev == expose;
            }
            return any;
        }

        private void Free()
        {
            if (_shared is not null)
            {
                _shared.Dispose();
                _shared = null;
            }
            else
            {
                NativeMemory.Free(_frame);
                NativeMemory.Free(_shown);
            }
            _frame = null;
            _shown = null;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Free();
            Xlib.XFreeGC(_display, _gc);
            Xlib.XCloseDisplay(_display);
        }

        /// <summary>The frame Avalonia draws into; given up, it is sent.</summary>
        private sealed class Frame(Target target) : ILockedFramebuffer
        {
            public nint Address => (nint)target._frame;
            public PixelSize Size => new(target._width, target._height);
            public int RowBytes => target._width * 4;
            public Vector Dpi => new(96, 96);
            public PixelFormat Format => PixelFormat.Bgra8888;
            public AlphaFormat AlphaFormat => AlphaFormat.Premul;
            public void Dispose() => target.Present();
        }
    }

    /// <summary>
    /// What the compositor will draw in the frame it is starting, read from its dirty-area tracker
    /// (Avalonia 12.1's, with region clipping on) when the frame's framebuffer is asked for, before
    /// it draws: its dirty areas, or all of the window when it redraws everything. Comparing a
    /// whole 4 MB frame with the last one costs more than all the rest of an idle frame.
    /// </summary>
    internal sealed class DrawnArea
    {
        private readonly object _target;
        private readonly FieldInfo _fullredraw;
        private readonly object _regions;
        private readonly FieldInfo _wholesurface;
        private readonly Array _rects;
        private readonly FieldInfo _left, _top, _right, _bottom;

        private DrawnArea(object target, FieldInfo fullredraw, object regions, FieldInfo wholesurface, Array rects, Type rect)
        {
            (_target, _fullredraw, _regions, _wholesurface, _rects) = (target, fullredraw, regions, wholesurface, rects);
            (_left, _top, _right, _bottom) = (rect.GetField("Left")!, rect.GetField("Top")!, rect.GetField("Right")!, rect.GetField("Bottom")!);
        }

        /// <summary>The tracker of the window's compositor target; null where it is not as expected (the whole frame is compared then).</summary>
        public static DrawnArea? Of(TopLevel top)
        {
            try
            {
                return Find(top);
            }
            catch (Exception e) when (e is AmbiguousMatchException or TargetInvocationException or MemberAccessException or InvalidCastException)
            {
                return null;
            }
        }

        private static DrawnArea? Find(TopLevel top)
        {
            static object? Get(object? o, string name, bool property = false) =>
                o is null ? null
                : property ? o.GetType().GetProperty(name, instance | BindingFlags.DeclaredOnly)?.GetValue(o) ?? o.GetType().GetProperty(name, instance)?.GetValue(o)
                : o.GetType().GetField(name, instance)?.GetValue(o);
            var target = Get(Get(Get(top, "Renderer", true), "CompositionTarget", true), "Server", true);
            var tracker = Get(target, "DirtyRects", true);
            var regions = Get(tracker, "_regions");
            if (target is null || tracker?.GetType().Name != "MultiDirtyRectTracker" || regions is null) return null;
            var fullredraw = target.GetType().GetField("_fullRedrawRequested", instance);
            var wholesurface = regions.GetType().GetField("_maxSurfaceFallback", instance);
            if (fullredraw?.FieldType != typeof(bool) || wholesurface?.FieldType != typeof(bool)
                || Get(regions, "_dirtyRegions") is not Array { Length: > 0 } rects || rects.GetType().GetElementType() is not { } rect
                || new[] { "Left", "Top", "Right", "Bottom" }.Any(f => rect.GetField(f)?.FieldType != typeof(double))) return null;
            return new DrawnArea(target, fullredraw, regions, wholesurface, rects, rect);
        }

        /// <summary>
        /// The box around what the coming frame draws, inside <paramref name="all"/> (the window, in
        /// pixels); each area it draws is added to <paramref name="areas"/>.
        /// </summary>
        public PixelRect Next(PixelRect all, List<PixelRect> areas)
        {
            if ((bool)_fullredraw.GetValue(_target)! || (bool)_wholesurface.GetValue(_regions)!)
            {
                areas.Add(all);
                return all;
            }
            double l = double.MaxValue, t = double.MaxValue, r = double.MinValue, b = double.MinValue;
            foreach (var box in _rects)
            {
                var (bl, bt, br, bb) = ((double)_left.GetValue(box)!, (double)_top.GetValue(box)!, (double)_right.GetValue(box)!, (double)_bottom.GetValue(box)!);
                if (bl == br || bt == bb) continue;
                if (Pixels(all, bl, bt, br, bb) is { } area) areas.Add(area);
                (l, t, r, b) = (Math.Min(l, bl), Math.Min(t, bt), Math.Max(r, br), Math.Max(b, bb));
            }
            return l > r ? default : Pixels(all, l, t, r, b) ?? default;
        }

        // The compositor widens each area by a pixel for anti-aliasing, and rounds it outwards.
        private static PixelRect? Pixels(PixelRect all, double l, double t, double r, double b)
        {
            const int margin = 2;
            var x = Math.Max(all.X, (int)Math.Floor(l) - margin);
            var y = Math.Max(all.Y, (int)Math.Floor(t) - margin);
            var right = Math.Min(all.Right, (int)Math.Ceiling(r) + margin);
            var bottom = Math.Min(all.Bottom, (int)Math.Ceiling(b) + margin);
            return right <= x || bottom <= y ? null : new PixelRect(x, y, right - x, bottom - y);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    internal unsafe struct XImage
    {
        public int width, height, xoffset, format;
        public nint data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
        public ulong red_mask, green_mask, blue_mask;
        // obdata (the shared segment, for XShmPutImage), then the image's functions, which
        // XInitImage fills (room to spare, as Avalonia leaves).
        public nint obdata;
        public fixed byte funcs[120];
    }

    /// <summary>
    /// A frame in a System V shared memory segment attached by the X server (MIT-SHM). Refused
    /// (null) where the server lacks the extension or cannot reach the segment (another machine,
    /// another IPC namespace): the server's error for the attach is caught here, not left to
    /// Avalonia's handler, and frames then go over the socket.
    /// </summary>
    internal sealed unsafe class SharedFrame : IDisposable
    {
        private static readonly object attaching = new();
        private static nint _checked;
        private static bool _refused;
        private static nint _previous;

        private readonly nint _display;
        private readonly SegmentInfo* _segment;

        [StructLayout(LayoutKind.Sequential)]
        private struct SegmentInfo
        {
            public nuint shmseg;
            public int shmid;
            public nint shmaddr;
            public int readOnly;
        }

        private SharedFrame(nint display, SegmentInfo* segment)
        {
            _display = display;
            _segment = segment;
        }

        public nint address => _segment->shmaddr;

        public static SharedFrame? Open(nint display, nuint bytes)
        {
            try
            {
                if (Xext.XShmQueryExtension(display) == 0) return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
            var id = Libc.shmget(0, bytes, 0x200 | 0x180);
            if (id < 0) return null;
            var at = Libc.shmat(id, 0, 0);
            if (at == -1)
            {
                Libc.shmctl(id, 0, 0);
                return null;
            }
            var segment = (SegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(SegmentInfo));
            (segment->shmid, segment->shmaddr) = (id, at);
            bool refused;
            lock (attaching)
            {
                (_checked, _refused) = (display, false);
                _previous = Xlib.XSetErrorHandler(&OnError);
                refused = Xext.XShmAttach(display, segment) == 0;
                Xlib.XSync(display, 0);
                Xlib.XSetErrorHandler((delegate* unmanaged<nint, nint, int>)_previous);
                refused |= _refused;
                _checked = 0;
            }
            // Both sides hold it now: the segment goes with the last of them, even after a crash.
            Libc.shmctl(id, 0, 0);
            if (refused)
            {
                Libc.shmdt(at);
                NativeMemory.Free(segment);
                return null;
            }
            return new SharedFrame(display, segment);
        }

        /// <summary>Makes <paramref name="image"/> the segment's, for XShmPutImage.</summary>
        public void Describe(ref XImage image) => image.obdata = (nint)_segment;

        // An error of the attach is ours; any other goes on to the handler it would have reached.
        [UnmanagedCallersOnly]
        private static int OnError(nint display, nint error)
        {
            if (display == _checked)
            {
                _refused = true;
                return 0;
            }
            return _previous == 0 ? 0 : ((delegate* unmanaged<nint, nint, int>)_previous)(display, error);
        }

        public void Dispose()
        {
            Xext.XShmDetach(_display, _segment);
            Xlib.XSync(_display, 0);
            Libc.shmdt(_segment->shmaddr);
            NativeMemory.Free(_segment);
        }
    }

    internal static unsafe partial class Xext
    {
        private const string lib = "libXext.so.6";

        [LibraryImport(lib)] public static partial int XShmQueryExtension(nint display);
        [LibraryImport(lib)] public static partial int XShmAttach(nint display, void* segment);
        [LibraryImport(lib)] public static partial int XShmDetach(nint display, void* segment);

        [LibraryImport(lib)]
        public static partial int XShmPutImage(nint display, nint drawable, nint gc, ref XImage image, int srcx, int srcy, int destx, int desty, uint width, uint height, int sendevent);
    }

    internal static partial class Libc
    {
        [LibraryImport("libc", SetLastError = true)] public static partial int shmget(int key, nuint size, int flags);
        [LibraryImport("libc", SetLastError = true)] public static partial nint shmat(int id, nint address, int flags);
        [LibraryImport("libc", SetLastError = true)] public static partial int shmdt(nint address);
        [LibraryImport("libc", SetLastError = true)] public static partial int shmctl(int id, int command, nint buffer);
    }

    internal static unsafe partial class Xlib
    {
        private const string lib = "libX11.so.6";

        [LibraryImport(lib)] public static partial nint XOpenDisplay(nint name);
        [LibraryImport(lib)] public static partial int XCloseDisplay(nint display);
        [LibraryImport(lib)] public static partial int XSelectInput(nint display, nint window, long mask);
        [LibraryImport(lib)] public static partial nint XCreateGC(nint display, nint drawable, ulong valuemask, nint values);
        [LibraryImport(lib)] public static partial int XFreeGC(nint display, nint gc);
        [LibraryImport(lib)] public static partial int XInitImage(ref XImage image);
        [LibraryImport(lib)] public static partial int XPutImage(nint display, nint drawable, nint gc, ref XImage image, int srcx, int srcy, int destx, int desty, uint width, uint height);
        [LibraryImport(lib)] public static partial int XSync(nint display, int discard);
        [LibraryImport(lib)] public static partial int XEventsQueued(nint display, int mode);
        [LibraryImport(lib)] public static partial int XNextEvent(nint display, long* ev);
        [LibraryImport(lib)] public static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

        [LibraryImport(lib)]
        public static partial int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out int width, out int height, out int border, out int depth);
    }
}
