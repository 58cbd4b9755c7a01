using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Platform.Hosting;

/// <summary>
/// Owns an engine without a window and steps its frames with a given frame time: the host of
/// every test above the engine and of the executable's headless mode. Set
/// <see cref="FailOnLoggedError"/> (on by default) to turn any error logged during a frame into a
/// <see cref="LoggedErrorException"/> once that frame has finished. Dispose to quit the engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly object _gate = new();

    // The temporary folders this host made itself; they go with it, so test runs leave nothing behind.
    private readonly string? _temporaryRoot;

    /// <summary>
    /// A host with a fresh engine. <paramref name="folders"/> defaults to new temporary folders,
    /// which are deleted when the host is disposed; the screen defaults to 1080 x 1920.
    /// </summary>
    public HeadlessHost(AppFolders? folders = null, int screenWidth = 1080, int screenHeight = 1920, int? seed = null)
    {
        Engine = new Engine();
        if (folders is null)
        {
            folders = AppFolders.Temporary();
            _temporaryRoot = Path.GetDirectoryName(folders.Data);
        }
        Engine.Folders = folders;
        Engine.Screen.SetSize(screenWidth, screenHeight);
        if (seed is int s)
        {
            Engine.Random.Seed(s);
        }
        LogLines = new MemoryLogSink();
        Engine.Log.AddSink(LogLines);
        Engine.Log.ErrorLogged += OnError;
    }

    /// <summary>The engine.</summary>
    public Engine Engine { get; }

    /// <summary>Every line logged so far.</summary>
    public MemoryLogSink LogLines { get; }

    /// <summary>Turn errors logged during a frame into an exception after the frame (default on).</summary>
    public bool FailOnLoggedError { get; set; } = true;

    /// <summary>
    /// Where each frame's input comes from (a script), asked just before every frame runs; null
    /// (the default) leaves <see cref="Engine.Input"/> to whatever the test writes into it.
    /// </summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The frame time <see cref="Step()"/> uses by default: one frame of the target frame rate.</summary>
    public double DefaultFrameTime => 1.0 / Engine.Clock.TargetFrameRate;

    /// <summary>Runs one frame of the default frame time.</summary>
    public void Step() => Step(DefaultFrameTime);

    /// <summary>Runs one frame that follows <paramref name="seconds"/> of real time.</summary>
    public void Step(double seconds)
    {
        InputSource?.Update(Engine);
        Engine.RunFrame(seconds);
        ThrowIfErrors();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each (default: one target frame).</summary>
    public void StepFrames(int frames, double? seconds = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(seconds ?? DefaultFrameTime);
        }
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of time have passed.</summary>
    public void StepSeconds(double seconds, double? frameTime = null)
    {
        double dt = frameTime ?? DefaultFrameTime;
        int frames = (int)Math.Ceiling((seconds / dt) - 1e-9);
        StepFrames(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, double? seconds = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(seconds ?? DefaultFrameTime);
        }
        return condition();
    }

    /// <summary>
    /// Quits the engine (OnQuit hooks and the quit notification), then deletes the temporary
    /// folders the host made; folders handed in are left alone.
    /// </summary>
    public void Dispose()
    {
        Engine.Quit();
        Engine.Log.ErrorLogged -= OnError;
        DeleteTemporaryFolders();
    }

    private void DeleteTemporaryFolders()
    {
        if (_temporaryRoot is null || !Directory.Exists(_temporaryRoot))
        {
            return;
        }
        try
        {
            Directory.Delete(_temporaryRoot, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file still held open elsewhere keeps the folder; the system's temp cleanup takes it later.
        }
    }

    private void OnError(LogEntry entry)
    {
        lock (_gate)
        {
            _errors.Add(entry.Message);
        }
    }

    private void ThrowIfErrors()
    {
        string[] errors;
        lock (_gate)
        {
            if (_errors.Count == 0)
            {
                return;
            }
            errors = _errors.ToArray();
            _errors.Clear();
        }
        if (FailOnLoggedError)
        {
            throw new LoggedErrorException(errors);
        }
    }
}
