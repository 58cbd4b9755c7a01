using Snowdrift.Platform.Audio;

namespace Snowdrift.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised in code once per process (some 50 to 100 ms of work) and
/// shared by every scene and engine: the effects, and a music loop per theme built from a few
/// instruments. <see cref="Prepare"/> starts the work in the background at start-up, so the first
/// frame does not wait for it. Thread-safe to reach; the sounds never change.
/// </summary>
public sealed class GameSoundBank
{
    private static readonly Lazy<GameSoundBank> s_shared = new(() => new GameSoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    // Instruments are recorded at one note each and played at others by rate.
    private const int InstrumentNote = 69;
    private const int BassNote = 45;
    private const int PadNote = 57;
    // The music sits under the effects: a pickup must be heard over a full chord.
    private const float MusicGain = 0.55f;

    private readonly Dictionary<string, MusicLoop> _music = new(StringComparer.Ordinal);

    private GameSoundBank()
    {
        Pickup = Make("pickup", 0.09, b =>
        {
            Synth.AddBell(b, 0, 0.09, 880, 2, 1.2, 0.03, 0.8f, Envelope.Struck(0.035));
            Synth.AddTone(b, 0, 0.03, 1760, 1760, Waveform.Sine, 0.25f, Envelope.Struck(0.01));
        });
        Sizzle = MakeSizzle();
        StageUp = Make("stage-up", 0.45, b =>
        {
            Synth.AddTone(b, 0, 0.32, 330, 990, Waveform.Triangle, 0.6f, new Envelope(0.01, 0, 0.08));
            Synth.AddBell(b, 0.25, 0.2, 1320, 2, 1.5, 0.05, 0.45f, Envelope.Struck(0.07));
        });
        StageDown = Make("stage-down", 0.5, b =>
        {
            Synth.AddTone(b, 0, 0.5, 620, 170, Waveform.Triangle, 0.7f, new Envelope(0.01, 0, 0.15), 0.6, 9);
            Synth.AddNoise(b, 0, 0.25, 0.25f, Envelope.Struck(0.08), 1800, 300, 11);
        });
        GuardKnocked = Make("guard-knocked", 0.45, b =>
        {
            Synth.AddTone(b, 0, 0.3, 150, 48, Waveform.Sine, 1f, Envelope.Struck(0.12));
            Synth.AddNoise(b, 0, 0.12, 0.5f, Envelope.Struck(0.04), 2500, 120, 3);
            Synth.AddTone(b, 0.05, 0.35, 260, 140, Waveform.Square, 0.2f, new Envelope(0.02, 0.12, 0.05), 0.4, 14);
        });
        CoinsSpill = Make("coins-spill", 0.6, b =>
        {
            double[] pings = { 2093, 2637, 2349, 3136, 2794, 3520 };
            for (int i = 0; i < pings.Length; i++)
            {
                Synth.AddBell(b, i * 0.045, 0.3, pings[i], 1.41, 1.2, 0.05, 0.4f, Envelope.Struck(0.09));
            }
        });
        Coin = Make("coin", 0.3, b =>
        {
            Synth.AddBell(b, 0, 0.1, 1976, 1.41, 1.0, 0.04, 0.6f, Envelope.Struck(0.05));
            Synth.AddBell(b, 0.07, 0.23, 2637, 1.41, 1.0, 0.05, 0.6f, Envelope.Struck(0.08));
        });
        BarrierBreak = Make("barrier-break", 0.75, b =>
        {
            Synth.AddNoise(b, 0, 0.7, 1f, Envelope.Struck(0.16), 2200, 80, 5);
            double[] knocks = { 0, 0.06, 0.13, 0.22, 0.31 };
            for (int i = 0; i < knocks.Length; i++)
            {
                Synth.AddTone(b, knocks[i], 0.09, 340 - (i * 35), 180 - (i * 20), Waveform.Triangle, 0.6f - (i * 0.08f), Envelope.Struck(0.03));
            }
        });
        Gate = Make("gate", 0.6, b =>
        {
            Synth.AddBell(b, 0, 0.6, 784, 3.5, 2.2, 0.12, 0.6f, Envelope.Struck(0.22));
            Synth.AddBell(b, 0, 0.4, 1568, 2, 0.8, 0.1, 0.25f, Envelope.Struck(0.12));
        });
        Win = Make("win", 1.9, b =>
        {
            double[] notes = { 72, 76, 79, 84 };
            for (int i = 0; i < notes.Length; i++)
            {
                Synth.AddBell(b, i * 0.12, 0.6, Synth.NoteHz(notes[i]), 2, 1.6, 0.15, 0.5f, Envelope.Struck(0.25));
            }
            foreach (double note in new double[] { 72, 76, 79, 84, 88 })
            {
                Synth.AddBell(b, 0.5, 1.4, Synth.NoteHz(note), 2, 1.2, 0.3, 0.3f, Envelope.Struck(0.5));
            }
            Synth.AddTone(b, 0.5, 1.4, Synth.NoteHz(48), Synth.NoteHz(48), Waveform.Triangle, 0.4f, Envelope.Struck(0.5));
        });
        Lose = Make("lose", 1.7, b =>
        {
            double[] notes = { 67, 66, 65 };
            for (int i = 0; i < notes.Length; i++)
            {
                Synth.AddTone(b, i * 0.32, 0.32, Synth.NoteHz(notes[i]), Synth.NoteHz(notes[i]), Waveform.Triangle, 0.6f, new Envelope(0.02, 0, 0.06), 0.15, 6);
            }
            Synth.AddTone(b, 0.96, 0.74, Synth.NoteHz(64), Synth.NoteHz(62), Waveform.Triangle, 0.6f, new Envelope(0.02, 0.5, 0.2), 0.35, 5);
            Synth.AddTone(b, 0.96, 0.74, Synth.NoteHz(40), Synth.NoteHz(40), Waveform.Sine, 0.5f, new Envelope(0.02, 0.5, 0.2));
        });
        CoinLanded = Make("coin-landed", 0.08, b =>
        {
            Synth.AddBell(b, 0, 0.08, 2093, 2, 0.8, 0.02, 0.7f, Envelope.Struck(0.025));
        });
        Click = Make("click", 0.05, b =>
        {
            Synth.AddTone(b, 0, 0.04, 1200, 500, Waveform.Square, 0.5f, Envelope.Struck(0.01));
            Synth.AddNoise(b, 0, 0.02, 0.4f, Envelope.Struck(0.005), 8000, 1500, 9);
        });

        var bell = new Sound("bell", Synth.Normalize(Render(1.6, b => Synth.AddBell(b, 0, 1.6, Synth.NoteHz(InstrumentNote), 3.5, 1.8, 0.2, 1f, Envelope.Struck(0.5))), 0.9f));
        var pluck = new Sound("pluck", Synth.Normalize(Render(1.0, b => Synth.AddPluck(b, 0, 1.0, Synth.NoteHz(InstrumentNote), 1f, 0.996, 21)), 0.9f));
        var pad = new Sound("pad", Synth.Normalize(Render(2.8, b =>
        {
            double hz = Synth.NoteHz(PadNote);
            var env = new Envelope(0.4, 0, 0.9);
            Synth.AddTone(b, 0, 2.8, hz * 0.997, hz * 0.997, Waveform.Triangle, 0.5f, env, 0.08, 4.5);
            Synth.AddTone(b, 0, 2.8, hz * 1.003, hz * 1.003, Waveform.Triangle, 0.5f, env, 0.08, 5.1);
            Synth.AddTone(b, 0, 2.8, hz / 2, hz / 2, Waveform.Sine, 0.4f, env);
        }), 0.9f));
        var bass = new Sound("bass", Synth.Normalize(Render(0.9, b =>
        {
            double hz = Synth.NoteHz(BassNote);
            Synth.AddTone(b, 0, 0.9, hz, hz, Waveform.Sine, 1f, new Envelope(0.005, 0.35, 0.08));
            Synth.AddTone(b, 0, 0.9, hz * 2, hz * 2, Waveform.Triangle, 0.25f, new Envelope(0.005, 0.15, 0.08));
        }), 0.9f));
        var hat = new Sound("hat", Synth.Normalize(Render(0.06, b => Synth.AddNoise(b, 0, 0.06, 1f, Envelope.Struck(0.015), 12000, 6000, 17)), 0.9f));
        var kick = new Sound("kick", Synth.Normalize(Render(0.3, b => Synth.AddTone(b, 0, 0.3, 110, 42, Waveform.Sine, 1f, Envelope.Struck(0.1))), 0.9f));
        var instruments = new Instruments(bell, pluck, pad, bass, hat, kick);

        _music["normal"] = NormalMusic(instruments);
        _music["dusk"] = DuskMusic(instruments);
        _music["night"] = NightMusic(instruments);
    }

    /// <summary>The bank of this process (built at the first call, or waited for while <see cref="Prepare"/> builds it).</summary>
    public static GameSoundBank Shared => s_shared.Value;

    /// <summary>Starts building the bank on a thread-pool thread, for a start-up that has other work to do meanwhile.</summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ => _ = s_shared.Value);

    /// <summary>A short bright tick for a snow pickup; played higher through a run of pickups.</summary>
    public Sound Pickup { get; }

    /// <summary>A seamless crackling loop while the character melts in light.</summary>
    public Sound Sizzle { get; }

    /// <summary>A rising chime: a bigger stage.</summary>
    public Sound StageUp { get; }

    /// <summary>A sagging slide: a smaller stage.</summary>
    public Sound StageDown { get; }

    /// <summary>A thump and a grunt: a guard knocked over.</summary>
    public Sound GuardKnocked { get; }

    /// <summary>A spray of pings: a guard's coins spilling.</summary>
    public Sound CoinsSpill { get; }

    /// <summary>A two-note ping: one coin gained.</summary>
    public Sound Coin { get; }

    /// <summary>A crash of wood: a barrier broken.</summary>
    public Sound BarrierBreak { get; }

    /// <summary>A bell: a multiplier gate crossed; played higher for each later gate.</summary>
    public Sound Gate { get; }

    /// <summary>A rising arpeggio and chord: the level won.</summary>
    public Sound Win { get; }

    /// <summary>A falling sigh: the level lost.</summary>
    public Sound Lose { get; }

    /// <summary>A tiny high tick: a coin arriving in the counter.</summary>
    public Sound CoinLanded { get; }

    /// <summary>A soft click: a button pressed.</summary>
    public Sound Click { get; }

    /// <summary>The themes that have a music loop of their own.</summary>
    public IEnumerable<string> Themes => _music.Keys;

    /// <summary>The music loop of <paramref name="theme"/> (an ambient tag); the <c>normal</c> loop for an empty or unknown one.</summary>
    public MusicLoop MusicFor(string? theme) =>
        theme is not null && _music.TryGetValue(theme, out MusicLoop? loop) ? loop : _music["normal"];

    /// <summary>The playback rate of note step <paramref name="step"/> of a rising major pentatonic run (0: the sound as made), capped at two octaves.</summary>
    public static float RisingPitch(int step) => Synth.Semitones(RisingScale[Math.Clamp(step, 0, RisingScale.Length - 1)]);

    // Kept once: a span written out in the method was a new array at every pickup.
    private static readonly int[] RisingScale = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    private static Sound Make(string name, double seconds, Action<float[]> build) => new(name, Synth.Normalize(Render(seconds, build), 0.9f));

    private static float[] Render(double seconds, Action<float[]> build)
    {
        float[] buffer = Synth.Buffer(seconds);
        build(buffer);
        return buffer;
    }

    private static Sound MakeSizzle()
    {
        float[] b = Synth.Buffer(1.25);
        Synth.AddNoise(b, 0, 1.25, 0.35f, new Envelope(0, 0, 0), 7000, 2500, 31);
        // Crackles: short bright bursts at irregular but fixed places.
        double[] pops = { 0.03, 0.11, 0.16, 0.29, 0.34, 0.47, 0.58, 0.62, 0.77, 0.85, 0.93, 1.04, 1.12 };
        for (int i = 0; i < pops.Length; i++)
        {
            Synth.AddNoise(b, pops[i], 0.025, 0.9f, Envelope.Struck(0.006), 9000, 1500, 40 + i);
        }
        return new Sound("sizzle", Synth.Normalize(Synth.Loopable(b, 0.2), 0.8f));
    }

    private sealed record Instruments(Sound Bell, Sound Pluck, Sound Pad, Sound Bass, Sound Hat, Sound Kick);

    // A loop written on a grid of eighth notes: each part lists (eighth, MIDI note) pairs.
    private sealed class Score(string name, double bpm, int bars)
    {
        private readonly List<MusicNote> _notes = new();
        private readonly double _eighth = 60.0 / bpm / 2;

        public int Eighths => bars * 8;

        public void Add(Sound instrument, int baseNote, int eighth, double note, float volume)
        {
            int offset = (int)Math.Round(eighth * _eighth * AudioMixer.SampleRate);
            _notes.Add(new MusicNote(offset, instrument, Synth.Semitones(note - baseNote), volume * MusicGain));
        }

        public MusicLoop Build() => new(name, (int)Math.Round(Eighths * _eighth * AudioMixer.SampleRate), _notes);
    }

    // A bright, bouncy night in the snow: C, A minor, F, G with bells over a plucked arpeggio.
    private static MusicLoop NormalMusic(Instruments i)
    {
        var s = new Score("normal", 104, 8);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [36, 33, 29, 31];
        int[] melody = [76, -1, 79, 76, 74, -1, 72, -1, 72, -1, 76, 72, 69, -1, 67, -1, 69, -1, 72, 69, 65, -1, 69, 72, 71, -1, 74, 71, 67, -1, -1, -1];
        int[] answer = [79, -1, 76, 79, 81, -1, 79, -1, 76, -1, 72, 76, 74, -1, 72, -1, 72, -1, 69, 72, 77, 76, 74, 72, 74, -1, 71, 67, 72, -1, -1, -1];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            int start = bar * 8;
            foreach (int n in chords[c])
            {
                s.Add(i.Pad, PadNote, start, n, 0.16f);
            }
            s.Add(i.Bass, BassNote, start, roots[c], 0.55f);
            s.Add(i.Bass, BassNote, start + 4, roots[c] + 7, 0.4f);
            s.Add(i.Kick, BassNote, start, BassNote, 0.35f);
            s.Add(i.Kick, BassNote, start + 4, BassNote, 0.25f);
            for (int e = 0; e < 8; e++)
            {
                s.Add(i.Pluck, InstrumentNote, start + e, chords[c][e % 3] + (e >= 4 ? 12 : 0), 0.18f);
                if (e % 2 == 1)
                {
                    s.Add(i.Hat, InstrumentNote, start + e, InstrumentNote, 0.12f);
                }
            }
            int[] line = bar < 4 ? melody : answer;
            for (int e = 0; e < 8; e++)
            {
                int n = line[(c * 8) + e];
                if (n > 0)
                {
                    s.Add(i.Bell, InstrumentNote, start + e, n, 0.3f);
                }
            }
        }
        return s.Build();
    }

