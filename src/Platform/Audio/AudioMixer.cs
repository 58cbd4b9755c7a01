namespace Snowdrift.Platform.Audio;

/// <summary>
/// The game's own mixer: a fixed set of voices (effects and the music's notes) summed into mono
/// samples on demand, with the music and effect volumes, mute and pause. Whoever consumes the
/// sound (the device, a recording) asks for samples through <see cref="Render(Span{float})"/>;
/// nothing is allocated while mixing. Main thread only.
/// </summary>
public sealed class AudioMixer : IAudio
{
    /// <summary>Samples per second of every sound, the mix and the output.</summary>
    public const int SampleRate = 44100;

    /// <summary>Voices playing at once; a new sound past that takes the oldest one-shot voice.</summary>
    public const int VoiceCount = 48;

    // The music's notes are looked up once per chunk; each starts at its own sample within it.
    private const int Chunk = 64;
    // Several loud voices at once must not clip: the mix runs below full scale and is clamped last.
    private const float Headroom = 0.6f;
    private const int StopFadeSamples = SampleRate / 100;

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private float[] _scratch = Array.Empty<float>();
    private int _generation;
    private long _started;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _musicLevel = 1f;
    private MusicLoop? _music;
    private int _musicPosition;
    private int _nextNote;

    private struct Voice
    {
        public Sound? Sound;
        public double Position;
        public double Step;
        public float Volume;
        public float FadeGain;
        public float FadeStep;
        public bool Loop;
        public bool Music;
        public int Generation;
        public long Started;
        public int Delay;
    }

