using System.Collections.Concurrent;
using Kestrivalon.Platform;
using ZXing;
using ZXing.Common;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// The camera's QR decoder. Pictures are decoded on the thread pool, one at a time (pictures that
/// come meanwhile are skipped); each text read is handed to <see cref="decoded"/> on the frame.
/// Stopping drops what is still being decoded, so a code read before a stop never arrives after
/// it. A camera left stopped for a while is closed, and opened again at the next start.
/// </summary>
public sealed class QrCameraDecoder : Behaviour, IScanCamera
{
    public const long closeafterms = 5000;

    private readonly Func<ICameraFrames> _make;
    private readonly BarcodeReaderGeneric _reader = new()
    {
        AutoRotate = true,
        Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true },
    };
    private readonly ConcurrentQueue<(int session, string text)> _texts = new();
    private ICameraFrames? _camera;
    private volatile bool _running;
    private volatile int _session;
    private int _busy;
    private int _pictures;
    private long _stoppedat;
    private bool _torchlogged;

    public QrCameraDecoder(Func<ICameraFrames>? make = null) => _make = make ?? Cameras.frames;

    /// <summary>Receives every text read, on the frame.</summary>
    public Action<string>? decoded { get; set; }

    public bool running => _running;

    /// <summary>Pictures decoded so far, with or without a code in them.</summary>
    public int pictures => Volatile.Read(ref _pictures);

    // Kept from the camera last opened, so that a camera closed after a pause still counts as it was.
    public CameraState camerastate { get; private set; }

    public bool hastorch { get; private set; }

    private long now => loop?.clock.NowMs ?? 0;

    void IScanCamera.Start() => Play();

    void IScanCamera.Stop() => Pause();

    /// <summary>Starts decoding, opening the camera when it is closed.</summary>
    public void Play()
    {
        if (_running) return;
        _session++;
        _running = true;
        if (_camera is null)
        {
            _camera = _make();
            _camera.Open(OnFrame);
        }
    }

    /// <summary>Stops decoding; the camera stays open for a quick restart.</summary>
    public void Pause()
    {
        if (!_running) return;
        _running = false;
        _session++;
        _stoppedat = now;
        _texts.Clear();
    }

    public void SetTorch(bool on)
    {
        if (_camera is { state: CameraState.open, hastorch: true })
        {
            _camera.SetTorch(on);
        }
        else if (on && !_torchlogged)
        {
            _torchlogged = true;
            AppServices.log.Log("camera: no torch to switch on");
        }
    }

    private void OnFrame(CameraFrame frame)
    {
        if (!_running || Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return;
        var session = _session;
        Task.Run(() =>
        {
            try
            {
                var text = Decode(frame);
                if (text is not null && session == _session) _texts.Enqueue((session, text));
            }
            catch (Exception e)
            {
                AppServices.log.LogWarning("camera picture not decoded: " + e.Message);
            }
            finally
            {
                Interlocked.Increment(ref _pictures);
                Volatile.Write(ref _busy, 0);
            }
        });
    }

    private string? Decode(CameraFrame f)
    {
        if (f.width <= 0 || f.height <= 0 || f.luminance.Length < f.width * f.height) return null;
        var source = new RGBLuminanceSource(f.luminance, f.width, f.height, RGBLuminanceSource.BitmapFormat.Gray8);
        var text = _reader.Decode(source)?.Text;
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public override void Update()
    {
        if (_camera is not null && _camera.state != CameraState.unknown)
        {
            camerastate = _camera.state;
            hastorch = _camera.hastorch;
        }
        while (_texts.TryDequeue(out var t))
        {
            // The screen usually stops the decoder as it takes a code: the rest are dropped.
            if (_running && t.session == _session) decoded?.Invoke(t.text);
        }
        if (!_running && _camera is not null && now - _stoppedat >= closeafterms) CloseCamera();
    }

    public override void OnDrop() => CloseCamera();

    private void CloseCamera()
    {
        _running = false;
        _session++;
        _camera?.Close();
        _camera = null;
    }
}
