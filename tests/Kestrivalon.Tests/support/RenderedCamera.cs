using Kestrivalon.Platform;
using QRCoder;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// A camera that shows the pictures a test renders: QR codes drawn module by module on a page,
/// turned and blurred as a hand-held ticket would be, or a page with no code at all. It is also
/// the device's list of cameras: one, or none when the test takes it away.
/// </summary>
public sealed class RenderedCamera : ICameraFrames, ICameraService
{
    private Action<CameraFrame>? _onframe;

    public int opens { get; private set; }

    public bool isopen => _onframe is not null;

    /// <summary>False: the device has no camera; opening finds none.</summary>
    public bool present { get; set; } = true;

    public CameraState state { get; private set; }

    public bool hastorch { get; set; } = true;

    public List<bool> torch { get; } = new();

    public void Open(Action<CameraFrame> onframe)
    {
        opens++;
        state = present ? CameraState.open : CameraState.nocamera;
        if (present) _onframe = onframe;
    }

    public CameraPermission RequestPermission()
    {
        var answer = new CameraPermission();
        answer.Answer(true, ListDevices());
        return answer;
    }

    public IReadOnlyList<CameraDevice> ListDevices() => present ? [new CameraDevice("Caméra des tests", null)] : [];

    public void Close() => _onframe = null;

    public void SetTorch(bool on) => torch.Add(on);

    /// <summary>Hands a picture to the decoder, as the camera's thread would; nothing while closed.</summary>
    public void Show(CameraFrame frame) => _onframe?.Invoke(frame);

    public const int width = 640, height = 480;

    /// <summary>The code on a light page: modules of <paramref name="module"/> pixels, turned by <paramref name="degrees"/>, blurred over <paramref name="blur"/> pixels.</summary>
    public static CameraFrame Code(string text, int module = 4, double degrees = 0, int blur = 0)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        var n = matrix.Count;
        var page = Page();
        var size = n * module;
        var left = (width - size) / 2.0;
        var top = (height - size) / 2.0;
        var (sin, cos) = Math.SinCos(-degrees * Math.PI / 180);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Each pixel of the picture looks back at the unturned code.
                var dx = x - width / 2.0;
                var dy = y - height / 2.0;
                var ux = cos * dx - sin * dy + width / 2.0 - left;
                var uy = sin * dx + cos * dy + height / 2.0 - top;
                if (ux < 0 || uy < 0 || ux >= size || uy >= size) continue;
                if (matrix[(int)(uy / module)][(int)(ux / module)]) page[y * width + x] = 30;
            }
        }
        return new CameraFrame(width, height, blur > 0 ? Blur(page, blur) : page);
    }

    /// <summary>A page with print on it but no code.</summary>
    public static CameraFrame NoCode()
    {
        var page = Page();
        for (var y = 100; y < 380; y += 24)
            for (var x = 80; x < 560; x++)
                if ((x / 7 + y) % 3 != 0) page[y * width + x] = 40;
        return new CameraFrame(width, height, page);
    }

    private static byte[] Page()
    {
        var page = new byte[width * height];
        Array.Fill(page, (byte)215);
        return page;
    }

    /// <summary>A box blur across, then down.</summary>
    private static byte[] Blur(byte[] src, int r)
    {
        var across = new byte[src.Length];
        var result = new byte[src.Length];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                across[y * width + x] = Mean(i => src[y * width + Math.Clamp(x + i, 0, width - 1)], r);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                result[y * width + x] = Mean(i => across[Math.Clamp(y + i, 0, height - 1) * width + x], r);
        return result;
    }

    private static byte Mean(Func<int, byte> at, int r)
    {
        var sum = 0;
        for (var i = -r; i <= r; i++) sum += at(i);
        return (byte)(sum / (2 * r + 1));
    }
}
