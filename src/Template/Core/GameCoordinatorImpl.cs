/*
 * Turns start-up and level calls into counter changes, notifications and JSON events. Init builds
 * the time manager, the pinging session and the event sender from one config, and must succeed
 * before a level operation is accepted. Each level operation then runs in the same order: check,
 * store and announce the phase, adjust the level counter, and, for a level's start or end, send an
 * event and log its summary. Phases are not checked against each other, so the caller keeps the
 * order of start, pause, resume and end.
 */
using System.Globalization;
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.Utils;
using Orvane.Kit.EventKit;
using Snowdrift.Platform;
using Snowdrift.Platform.Json;
using Snowdrift.Platform.Mathematics;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Connects the game to the maker's analytics: <see cref="Init"/> starts the play-time counters,
/// the session ping and the event sender and reports the application start; the level
/// operations turn into life-cycle notifications, counter changes and events. Main thread only.
/// </summary>
/// <remarks>
/// A second <see cref="Init"/> is refused (it would start a second sender and ping beside the
/// first). The summary log lines never show the prototype key.
/// </remarks>
public sealed class GameCoordinatorImpl : IGameCoordinator
{
    /// <summary>
    /// Logger shows this tag only when LoggerPrefs.LogTagsToDisplay contains it or is null or
    /// empty; the initial list holds just the empty tag, so these lines are hidden by default. The
    /// colour becomes FF9337FF in the markup.
    /// </summary>
    public static readonly LoggerSettings LogSettings = new("GameCoordinator", new Color(255 / 255f, 147 / 255f, 55 / 255f, 1f));

    private const string HiddenKey = "(hidden)";

    private GameCoordinatorInitializationStatus _gameCoordinatorInitializationStatus = GameCoordinatorInitializationStatus.Idle;
    private GameCoordinatorLifeCycle _gameCoordinatorLifeCycle = GameCoordinatorLifeCycle.Idle;
    private IProtoTimeManager? _protoTimeManager;
    private IEventSender? _eventSender;
    /// <summary>
    /// Doubles as the mark that Init has begun: it is set before the first status change, so a
    /// further Init is refused even when the first one threw halfway.
    /// </summary>
    private EventKitConfig? _config;
    private Session? _session;

    /// <summary>
    /// Past statuses are not replayed: subscribe before Init to receive Loading and Ready, which
    /// are both raised inside that call.
    /// </summary>
    public event Action<GameCoordinatorInitializationStatus>? OnStatusChanged;

    public event Action<GameCoordinatorLifeCycle>? OnGameLifeCycleChanged;

    /// <summary>The time manager made by <see cref="Init"/>.</summary>
    public IProtoTimeManager? TimeManager => _protoTimeManager;

    /// <summary>The event sender made by <see cref="Init"/>.</summary>
    public IEventSender? EventSender => _eventSender;

    // The engine of the host the coordinator was initialised with; every log line comes after Init.
    private Engine Engine => (_config ?? throw new InvalidOperationException("GameCoordinator is not initialised.")).Host.Engine;

    public GameCoordinatorInitializationStatus GetStatus() => _gameCoordinatorInitializationStatus;

    public GameCoordinatorLifeCycle GetLifeCycle() => _gameCoordinatorLifeCycle;

    public void Init(EventKitConfig config)
    {
        Precondition.CheckNotNull(config);
        if (_config is not null)
        {
            throw new InvalidOperationException("GameCoordinator already Init: a second Init would start a second event sender and session ping.");
        }
        _config = config;
        // Handlers run here before the time manager and sender exist, so a level operation called
        // from one throws in RequireInit.
        SetStatus(GameCoordinatorInitializationStatus.Loading);

        _protoTimeManager = new ProtoTimeManagerImpl(config.Host);
        _protoTimeManager.StartTrackingAppTime();

        _session = new Session(config.Host, config.DeviceManager);
        _session.StartPing();

        var sender = new EventSender(config.Host, config.DeviceManager);
        _eventSender = sender;
        sender.Initialize(config.InstallationIdProvider, config.Prod, config.WwConfig, config.AppsFlyerDevKey, config.EventURL, config.XAppKey, config.IosAppId);
        if (config.DeviceManager.GetRuntimeType() == RuntimeType.Ios)
        {
            sender.EnableTrackingTransparency(true, null);
        }

        // Sent before Ready is announced, so a handler that starts a level on Ready still has its
        // start_level follow application_start.
        SendApplicationStart();
        SetStatus(GameCoordinatorInitializationStatus.Ready);
    }