    /// <inheritdoc />
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Clamp01(value);
    }

    /// <inheritdoc />
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Clamp01(value);
    }

    /// <summary>
    /// The game's own level of the music under the player's <see cref="MusicVolume"/>, 0 to 1
    /// (1 at start): lowered, for example, while an end window's tune plays.
    /// </summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set => _musicLevel = Clamp01(value);
    }

    /// <inheritdoc />
    public bool Muted { get; set; }

    /// <inheritdoc />
    public bool Paused { get; set; }

    /// <summary>Set by the output each frame: the game clock stands still (time scale 0), which holds the sound as <see cref="Paused"/> does.</summary>
    public bool ClockStopped { get; set; }

    /// <summary>True while sounds are held (paused, or the game clock stopped).</summary>
    public bool IsHeld => Paused || ClockStopped;

    /// <inheritdoc />
    public MusicLoop? Music => _music;

    /// <summary>Samples produced since the mixer was made (silence included).</summary>
    public long SamplesRendered { get; private set; }

    /// <summary>Voices sounding now (music notes included).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Sound is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Raised for every effect started (not for music notes) with its sound and pitch, so a test or a tool can follow what plays.</summary>
    public event Action<Sound, float>? EffectStarted;

    /// <inheritdoc />
    public VoiceHandle Play(Sound sound, float volume = 1f, float pitch = 1f) => Start(sound, volume, pitch, loop: false, music: false);

    /// <inheritdoc />
    public VoiceHandle PlayLoop(Sound sound, float volume = 1f, float pitch = 1f) => Start(sound, volume, pitch, loop: true, music: false);

    /// <summary>True while <paramref name="voice"/> still sounds (not ended, stopped or taken).</summary>
    public bool IsPlaying(VoiceHandle voice) =>
        voice.IsSet && (uint)voice.Index < VoiceCount && _voices[voice.Index].Generation == voice.Generation
        && _voices[voice.Index].Sound is not null && _voices[voice.Index].FadeStep == 0f;

    /// <inheritdoc />
    public void Stop(VoiceHandle voice)
    {
        if (!IsPlaying(voice))
        {
            return;
        }
        ref Voice v = ref _voices[voice.Index];
        v.FadeGain = 1f;
        v.FadeStep = 1f / StopFadeSamples;
    }

    /// <summary>Stops every voice and the music at once.</summary>
    public void StopAll()
    {
        Array.Clear(_voices);
        _music = null;
    }

    /// <inheritdoc />
    public void PlayMusic(MusicLoop? music)
    {
        if (ReferenceEquals(music, _music))
        {
            return;
        }
        _music = music;
        _musicPosition = 0;
        _nextNote = 0;
    }

    /// <summary>
    /// Mixes the next <paramref name="output"/>.Length samples into it (replacing what it held):
    /// the voices advance, finished ones free their slot. While held, the output is silence and
    /// nothing advances; while muted it is silence and everything advances.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        SamplesRendered += output.Length;
        if (IsHeld)
        {
            return;
        }
        float effects = _effectsVolume * Headroom;
        float music = _musicVolume * _musicLevel * Headroom;
        for (int done = 0; done < output.Length; done += Chunk)
        {
            Span<float> chunk = output.Slice(done, Math.Min(Chunk, output.Length - done));
            if (_music is not null)
            {
                StartNotes(_music, chunk.Length);
            }
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Sound is not null)
                {
                    MixVoice(ref _voices[i], chunk, _voices[i].Music ? music : effects);
                }
            }
        }
        if (Muted)
        {
            output.Clear();
            return;
        }
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Limit(output[i]);
        }
    }

    // Loud moments (a jingle over the music and a spray of coins) bend softly into full scale
    // instead of clipping; everything below the knee passes unchanged.
    internal static float Limit(float x)
    {
        const float knee = 0.75f;
        float a = MathF.Abs(x);
        if (a <= knee)
        {
            return x;
        }
        float bent = knee + ((1f - knee) * MathF.Tanh((a - knee) / (1f - knee)));
        return MathF.CopySign(bent, x);
    }

    /// <summary>Mixes the next samples as 16-bit PCM into <paramref name="output"/>.</summary>
    public void Render(Span<short> output)
    {
        if (_scratch.Length < output.Length)
        {
            // Grows once to the largest block asked for; every later block reuses it.
            _scratch = new float[output.Length];
        }
        Span<float> mix = _scratch.AsSpan(0, output.Length);
        Render(mix);
        for (int i = 0; i < mix.Length; i++)
        {
            output[i] = (short)MathF.Round(mix[i] * short.MaxValue);
        }
    }

    private VoiceHandle Start(Sound sound, float volume, float pitch, bool loop, bool music)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!(pitch > 0f) || float.IsInfinity(pitch))
        {
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, $"The pitch of '{sound.Name}' must be a finite rate above 0.");
        }
        int slot = FreeSlot(music);
        if (slot < 0)
        {
            return default;
        }
        if (++_generation == 0)
        {
            _generation = 1;
        }
        _voices[slot] = new Voice
        {
            Sound = sound,
            Step = pitch,
            Volume = Clamp01(volume),
            Loop = loop,
            Music = music,
            Generation = _generation,
            Started = ++_started,
        };
        if (!music)
        {
            EffectStarted?.Invoke(sound, pitch);
        }
        return new VoiceHandle(slot, _generation);
    }

    // A free slot, else the oldest one-shot of the same kind (music or effect), else the oldest
    // one-shot of the other; loops are never taken. -1 when every voice is a loop.
    private int FreeSlot(bool music)
    {
        int oldestSame = -1;
        int oldestAny = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Sound is null)
            {
                return i;
            }
            if (v.Loop)
            {
                continue;
            }
            if (oldestAny < 0 || v.Started < _voices[oldestAny].Started)
            {
                oldestAny = i;
            }
            if (v.Music == music && (oldestSame < 0 || v.Started < _voices[oldestSame].Started))
            {
                oldestSame = i;
            }
        }
        return oldestSame >= 0 ? oldestSame : oldestAny;
    }

    private void StartNotes(MusicLoop loop, int length)
    {
        ReadOnlySpan<MusicNote> notes = loop.Notes;
        int end = _musicPosition + length;
        // Where the chunk begins, in this pass's samples (negative for a note of the next pass).
        int start = _musicPosition;
        while (true)
        {
            while (_nextNote < notes.Length && notes[_nextNote].Offset < Math.Min(end, loop.LengthSamples))
            {
                MusicNote note = notes[_nextNote++];
                VoiceHandle voice = Start(note.Instrument, note.Volume, note.Pitch, loop: false, music: true);
                if (voice.IsSet)
                {
                    _voices[voice.Index].Delay = note.Offset - start;
                }
            }
            if (end < loop.LengthSamples)
            {
                _musicPosition = end;
                return;
            }
            end -= loop.LengthSamples;
            start -= loop.LengthSamples;
            _musicPosition = 0;
            _nextNote = 0;
        }
    }

    private static void MixVoice(ref Voice v, Span<float> output, float bus)
    {
        float[] samples = v.Sound!.Samples;
        int last = samples.Length - 1;
        double p = v.Position;
        double step = v.Step;
        float gain = v.Volume * bus;
        int i = 0;
        if (v.Delay > 0)
        {
            i = Math.Min(v.Delay, output.Length);
            v.Delay -= i;
        }
        while (i < output.Length)
        {
            if (p >= last)
            {
                if (!v.Loop)
                {
                    v = default;
                    return;
                }
                p -= last * Math.Floor(p / last);
            }
            // As many samples as stay before the sound's last one: no end test inside the loop.
            int run = Math.Min(output.Length - i, (int)Math.Ceiling((last - p) / step));
            if (v.FadeStep > 0f)
            {
                for (int end = i + run; i < end; i++)
                {
                    v.FadeGain -= v.FadeStep;
                    if (v.FadeGain <= 0f)
                    {
                        v = default;
                        return;
                    }
                    int k = (int)p;
                    float frac = (float)(p - k);
                    output[i] += (samples[k] + ((samples[k + 1] - samples[k]) * frac)) * gain * v.FadeGain;
                    p += step;
                }
                continue;
            }
            for (int end = i + run; i < end; i++)
            {
                int k = (int)p;
                float frac = (float)(p - k);
                output[i] += (samples[k] + ((samples[k + 1] - samples[k]) * frac)) * gain;
                p += step;
            }
        }
        v.Position = p;
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
