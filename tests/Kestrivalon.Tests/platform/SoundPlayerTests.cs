/*
 * Checks the samples of generated tones and how the player behaves when no audio device opens. The
 * player is given a function that opens the device, and here that function throws. Opening happens
 * on a background worker started by Play or Prepare, so the tests wait for that worker, ten
 * seconds at most, before they read the outcome.
 */
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Platform;

public class SoundPlayerTests
{
    [Fact]
    public void Tones_last_as_long_as_their_notes_stay_in_range_and_start_and_end_silent()
    {
        var clip = SoundClip.Tones("t", 0.9f, new(880, 120), new(0, 30), new(660, 150));
        // 120 + 30 + 150 ms, the silent rest included.
        Assert.Equal(300, clip.durationms);
        Assert.All(clip.samples, v => Assert.InRange(v, -1f, 1f));
        Assert.True(clip.samples.Max() > 0.5f, "the clip is audible");
        // No click at either end, nor around the rest between the notes.
        Assert.InRange(Math.Abs(clip.samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(clip.samples[^1]), 0f, 0.01f);
        // 125 ms lies inside the rest, which runs from 120 to 150 ms. Multiplying before dividing
        // keeps the integer result exact to the sample.
        var rest = SoundClip.samplerate * 125 / 1000;
        Assert.Equal(0f, clip.samples[rest]);
    }

    [Fact]
    public async Task Without_an_audio_device_the_player_stays_silent_and_says_so_once()
    {
        using var folder = new Support.TempFolder();
        var log = new DebugLog(folder.File("debug.log"), console: false);
        var clock = new ManualClock(1000);
        var opened = 0;
        using var player = new SoundFlowPlayer(log, clock, () =>
        {
            opened++;
            throw new InvalidOperationException("Unable to init device Default Device.");
        });
        var clip = SoundClip.Tones("beep", 0.5f, new SoundClip.Note(440, 200));

        player.Play(clip);
        // Without this wait the next two calls could come before the failure is known, and the
        // count of openings would prove nothing.
        await player.worker!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        player.Play(clip);
        player.Play(clip);

        Assert.Equal(1, opened);
        Assert.False(player.isplaying);
        Assert.Single(log.Recent(), l => l.Contains("no audio device, sounds are off"));
    }

    [Fact]
    public async Task Prepared_ahead_of_any_clip_a_missing_device_is_known_before_the_first_sound()
    {
        var log = new DebugLog(null, console: false);
        using var player = new SoundFlowPlayer(log, new ManualClock(1000), () => throw new InvalidOperationException("no device"));
        // Making the player does not try the device, so the failure is not known yet.
        Assert.False(player.nooutput);
        player.Prepare();
        await player.worker!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.True(player.nooutput);
    }
}
