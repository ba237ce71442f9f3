using System.Runtime.InteropServices;

namespace Kestrivalon.Platform;

/// <summary>
/// The torch of a Linux camera: the V4L2 flash LED mode control of its device node, switched
/// between torch and none. Most USB webcams have no such control; <see cref="Find"/> then says
/// so and the camera counts as having no torch. The node is opened a second time for the
/// controls, beside the capture, as V4L2 allows.
/// </summary>
public sealed unsafe class V4l2Torch : IDisposable
{
    // Must match linux/v4l2-controls.h.
    public const uint V4L2_CTRL_CLASS_FLASH = 0x009c0000;
    public const uint V4L2_CID_FLASH_LED_MODE = V4L2_CTRL_CLASS_FLASH | 0x900 | 1;
    public const int V4L2_FLASH_LED_MODE_NONE = 0, V4L2_FLASH_LED_MODE_TORCH = 2;
    public const uint V4L2_CTRL_TYPE_MENU = 3;
    public const uint V4L2_CTRL_FLAG_DISABLED = 0x0001, V4L2_CTRL_FLAG_READ_ONLY = 0x0004, V4L2_CTRL_FLAG_INACTIVE = 0x0010;

    // Must match linux/videodev2.h; the request numbers carry the structures' sizes.
    [StructLayout(LayoutKind.Sequential)]
    public struct v4l2_queryctrl
    {
        public uint id;
        public uint type;
        public fixed byte name[32];
        public int minimum, maximum, step, default_value;
        public uint flags;
        public fixed uint reserved[2];
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct v4l2_querymenu
    {
        public uint id;
        public uint index;
        public fixed byte name[32];
        public uint reserved;
    }

    [StructLayout(LayoutKind.Explicit, Size = 20)]
    public struct v4l2_ext_control
    {
        [FieldOffset(0)] public uint id;
        [FieldOffset(4)] public uint size;
        [FieldOffset(8)] public uint reserved2;
        [FieldOffset(12)] public int value;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct v4l2_ext_controls
    {
        public uint which;
        public uint count;
        public uint error_idx;
        public int request_fd;
        public uint reserved;
        public v4l2_ext_control* controls;
    }

    public static readonly uint VIDIOC_QUERYCTRL = Iowr(36, sizeof(v4l2_queryctrl));
    public static readonly uint VIDIOC_QUERYMENU = Iowr(37, sizeof(v4l2_querymenu));
    public static readonly uint VIDIOC_S_EXT_CTRLS = Iowr(72, sizeof(v4l2_ext_controls));

    private static uint Iowr(uint nr, int size) => (3u << 30) | ((uint)size << 16) | ('V' << 8) | nr;

    private readonly IDeviceIo _io;
    private readonly DebugLog _log;
    private int _handle;
    private bool _failurelogged;

    private V4l2Torch(IDeviceIo io, int handle, DebugLog log)
    {
        _io = io;
        _handle = handle;
        _log = log;
    }

    /// <summary>The torch of the camera at <paramref name="path"/>, or null when it has none (or the node does not open).</summary>
    public static V4l2Torch? Find(string path, IDeviceIo io, DebugLog log)
    {
        var handle = io.Open(path);
        if (handle < 0)
        {
            log.Log($"camera torch: {path} not opened for its controls (error {io.error})");
            return null;
        }
        if (HasTorch(io, handle)) return new V4l2Torch(io, handle, log);
        io.Close(handle);
        log.Log($"camera torch: {path} has none");
        return null;
    }

    private static bool HasTorch(IDeviceIo io, int handle)
    {
        var q = new v4l2_queryctrl { id = V4L2_CID_FLASH_LED_MODE };
        if (io.Ioctl(handle, VIDIOC_QUERYCTRL, &q) < 0) return false;
        if (q.id != V4L2_CID_FLASH_LED_MODE || q.type != V4L2_CTRL_TYPE_MENU) return false;
        if ((q.flags & (V4L2_CTRL_FLAG_DISABLED | V4L2_CTRL_FLAG_READ_ONLY)) != 0) return false;
        if (q.minimum > V4L2_FLASH_LED_MODE_TORCH || q.maximum < V4L2_FLASH_LED_MODE_TORCH) return false;
        // A menu may leave out entries inside its range: the torch one must be there.
        var m = new v4l2_querymenu { id = V4L2_CID_FLASH_LED_MODE, index = V4L2_FLASH_LED_MODE_TORCH };
        return io.Ioctl(handle, VIDIOC_QUERYMENU, &m) >= 0;
    }

    /// <summary>Lights or puts out the torch; false when the device refused (logged once).</summary>
    public bool Set(bool on)
    {
        if (_handle < 0) return false;
        var control = new v4l2_ext_control { id = V4L2_CID_FLASH_LED_MODE, value = on ? V4L2_FLASH_LED_MODE_TORCH : V4L2_FLASH_LED_MODE_NONE };
        var controls = new v4l2_ext_controls { which = V4L2_CTRL_CLASS_FLASH, count = 1, controls = &control };
        if (_io.Ioctl(_handle, VIDIOC_S_EXT_CTRLS, &controls) >= 0) return true;
        if (!_failurelogged) _log.LogWarning($"camera torch not switched (error {_io.error})");
        _failurelogged = true;
        return false;
    }

    public void Dispose()
    {
        if (_handle < 0) return;
        _io.Close(_handle);
        _handle = -1;
    }
}