    // Slower and warm, seventh chords under a sparse bell.
    private static MusicLoop DuskMusic(Instruments i)
    {
        var s = new Score("dusk", 88, 8);
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]];
        int[] roots = [29, 28, 26, 24];
        int[] melody = [72, -1, -1, 69, 67, -1, 64, -1, 71, -1, -1, 67, 64, -1, 62, -1, 69, -1, 72, -1, 74, -1, 72, 69, 67, -1, -1, -1, 64, -1, -1, -1];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            int start = bar * 8;
            foreach (int n in chords[c])
            {
                s.Add(i.Pad, PadNote, start, n, 0.14f);
            }
            s.Add(i.Bass, BassNote, start, roots[c], 0.5f);
            s.Add(i.Bass, BassNote, start + 6, roots[c] + 12, 0.3f);
            int[] arp = [0, 2, 1, 3, 2, 1, 3, 2];
            for (int e = 0; e < 8; e++)
            {
                s.Add(i.Pluck, InstrumentNote, start + e, chords[c][arp[e]] + 12, e % 2 == 0 ? 0.16f : 0.1f);
            }
            for (int e = 0; e < 8; e++)
            {
                int n = melody[(c * 8) + e];
                if (n > 0 && (bar < 4 || e % 4 != 3))
                {
                    s.Add(i.Bell, InstrumentNote, start + e, n + (bar >= 4 ? 12 : 0), bar >= 4 ? 0.2f : 0.26f);
                }
            }
        }
        return s.Build();
    }

    // Slow and minor, deep pads and a distant bell: A minor, F, D minor, E.
    private static MusicLoop NightMusic(Instruments i)
    {
        var s = new Score("night", 76, 8);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]];
        int[] roots = [33, 29, 26, 28];
        int[] bells = [76, 72, 74, 71];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            int start = bar * 8;
            foreach (int n in chords[c])
            {
                s.Add(i.Pad, PadNote, start, n, 0.17f);
                s.Add(i.Pad, PadNote, start, n - 12, 0.09f);
            }
            s.Add(i.Bass, BassNote, start, roots[c], 0.6f);
            s.Add(i.Bass, BassNote, start + 5, roots[c], 0.35f);
            for (int e = 0; e < 8; e += 2)
            {
                s.Add(i.Pluck, InstrumentNote, start + e, chords[c][(e / 2) % 3] + 12, 0.1f);
            }
            s.Add(i.Hat, InstrumentNote, start + 4, InstrumentNote, 0.06f);
            s.Add(i.Bell, InstrumentNote, start + 2, bells[c] + (bar >= 4 ? 7 : 0), 0.22f);
            if (bar % 2 == 1)
            {
                s.Add(i.Bell, InstrumentNote, start + 6, bells[c] - 5, 0.16f);
            }
        }
        return s.Build();
    }
}
