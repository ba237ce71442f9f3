using FlashCap;
using SkiaSharp;

namespace Kestrivalon.Platform;

/// <summary>
/// The first camera through FlashCap. Opening, starting, closing and the torch run one after
/// another on the thread pool; the pictures come on FlashCap's thread and are turned into gray
/// levels there. FlashCap has no torch control: on Linux the torch is the V4L2 flash control of
/// the same device node; elsewhere these cameras have no torch.
/// </summary>
public sealed class FlashCapCameraFrames : ICameraFrames
{
    private readonly DebugLog _log;
    private readonly object _lock = new();
    private CaptureDevice? _device;
    private V4l2Torch? _torch;
    private Task _last = Task.CompletedTask;
    private int _session;
    private volatile CameraState _state;
    private volatile bool _hastorch;

    public FlashCapCameraFrames(DebugLog log) => _log = log;

    public CameraState state => _state;

    public bool hastorch => _hastorch;

    public void SetTorch(bool on) => Then(() =>
    {
        _torch?.Set(on);
        return Task.CompletedTask;
    });

    private void Then(Func<Task> step)
    {
        lock (_lock) _last = _last.ContinueWith(_ => step(), TaskScheduler.Default).Unwrap();
    }

    public void Open(Action<CameraFrame> onframe)
    {
        lock (_lock)
        {
            var session = ++_session;
            Then(() => OpenAsync(session, onframe));
        }
    }

    public void Close()
    {
        lock (_lock)
        {
            ++_session;
            Then(CloseAsync);
        }
    }

    private async Task OpenAsync(int session, Action<CameraFrame> onframe)
    {
        if (session != _session || _device is not null) return;
        try
        {
            var descriptor = new CaptureDevices().EnumerateDescriptors().FirstOrDefault(d => d.Characteristics.Length > 0);
            if (descriptor is null)
            {
                _state = CameraState.nocamera;
                _log.Log("camera: no camera found");
                return;
            }
            var characteristics = Choose(descriptor.Characteristics);
            var device = await descriptor.OpenAsync(characteristics, scope =>
            {
                var frame = ToGray(scope.Buffer.ReferImage());
                if (frame is not null) onframe(frame);
            });
            await device.StartAsync();
            _device = device;
            _torch = FindTorch(descriptor);
            _hastorch = _torch is not null;
            _state = CameraState.open;
            _log.Log("camera: " + descriptor.Name + " " + characteristics);
        }
        catch (Exception e)
        {
            _state = CameraState.failed;
            _log.LogWarning("camera not opened: " + e.Message);
        }
    }

    private V4l2Torch? FindTorch(CaptureDeviceDescriptor descriptor)
    {
        if (!OperatingSystem.IsLinux() || descriptor.DeviceType != DeviceTypes.V4L2 || descriptor.Identity is not string path) return null;
        try
        {
            return V4l2Torch.Find(path, new LibcDeviceIo(), _log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _log.LogWarning("camera torch: " + e.Message);
            return null;
        }
    }

    private async Task CloseAsync()
    {
        var device = _device;
        _device = null;
        // A flash LED keeps its mode after the capture ends: put it out with the camera.
        _torch?.Set(false);
        _torch?.Dispose();
        _torch = null;
        _hastorch = false;
        if (device is null) return;
        try
        {
            await device.StopAsync();
            await device.DisposeAsync();
        }
        catch (Exception e)
        {
            _log.LogWarning("camera not closed cleanly: " + e.Message);
        }
    }

    /// <summary>A picture big enough for a code held at arm's length, small enough to decode quickly.</summary>
    private static VideoCharacteristics Choose(VideoCharacteristics[] all)
    {
        var usable = all.Where(c => c.PixelFormat != PixelFormats.Unknown).ToArray();
        if (usable.Length == 0) usable = all;
        return usable.OrderBy(c => Math.Abs(c.Width * c.Height - 1280 * 720)).ThenByDescending(c => (double)c.FramesPerSecond).First();
    }

    /// <summary>FlashCap hands a bitmap file (or the camera's JPEG); Skia reads both.</summary>
    internal static CameraFrame? ToGray(ArraySegment<byte> image)
    {
        using var data = SKData.CreateCopy(image.AsSpan());
        using var colour = SKBitmap.Decode(data);
        if (colour is null) return null;
        using var gray = new SKBitmap(new SKImageInfo(colour.Width, colour.Height, SKColorType.Gray8, SKAlphaType.Opaque));
        if (!colour.CopyTo(gray, SKColorType.Gray8)) return null;
        var w = gray.Width;
        var h = gray.Height;
        var rows = gray.GetPixelSpan();
        var stride = gray.RowBytes;
        var lum = new byte[w * h];
        for (var y = 0; y < h; y++) rows.Slice(y * stride, w).CopyTo(lum.AsSpan(y * w, w));
        return new CameraFrame(w, h, lum);
    }
}
