using System.Runtime.ExceptionServices;

namespace Quorlin.Engine;

/// <summary>One playback of a clip: steered by the main thread, decoded and mixed on the audio thread.</summary>
/// <remarks>
/// The threads share only the volatile and interlocked fields, so the main thread never waits on decoding.
/// Everything else belongs to the thread that mixes.
/// </remarks>
internal sealed class Voice
{
    const int BlockFrames = 1024;
    // Volume changes glide over this long, so that a fade or a mute does not click.
    const float GainGlideSeconds = 0.005f;
    const long NoSeek = -1;

    // Main thread to audio thread.
    volatile float _gain;
    volatile bool _loop;
    volatile bool _paused;
    volatile bool _stopped;
    long _seek;

    // Audio thread to main thread.
    long _position;
    volatile bool _ended;

    // Worker to audio thread: a streamed clip decoded up to where a seek asked for.
    sealed record Prepared(long Frame, IClipReader? Reader, Exception? Error);
    Prepared? _prepared;
    long _preparingFor = NoSeek;
    volatile bool _released;

    // The mixing thread's own.
    IClipReader? _reader;
    readonly float[] _block;
    int _blockFrames, _blockAt;
    long _readFrame;
    float _prevL, _prevR, _nextL, _nextR;
    long _prevFrame, _nextFrame;
    bool _hasPrev, _nextIsEnd;
    double _phase, _silentCarry;
    float _appliedGain = float.NaN;

    public Voice(AudioClip clip, long startFrame, float gain, bool loop)
    {
        Clip = clip;
        _seek = Math.Clamp(startFrame, 0, clip.Frames);
        _position = _seek;
        _gain = gain;
        _loop = loop;
        _block = new float[BlockFrames * clip.Channels];
    }

    public AudioClip Clip { get; }
    public float Gain { get => _gain; set => _gain = value; }
    public bool Loop { set => _loop = value; }
    public bool Paused { get => _paused; set => _paused = value; }
    public bool Stopped => _stopped;
    public bool Ended => _ended;

    /// <summary>The latest decoding of a streamed clip up to a seek, running on a worker.</summary>
    internal Task Preparation { get; private set; } = Task.CompletedTask;

    /// <summary>The clip frame being heard, or the one asked for if playback has not got there yet.</summary>
    public long Position
    {
        get
        {
            var seek = Interlocked.Read(ref _seek);
            return seek != NoSeek ? seek : Interlocked.Read(ref _position);
        }
    }

    public void Seek(long frame) => Interlocked.Exchange(ref _seek, Math.Clamp(frame, 0, Clip.Frames));

    public void Stop() => _stopped = true;

    /// <summary>Adds this voice into interleaved stereo; false once it has played to its end.</summary>
    public bool Mix(Span<float> stereo, int outputRate, float master)
    {
        var seek = Interlocked.Read(ref _seek);
        if (seek != NoSeek && ReaderAt(seek) is { } reader)
        {
            Begin(reader, seek);
            // The position goes out before the request is cleared, so the main thread never sees the old one.
            Interlocked.Exchange(ref _position, _prevFrame);
            Interlocked.CompareExchange(ref _seek, NoSeek, seek);
        }
        // A streamed clip that starts part way has nothing to play until a worker has decoded up to there.
        if (_reader is null) return true;

        var step = (double)Clip.SampleRate / outputRate;
        var target = _gain * master;
        if (float.IsNaN(_appliedGain)) _appliedGain = target;
        var glide = 1f / (GainGlideSeconds * outputRate);
        var frames = stereo.Length / 2;
        for (var i = 0; i < frames && _hasPrev; i++)
        {
            _appliedGain += Math.Clamp(target - _appliedGain, -glide, glide);
            var t = (float)_phase;
            stereo[2 * i] += (_prevL + (_nextL - _prevL) * t) * _appliedGain;
            stereo[2 * i + 1] += (_prevR + (_nextR - _prevR) * t) * _appliedGain;
            _phase += step;
            while (_phase >= 1 && _hasPrev)
            {
                _phase -= 1;
                Advance();
            }
        }

        if (_hasPrev)
        {
            Interlocked.Exchange(ref _position, _prevFrame);
            return true;
        }
        Finish();
        return false;
    }

