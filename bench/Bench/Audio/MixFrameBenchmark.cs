using BenchmarkDotNet.Attributes;
using Snowdrift.Bench.Core;
using Snowdrift.Game.Audio;
using Snowdrift.Platform.Audio;

namespace Snowdrift.Bench.Audio;

/// <summary>
/// One 60 Hz frame of sound (735 samples into 16-bit PCM): the theme's music alone, and the music
/// under a busy moment (the melting sizzle, a run of pickups, a coin and a gate every frame), with
/// the game's own synthesised sounds.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class MixFrameBenchmark
{
    private const int FrameSamples = AudioMixer.SampleRate / 60;

    private readonly short[] _frame = new short[FrameSamples];
    private AudioMixer _quiet = null!;
    private AudioMixer _busy = null!;
    private GameSoundBank _bank = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _bank = GameSoundBank.Shared;
        _quiet = new AudioMixer();
        _quiet.PlayMusic(_bank.MusicFor("normal"));
        _busy = new AudioMixer();
        _busy.PlayMusic(_bank.MusicFor("normal"));
        _busy.PlayLoop(_bank.Sizzle, 0.35f);
        // Fill the voices as a long busy stretch would.
        for (int i = 0; i < 600; i++)
        {
            BusyFrame();
        }
    }

    [Benchmark(Baseline = true)]
    public void MusicOnly() => _quiet.Render(_frame);

    [Benchmark]
    public void MusicUnderEffects() => BusyFrame();

    private void BusyFrame()
    {
        _frames++;
        _busy.Play(_bank.Pickup, 0.5f, GameSoundBank.RisingPitch(_frames % 11));
        if (_frames % 3 == 0)
        {
            _busy.Play(_bank.Coin, 0.5f);
            _busy.Play(_bank.Gate, 0.6f, GameSoundBank.RisingPitch(_frames % 10));
        }
        _busy.Render(_frame);
    }
}
