/*
 * Checks the camera QR decoder on rendered pictures, with a camera and a clock that the tests
 * control. Show hands over one picture, waits in real time until it is decoded, then runs a frame;
 * the texts read collect in _read through the decoded callback. Play has to come before Show,
 * since a stopped decoder takes no picture and the wait would run out.
 */
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Scanning;

public class QrCameraDecoderTests
{
    private readonly ManualClock _clock = new(1000);
    private readonly frameloop _loop;
    private readonly RenderedCamera _camera = new();
    private readonly QrCameraDecoder _decoder;
    private readonly List<string> _read = new();

    public QrCameraDecoderTests()
    {
        _loop = new frameloop(_clock, new DebugLog(null, console: false));
        _decoder = _loop.Add(new QrCameraDecoder(() => _camera));
        _decoder.decoded = _read.Add;
    }

    private const string prepaid = "!VPA20250314153000FORMULE REPAS   30,0010004120022F";

    /// <summary>Shows one picture and runs frames until the decoder is done with it.</summary>
    private void Show(CameraFrame f)
    {
        // Taken before the picture is shown, so that a decode which ends at once still counts as a
        // change.
        var before = _decoder.pictures;
        _camera.Show(f);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (_decoder.pictures == before && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(_decoder.pictures > before, "the picture was decoded");
        // The count moves while this thread sleeps, so the decoding runs elsewhere; this frame
        // gives the decoder its turn to hand the text to _read before the caller asserts.
        _clock.Advance(16);
        _loop.Tick();
    }

    public static TheoryData<string, int, double, int> Readable => new()
    {
        { "own ticket", 4, 0, 0 },
        { "own ticket", 3, 27, 0 },
        { "own ticket", 4, 180, 1 },
        { "prepaid", 3, 0, 1 },
        { "prepaid", 4, -15, 1 },
        { "prepaid", 3, 90, 0 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Codes_held_up_straight_turned_or_blurred_are_read_on_the_frame(string kind, int module, double degrees, int blur)
    {
        var text = kind == "prepaid" ? prepaid : vcloud.CryptString("BT2501.002");
        _decoder.Play();
        Show(RenderedCamera.Code(text, module, degrees, blur));
        Assert.Equal([text], _read);
    }

    [Fact]
    public void A_picture_without_a_code_or_out_of_focus_reads_nothing()
    {
        _decoder.Play();
        Show(RenderedCamera.NoCode());
        Show(RenderedCamera.Code(prepaid, 3, 0, blur: 6));
        Assert.Empty(_read);
    }

    [Fact]
    public void A_stopped_decoder_hands_nothing_on_and_closes_the_camera_after_a_while()
    {
        _decoder.Play();
        Assert.Equal(1, _camera.opens);
        _decoder.Pause();
        _camera.Show(RenderedCamera.Code(prepaid));
        _clock.Advance(16);
        _loop.Tick();
        Assert.Empty(_read);
        Assert.Equal(0, _decoder.pictures);

        // A quick restart keeps the camera open; a long stop closes it and the next start opens it again.
        _decoder.Play();
        _decoder.Pause();
        // Counted from the last Pause: 100 ms short of the limit the camera is still open, and the
        // 200 ms below go 100 ms past it, where the next frame closes it.
        _clock.Advance(QrCameraDecoder.closeafterms - 100);
        _loop.Tick();
        Assert.True(_camera.isopen);
        _clock.Advance(200);
        _loop.Tick();
        Assert.False(_camera.isopen);
        _decoder.Play();
        // One opening from the first Play and one from this one; the quick restart added none.
        Assert.Equal(2, _camera.opens);
        Show(RenderedCamera.Code(prepaid));
        Assert.Equal([prepaid], _read);
    }
}
