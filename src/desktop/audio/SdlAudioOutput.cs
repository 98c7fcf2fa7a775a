using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorlin.Engine;
using SDL;
using static SDL.SDL3;

namespace Quorlin.Desktop;

/// <summary>Plays a run's mixer on the default sound device, which pulls from it on its own thread.</summary>
public sealed unsafe class SdlAudioOutput : IDisposable
{
    readonly AudioMixer _mixer;
    readonly ILogSink _log;
    SDL_AudioStream* _stream;
    GCHandle _self;
    bool _audioStarted;
    bool _faulted;
    // Only the device's thread touches this, and it grows to the largest request once.
    float[] _buffer = new float[4096];

    SdlAudioOutput(AudioMixer mixer, ILogSink log)
    {
        _mixer = mixer;
        _log = log;
    }

    /// <summary>Opens the default playback device; where there is none, logs one warning and returns null.</summary>
    public static SdlAudioOutput? TryOpen(AudioMixer mixer)
    {
        var output = new SdlAudioOutput(mixer, Run.TryCurrent?.Host.Log ?? new NullLogSink());
        try
        {
            if (output.Open()) return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the native library the game still runs; it is only silent.
            output._log.Write(LogLevel.Warning, $"No sound: the audio library could not be loaded ({e.Message}); playing silently");
        }
        output.Dispose();
        return null;
    }

    // Without a sound card or a sound server, probing the drivers only fills the console with their complaints.
    static bool AnyOutputLikely()
    {
        if (Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") is { Length: > 0 }) return true;
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }
            || (runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    bool Open()
    {
        if (!AnyOutputLikely()) return Fail("no sound card or sound server");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return Fail("audio could not start");
        _audioStarted = true;

        // Mixing at the device's own rate spares a second resampling inside SDL.
        SDL_AudioSpec device;
        int deviceFrames;
        if (SDL_GetAudioDeviceFormat(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &device, &deviceFrames) && device.freq > 0)
            _mixer.SampleRate = device.freq;

        var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = AudioMixer.Channels, freq = _mixer.SampleRate };
        _self = GCHandle.Alloc(this);
        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &OnDeviceWants, GCHandle.ToIntPtr(_self));
        if (_stream == null) return Fail("no playback device opened");
        // A device stream opens paused.
        if (!SDL_ResumeAudioStreamDevice(_stream)) return Fail("the playback device would not start");
        _log.Write(LogLevel.Info, $"Sound through {SDL_GetCurrentAudioDriver()} at {spec.freq} Hz");
        return true;
    }

    bool Fail(string what)
    {
        _log.Write(LogLevel.Warning, $"No sound: {what} ({SDL_GetError()}); playing silently");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnDeviceWants(IntPtr self, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(self).Target is SdlAudioOutput output) output.Feed(stream, additionalBytes);
    }

    void Feed(SDL_AudioStream* stream, int bytes)
    {
        var samples = bytes / sizeof(float) / AudioMixer.Channels * AudioMixer.Channels;
        if (samples <= 0) return;
        if (_buffer.Length < samples) _buffer = new float[samples];
        var chunk = _buffer.AsSpan(0, samples);
        try
        {
            _mixer.Read(chunk);
        }
        catch (Exception e)
        {
            // An exception must not cross back into SDL: it would end the process. Silence is the lesser harm.
            chunk.Clear();
            if (!_faulted) _log.Write(LogLevel.Error, "Sound mixing failed; playing silence", e);
            _faulted = true;
        }
        fixed (float* data = chunk) SDL_PutAudioStreamData(stream, (IntPtr)data, samples * sizeof(float));
    }

    public void Dispose()
    {
        // Destroying the stream closes its device and waits out a callback in flight, so the handle can go after.
        if (_stream != null) SDL_DestroyAudioStream(_stream);
        _stream = null;
        if (_self.IsAllocated) _self.Free();
        if (_audioStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _audioStarted = false;
    }
}
