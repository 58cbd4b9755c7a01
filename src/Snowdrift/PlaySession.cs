using Snowdrift.Autoplay;
using Snowdrift.Game.Flow;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;

namespace Snowdrift;

/// <summary>
/// What a run adds around the game once its first scene is loaded: the start level, the line per
/// ended level with the quit after <see cref="LaunchOptions.Levels"/>, and the bot.
/// </summary>
public sealed class PlaySession
{
    private readonly LaunchOptions _options;
    private readonly TextWriter _output;

    /// <summary>A session for <paramref name="options"/>, printing its level lines to <paramref name="output"/>.</summary>
    public PlaySession(LaunchOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
        Bot = options.Autoplay ? new AutoplayBot(options.BotSkill) : null;
    }

    /// <summary>The bot, with --autoplay.</summary>
    public AutoplayBot? Bot { get; }

    /// <summary>The input the host plays: the bot's script, or null for the devices.</summary>
    public IInputSource? Input => Bot?.Input;

    /// <summary>The observer of ended levels, once <see cref="Attach"/> has run.</summary>
    public LevelObserver? Observer { get; private set; }

    /// <summary>Call right after the first scene loaded (outside a frame): applies the start level and starts watching the levels.</summary>
    public void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_options.StartLevel is int start)
        {
            ApplyStartLevel(engine, start);
        }
        SceneObject holder = engine.CreateObject("LevelObserver");
        engine.KeepAcrossLoads(holder);
        LevelObserver observer = holder.AddComponent<LevelObserver>();
        observer.QuitAfter = _options.Levels;
        observer.StartSize = _options.StartSize;
        observer.RepeatLevel = _options.RepeatLevel ? _options.StartLevel ?? 0 : null;
        // The line is built in a buffer kept for the run: a level ends every few hundred frames.
        char[] line = new char[LevelReport.MaxLength];
        observer.Ended = report =>
        {
            report.TryFormat(line, out int written);
            _output.WriteLine(line.AsSpan(0, written));
            _output.Flush();
        };
        Observer = observer;
        if (_options.OpenUpgrades)
        {
            if (GameManager.UIManager?.UpgradesWindow is { } upgrades && upgrades.IsAlive())
            {
                upgrades.Open();
            }
            else
            {
                engine.Log.Warning("--open-upgrades needs the game scene: this scene has no upgrades window.");
            }
        }
        if (_options.Autoplay && GameManager.FlowManager is null)
        {
            engine.Log.Warning("--autoplay plays the game scene; this scene has no game flow, so the bot only waits.");
        }
    }

    // The game has placed the saved level by now; the counter is set in memory only (the file is
    // written when a level ends) and the level of that number is placed in its stead.
    private static void ApplyStartLevel(Engine engine, int start)
    {
        if (GameManager.LevelManger?.LevelCounter is not { } counter || GameManager.FlowManager is not { } flow)
        {
            engine.Log.Warning($"--start-level {start} needs the game scene: this scene has no level counter.");
            return;
        }
        counter.SetLevel(start);
        flow.Reset();
    }
}