    /// <summary>Moves the playback on without decoding, while nothing is listening; false once it is over.</summary>
    public bool Skip(double seconds)
    {
        _silentCarry += seconds * Clip.SampleRate;
        var whole = (long)_silentCarry;
        _silentCarry -= whole;
        var at = Position + whole;
        if (at >= Clip.Frames)
        {
            if (!_loop || Clip.Frames == 0)
            {
                Interlocked.Exchange(ref _seek, NoSeek);
                Finish();
                return false;
            }
            at %= Clip.Frames;
        }
        Seek(at);
        return true;
    }

    /// <summary>Ends the playback for good, as when it played out or its decoder failed.</summary>
    public void Finish()
    {
        Interlocked.Exchange(ref _position, Clip.Frames);
        _ended = true;
        Release();
    }

    public void Release()
    {
        _released = true;
        _reader?.Dispose();
        _reader = null;
        Interlocked.Exchange(ref _prepared, null)?.Reader?.Dispose();
    }

    /// <summary>A reader at the frame, or null while a worker is still decoding up to it.</summary>
    IClipReader? ReaderAt(long frame)
    {
        // Effects are in memory and music starts from its beginning cheaply; only a jump into music takes time.
        if (!Clip.IsStreamed || frame == 0) return Clip.OpenReaderAt(frame);
        var ready = Interlocked.Exchange(ref _prepared, null);
        if (ready?.Frame == frame)
        {
            if (ready.Error is not null) ExceptionDispatchInfo.Throw(ready.Error);
            return ready.Reader;
        }
        ready?.Reader?.Dispose();
        if (Interlocked.Read(ref _preparingFor) != frame) Prepare(frame);
        return null;
    }

    void Prepare(long frame)
    {
        Interlocked.Exchange(ref _preparingFor, frame);
        Preparation = Task.Run(() =>
        {
            Prepared result;
            try
            {
                result = new Prepared(frame, Clip.OpenReaderAt(frame), null);
            }
            catch (Exception e)
            {
                // Handed to the audio thread, which reports it as it would a fault while playing.
                result = new Prepared(frame, null, e);
            }
            // A later seek or a stop has made this one moot.
            if (_released || Interlocked.Read(ref _preparingFor) != frame)
            {
                result.Reader?.Dispose();
                return;
            }
            Interlocked.Exchange(ref _prepared, result)?.Reader?.Dispose();
            if (_released) Interlocked.Exchange(ref _prepared, null)?.Reader?.Dispose();
        });
    }

    void Begin(IClipReader reader, long frame)
    {
        _reader?.Dispose();
        _reader = reader;
        _readFrame = frame;
        _blockFrames = _blockAt = 0;
        _phase = 0;
        _nextIsEnd = false;
        _hasPrev = ReadFrame(out _prevL, out _prevR, out _prevFrame);
        if (!ReadFrame(out _nextL, out _nextR, out _nextFrame)) HoldAtEnd();
    }

    void Advance()
    {
        if (_nextIsEnd)
        {
            _hasPrev = false;
            return;
        }
        (_prevL, _prevR, _prevFrame) = (_nextL, _nextR, _nextFrame);
        if (!ReadFrame(out _nextL, out _nextR, out _nextFrame)) HoldAtEnd();
    }

    // The last frame is held rather than faded to nothing: the clip ends where it ends.
    void HoldAtEnd()
    {
        (_nextL, _nextR, _nextFrame) = (_prevL, _prevR, _prevFrame);
        _nextIsEnd = true;
    }

    bool ReadFrame(out float left, out float right, out long frame)
    {
        frame = _readFrame;
        if (_blockAt == _blockFrames && !Refill())
        {
            left = right = 0;
            return false;
        }
        var i = _blockAt * Clip.Channels;
        left = _block[i];
        right = Clip.Channels == 2 ? _block[i + 1] : left;
        frame = _readFrame++;
        _blockAt++;
        return true;
    }

    bool Refill()
    {
        _blockAt = 0;
        _blockFrames = _reader!.ReadFrames(_block);
        if (_blockFrames > 0) return true;
        if (!_loop) return false;
        // The wrap falls between one frame and the next, so the seam has neither a gap nor a repeat.
        _reader.Dispose();
        _reader = Clip.OpenReaderAt(0);
        _readFrame = 0;
        _blockFrames = _reader.ReadFrames(_block);
        return _blockFrames > 0;
    }
}
