using System.Runtime.InteropServices;

namespace Kestrivalon.Platform;

/// <summary>open, ioctl and close of the C library (Linux, glibc: "libc.so" is only a linker script where the build tools are installed).</summary>
public sealed unsafe class LibcDeviceIo : IDeviceIo
{
    private const int O_RDWR = 2, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, EINTR = 4;

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int sys_open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int sys_ioctl(int fd, nuint request, void* arg);

    [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static extern int sys_close(int fd);

    public int error { get; private set; }

    // Non-blocking: a control call must never wait for a picture.
    public int Open(string path) => Check(sys_open(path, O_RDWR | O_NONBLOCK | O_CLOEXEC));

    public int Ioctl(int handle, uint request, void* arg)
    {
        while (true)
        {
            var r = sys_ioctl(handle, request, arg);
            if (r >= 0) return r;
            error = Marshal.GetLastPInvokeError();
            if (error != EINTR) return r;
        }
    }

    public void Close(int handle) => sys_close(handle);

    private int Check(int r)
    {
        if (r < 0) error = Marshal.GetLastPInvokeError();
        return r;
    }
}