    public void StartLevel(int levelId)
    {
        RequireInit();
        SetLifeCycle(GameCoordinatorLifeCycle.LevelStarted);
        // Zeroes the level time and saves both totals. Phase handlers have already run, so they
        // still read the previous level's time.
        _protoTimeManager!.StartTrackingLevelTime();
        Send("start_level", w =>
        {
            w.WriteNumber("levelId", levelId);
            WriteTotals(w);
        });
        Logger.Log(
            "start_level = app_key : " + HiddenKey + ", " + Piece("levelId : {0}, ", levelId) + Totals(last: true),
            LogLevel.Verbose,
            LogSettings,
            Engine);
    }

    public void EndLevel(GameReport report)
    {
        Precondition.CheckNotNull(report);
        RequireInit();
        SetLifeCycle(GameCoordinatorLifeCycle.LevelEnd);
        _protoTimeManager!.StopTrackingLevelTime();
        // Only Lose counts as not won; Undefined is sent as win = true, like Win.
        bool win = report.Result != GameResultState.Lose;
        // Stopping leaves the level time in place until the next StartLevel, so it can be read
        // here once and used in both the event and the log.
        float levelTime = _protoTimeManager.LevelTime;
        Send("end_level", w =>
        {
            w.WriteNumber("levelId", report.LevelId);
            w.WriteBoolean("win", win);
            WriteTotals(w);
            w.WriteNumber("level_time", levelTime);
        });
        Logger.Log(
            "end_level = app_key : " + HiddenKey + ", " + Piece("levelId : {0}, ", report.LevelId) + Piece("win : {0}, ", win)
                + Totals(last: false) + Piece("total_level_time : {0}", levelTime),
            LogLevel.Verbose,
            LogSettings,
            Engine);
    }

    public void PauseLevel()
    {
        RequireInit();
        SetLifeCycle(GameCoordinatorLifeCycle.LevelPaused);
        _protoTimeManager!.PauseTrackingLevelTime();
        Logger.Log("pause_level", LogLevel.Verbose, LogSettings, Engine);
    }

    public void ResumeLevel()
    {
        RequireInit();
        SetLifeCycle(GameCoordinatorLifeCycle.LevelStarted);
        // Counting goes on from the kept value: 30 s played, a 10 s pause and 12 s more give a
        // level_time of 42, while the application total grows by 52.
        _protoTimeManager!.ResumeTrackingLevelTime();
        Logger.Log("resume_level", LogLevel.Verbose, LogSettings, Engine);
    }

    private void SendApplicationStart()
    {
        Send("application_start", WriteTotals);
        Logger.Log("application_start = app_key : " + HiddenKey + ", " + Totals(last: true), LogLevel.Verbose, LogSettings, Engine);
    }

    // The value is a compact JSON object: "app_key" first, then the members the event adds.
    private void Send(string eventType, Action<CompactJsonWriter> members)
    {
        var writer = new CompactJsonWriter();
        writer.WriteStartObject();
        writer.WriteString("app_key", _config!.PrototypeKey);
        // Runs inside the open object, so the callback may add members but must not close it. For
        // start_level the order is app_key, levelId, total_app_time, total_played_time.
        members(writer);
        writer.WriteEndObject();
        _eventSender!.SendEvent(eventType, writer.ToString());
    }

    private void WriteTotals(CompactJsonWriter writer)
    {
        writer.WriteNumber("total_app_time", _protoTimeManager!.TotalAppTime);
        writer.WriteNumber("total_played_time", _protoTimeManager.TotalPlayedTime);
    }

    private string Totals(bool last) =>
        Piece("total_app_time : {0}, ", _protoTimeManager!.TotalAppTime) + Piece(last ? "total_played_time : {0}" : "total_played_time : {0}, ", _protoTimeManager.TotalPlayedTime);

    /// <summary>
    /// The invariant culture keeps a decimal point on every device: 12.5 never becomes "12,5".
    /// </summary>
    private static string Piece(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// Called before the phase changes, so a refused operation raises no event and leaves the
    /// counters alone.
    /// </summary>
    private void RequireInit()
    {
        if (_protoTimeManager is null || _eventSender is null)
        {
            throw new InvalidOperationException("The game coordinator is not initialised: call Init first.");
        }
    }

    private void SetStatus(GameCoordinatorInitializationStatus status)
    {
        // Stored before the event is raised, so GetStatus inside a handler returns the new value.
        // Handlers run synchronously, and an exception from one stops the rest of Init.
        _gameCoordinatorInitializationStatus = status;
        OnStatusChanged?.Invoke(status);
    }

    /// <summary>
    /// Raises the event even when the phase stays the same, for instance on a resume without a
    /// pause.
    /// </summary>
    private void SetLifeCycle(GameCoordinatorLifeCycle lifeCycle)
    {
        _gameCoordinatorLifeCycle = lifeCycle;
        OnGameLifeCycleChanged?.Invoke(lifeCycle);
    }
}
