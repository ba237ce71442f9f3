using FlashCap;
using SkiaSharp;

namespace Kestrivalon.Platform;

/// <summary>
/// The first camera through FlashCap. Opening, starting and closing run on the thread pool; the
/// pictures come on FlashCap's thread and are turned into gray levels there. FlashCap has no
/// torch control, so these cameras have no torch.
/// </summary>
public sealed class FlashCapCameraFrames : ICameraFrames
{
    private readonly DebugLog _log;
    private readonly object _lock = new();
    private CaptureDevice? _device;
    private Task _last = Task.CompletedTask;
    private int _session;

    public FlashCapCameraFrames(DebugLog log) => _log = log;

    public bool hastorch => false;

    public void SetTorch(bool on)
    {
    }

    public void Open(Action<CameraFrame> onframe)
    {
        lock (_lock)
        {
            var session = ++_session;
            _last = _last.ContinueWith(_ => OpenAsync(session, onframe), TaskScheduler.Default).Unwrap();
        }
    }

    public void Close()
    {
        lock (_lock)
        {
            ++_session;
            _last = _last.ContinueWith(_ => CloseAsync(), TaskScheduler.Default).Unwrap();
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
            _log.Log("camera: " + descriptor.Name + " " + characteristics);
        }
        catch (Exception e)
        {
            _log.LogWarning("camera not opened: " + e.Message);
        }
    }

    private async Task CloseAsync()
    {
        var device = _device;
        _device = null;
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
