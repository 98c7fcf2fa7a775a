namespace Quorlin.Engine;

/// <summary>Plays a clip from an object; it falls silent when the component is disabled or destroyed.</summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    Voice? _voice;
    float _volume = 1;
    float _startTime;
    bool _loop, _mute;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            UpdateGain();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            UpdateGain();
        }
    }

    /// <summary>Starts the clip whenever the component comes to life or is enabled again.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Seconds into the clip; set before <see cref="Play"/> to start part way.</summary>
    public float Time
    {
        get => Current is { } voice ? (float)((double)voice.Position / voice.Clip.SampleRate) : _startTime;
        set
        {
            var seconds = Math.Clamp(value, 0, _clip?.Length ?? 0);
            if (Current is { } voice) voice.Seek((long)Math.Round((double)seconds * voice.Clip.SampleRate));
            else _startTime = seconds;
        }
    }

    public bool IsPlaying => Current is { Paused: false };

    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"{this}: no clip to play");
            return;
        }
        if (!EnabledCalled)
        {
            Log.Warning($"{this}: cannot play while disabled");
            return;
        }
        ReleaseVoice();
        _voice = new Voice(_clip, (long)Math.Round((double)_startTime * _clip.SampleRate), Gain, _loop);
        _startTime = 0;
        AudioMixer.Current.Play(_voice);
    }

    public void Stop()
    {
        ReleaseVoice();
        _startTime = 0;
    }

    public void Pause()
    {
        if (Current is { } voice) voice.Paused = true;
    }

    public void UnPause()
    {
        if (Current is { } voice) voice.Paused = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal Voice? Voice => _voice;

    float Gain => _mute ? 0 : _volume;

    void UpdateGain()
    {
        if (_voice is not null) _voice.Gain = Gain;
    }

    /// <summary>The voice still under way; one that played to its end is let go, and the clip rewinds.</summary>
    Voice? Current
    {
        get
        {
            if (_voice is { Ended: true }) _voice = null;
            return _voice;
        }
    }

    void ReleaseVoice()
    {
        _voice?.Stop();
        _voice = null;
    }
}
