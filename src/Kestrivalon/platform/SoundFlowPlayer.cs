using System.Threading.Channels;
using SoundFlow.Abstracts.Devices;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Components;
using SoundFlow.Enums;
using SoundFlow.Providers;
using SoundFlow.Structs;

namespace Kestrivalon.Platform;

/// <summary>
/// Sound through SoundFlow (miniaudio: WASAPI, PulseAudio, ALSA...). The device is opened and fed
/// on a worker of its own, so opening a slow driver never holds a frame. Where no audio device
/// opens, the player stays silent for the rest of the run and says so once in the debug log.
/// </summary>
public sealed class SoundFlowPlayer : ISoundPlayer, IDisposable
{
    private static readonly AudioFormat format = new()
    {
        Format = SampleFormat.F32,
        Channels = 1,
        SampleRate = SoundClip.samplerate,
        Layout = AudioFormat.GetLayoutFromChannels(1),
    };

    private readonly DebugLog _log;
    private readonly IClock _clock;
    private readonly Channel<SoundClip> _queue = Channel.CreateUnbounded<SoundClip>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _start = new();
    private Task? _worker;
    private volatile bool _silent;
    private long _until;
    private bool _playfailurelogged;

    private readonly Func<(MiniAudioEngine, AudioPlaybackDevice)> _open;

    public SoundFlowPlayer(DebugLog log, IClock clock) : this(log, clock, OpenDefault)
    {
    }

    /// <summary>With the device opening of the caller's choice (tests open none).</summary>
    internal SoundFlowPlayer(DebugLog log, IClock clock, Func<(MiniAudioEngine, AudioPlaybackDevice)> open)
    {
        _log = log;
        _clock = clock;
        _open = open;
    }

    private static (MiniAudioEngine, AudioPlaybackDevice) OpenDefault()
    {
        var engine = new MiniAudioEngine(null);
        try
        {
            var device = engine.InitializePlaybackDevice(null, format, null);
            device.Start();
            return (engine, device);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>The worker ended: the device failed to open, or the player was disposed.</summary>
    internal Task? worker => _worker;

    public bool isplaying => !_silent && _clock.NowMs < Interlocked.Read(ref _until);

    public bool nooutput => _silent;

    public void Prepare()
    {
        lock (_start) _worker ??= Task.Run(Run);
    }

    public void Play(SoundClip clip)
    {
        if (_silent) return;
        var end = _clock.NowMs + clip.durationms;
        if (end > Interlocked.Read(ref _until)) Interlocked.Exchange(ref _until, end);
        Prepare();
        _queue.Writer.TryWrite(clip);
    }

    private async Task Run()
    {
        MiniAudioEngine engine;
        AudioPlaybackDevice device;
        try
        {
            (engine, device) = _open();
        }
        catch (Exception e)
        {
            _silent = true;
            _log.LogWarning("no audio device, sounds are off: " + e.Message);
            while (_queue.Reader.TryRead(out _))
            {
            }
            return;
        }
        using (engine)
        using (device)
        {
            var playing = new List<SoundPlayer>();
            await foreach (var clip in _queue.Reader.ReadAllAsync())
            {
                // Clips that ended leave the mixer when the next one comes, on this thread, never
                // from the audio callback.
                foreach (var ended in playing.Where(p => p.State == PlaybackState.Stopped).ToList())
                {
                    device.MasterMixer.RemoveComponent(ended);
                    ended.Dispose();
                    playing.Remove(ended);
                }
                try
                {
                    var player = new SoundPlayer(engine, format, new RawDataProvider(clip.samples, SoundClip.samplerate)) { Name = clip.name };
                    device.MasterMixer.AddComponent(player);
                    player.Play();
                    playing.Add(player);
                }
                catch (Exception e)
                {
                    if (_playfailurelogged) continue;
                    _playfailurelogged = true;
                    _log.LogWarning("sound " + clip.name + " not played: " + e.Message);
                }
            }
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        lock (_start)
        {
            try
            {
                _worker?.Wait(TimeSpan.FromSeconds(2));
            }
            catch (AggregateException)
            {
            }
        }
    }
}
