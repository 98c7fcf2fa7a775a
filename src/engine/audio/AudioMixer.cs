using System.Collections.Concurrent;

namespace Quorlin.Engine;

/// <summary>Mixes a run's playing sources into the interleaved stereo floats that the sound device pulls.</summary>
/// <remarks>
/// Sources hand their voices over through a queue and steer them through volatile fields, so the main thread
/// never waits while the device's thread decodes. Until something pulls, the frame loop moves the voices on
/// silently, so sounds still end on time where there is no device.
/// </remarks>
public sealed class AudioMixer
{
    public const int Channels = 2;
    public const int DefaultSampleRate = 48000;

    static readonly RunLocal<AudioMixer> s_current = new(static () => ForRun(Run.Current));

    readonly ConcurrentQueue<Voice> _arriving = new();
    readonly List<Voice> _voices = [];
    readonly Lock _gate = new();
    readonly ILogSink _log;
    volatile int _sampleRate = DefaultSampleRate;
    volatile float _master = 1;
    volatile bool _pulled;

    AudioMixer(ILogSink log) => _log = log;

    /// <summary>The mixer of the current run.</summary>
    public static AudioMixer Current => s_current.Value;

    /// <summary>Frames a second of the output; the device sets it before it starts pulling.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set => _sampleRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A sample rate is positive.");
    }

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0, 1);
    }

    /// <summary>Fills <paramref name="stereo"/> with the next interleaved left and right samples, each within ±1.</summary>
    public void Read(Span<float> stereo)
    {
        _pulled = true;
        stereo.Clear();
        var rate = _sampleRate;
        var master = _master;
        lock (_gate)
        {
            Admit();
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var voice = _voices[i];
                if (voice.Stopped) Retire(i);
                else if (!voice.Paused && !MixOne(voice, stereo, rate, master)) Retire(i);
            }
        }
        foreach (ref var sample in stereo) sample = Math.Clamp(sample, -1f, 1f);
    }

    internal void Play(Voice voice) => _arriving.Enqueue(voice);

    /// <summary>The gain of the loudest sound playing now, the master volume included; 0 when nothing can be heard.</summary>
    public float Loudest
    {
        get
        {
            lock (_gate)
            {
                Admit();
                var loudest = _voices.Where(v => !v.Stopped && !v.Paused && !v.Ended).Select(v => v.Gain).DefaultIfEmpty(0).Max();
                return loudest * _master;
            }
        }
    }

    bool MixOne(Voice voice, Span<float> stereo, int rate, float master)
    {
        try
        {
            return voice.Mix(stereo, rate, master);
        }
        catch (Exception e)
        {
            // A broken stream must not silence every other sound, nor end the device's thread.
            _log.Write(LogLevel.Error, $"{voice.Clip} stopped: it could not be decoded", e);
            voice.Finish();
            return false;
        }
    }

    void AdvanceSilently(float seconds)
    {
        if (_pulled) return;
        lock (_gate)
        {
            if (_pulled) return;
            Admit();
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var voice = _voices[i];
                if (voice.Stopped) Retire(i);
                else if (!voice.Paused && !voice.Skip(seconds)) Retire(i);
            }
        }
    }

    void Admit()
    {
        while (_arriving.TryDequeue(out var voice)) _voices.Add(voice);
    }

    void Retire(int index)
    {
        _voices[index].Release();
        _voices.RemoveAt(index);
    }

    static AudioMixer ForRun(Run run)
    {
        var mixer = new AudioMixer(run.Host.Log);
        run.Loop.FrameEnded += () => mixer.AdvanceSilently(run.Loop.Time.UnscaledDelta);
        return mixer;
    }
}

/// <summary>The volume over every sound of the run, as a listener hears it.</summary>
public static class AudioMaster
{
    public static float Volume
    {
        get => AudioMixer.Current.MasterVolume;
        set => AudioMixer.Current.MasterVolume = value;
    }
}
