namespace Kestrivalon.Platform;

/// <summary>A short mono clip, synthesised here so that every sound of the application is our own.</summary>
public sealed class SoundClip
{
    public const int samplerate = 44_100;

    private SoundClip(string name, float[] samples)
    {
        this.name = name;
        this.samples = samples;
    }

    public string name { get; }

    /// <summary>Mono samples at <see cref="samplerate"/>, between -1 and 1.</summary>
    public float[] samples { get; }

    public long durationms => samples.LongLength * 1000 / samplerate;

    /// <summary>One note of a clip: a frequency in hertz (0 for a rest) held for a time.</summary>
    public readonly record struct Note(double hz, int ms);

    /// <summary>
    /// Notes one after the other, each a sine with a little of its octave for brightness, shaped
    /// by a quick attack and a decay so that no note clicks at its ends.
    /// </summary>
    public static SoundClip Tones(string name, float volume, params Note[] notes)
    {
        var total = notes.Sum(n => SampleCount(n.ms));
        var s = new float[total];
        var at = 0;
        foreach (var n in notes)
        {
            var count = SampleCount(n.ms);
            if (n.hz > 0)
            {
                var attack = Math.Min(count / 4, samplerate / 200);
                for (var i = 0; i < count; i++)
                {
                    var t = (double)i / samplerate;
                    var envelope = i < attack ? (double)i / attack : Math.Pow(1.0 - (double)(i - attack) / (count - attack), 1.5);
                    var wave = 0.8 * Math.Sin(2 * Math.PI * n.hz * t) + 0.2 * Math.Sin(4 * Math.PI * n.hz * t);
                    s[at + i] = (float)(volume * envelope * wave);
                }
            }
            at += count;
        }
        return new SoundClip(name, s);
    }

    private static int SampleCount(int ms) => (int)((long)Math.Max(0, ms) * samplerate / 1000);
}
