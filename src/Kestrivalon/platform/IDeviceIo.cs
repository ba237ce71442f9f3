namespace Kestrivalon.Platform;

/// <summary>The three system calls a device node is driven with; tests put a fake device behind them.</summary>
public unsafe interface IDeviceIo
{
    /// <summary>A handle, or -1 with <see cref="error"/> set.</summary>
    int Open(string path);

    /// <summary>0 or more when done, -1 with <see cref="error"/> set.</summary>
    int Ioctl(int handle, uint request, void* arg);

    void Close(int handle);

    /// <summary>The system's error number of the last call that failed.</summary>
    int error { get; }
}
