using Kestrivalon.Platform;
using N = Kestrivalon.Platform.SoundClip.Note;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// The clips behind the result sounds, told apart by ear at a noisy door: rising for accepted,
/// falling or low for refused, a pattern of its own for each refusal.
/// </summary>
public static class ScanSounds
{
    private const float loud = 0.8f;

    private static readonly Dictionary<ScanSound, SoundClip> clips = new()
    {
        [ScanSound.yes] = SoundClip.Tones("yes", loud, new N(880, 110), new N(1320, 160)),
        [ScanSound.okenfant] = SoundClip.Tones("okenfant", loud, new N(880, 90), new N(1175, 90), new N(1568, 150)),
        [ScanSound.okcarteoff] = SoundClip.Tones("okcarteoff", loud, new N(1046, 110), new N(1318, 110), new N(1046, 160)),
        [ScanSound.ohno] = SoundClip.Tones("ohno", loud, new N(440, 180), new N(294, 260)),
        [ScanSound.badshow] = SoundClip.Tones("badshow", loud, new N(330, 110), new N(0, 50), new N(330, 110), new N(0, 50), new N(330, 110)),
        [ScanSound.alreadyscanned] = SoundClip.Tones("alreadyscanned", loud, new N(660, 140), new N(0, 70), new N(660, 140)),
        [ScanSound.refunded] = SoundClip.Tones("refunded", loud, new N(523, 120), new N(392, 120), new N(262, 200)),
        [ScanSound.invalidcode] = SoundClip.Tones("invalidcode", loud, new N(196, 420)),
    };

    /// <summary>The clip of a result; none for <see cref="ScanSound.none"/>.</summary>
    public static SoundClip? Clip(ScanSound s) => clips.GetValueOrDefault(s);

    public static void Play(ScanSound s)
    {
        var clip = Clip(s);
        if (clip is not null) AppServices.sound.Play(clip);
    }
}
