using System.Collections;
using System.Globalization;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Counts, in real seconds, the application's total run time, the levels' total play time and
/// the current level's time; the two totals survive restarts in "protoTimeManager_data". The
/// counting routine runs on the host for as long as the host lives. Main thread only.
/// </summary>
public sealed class ProtoTimeManagerImpl : IProtoTimeManager
{
    public const string ProtoTimeDataFileName = "protoTimeManager_data";
    public const string TotalAppTimeKey = "total_app_time";
    public const string TotalPlayedTimeKey = "total_played_time";

    private readonly IDataManager _eventKitDataManager;
    private readonly Component _host;
    private bool _trackAppTime;
    private bool _trackLevel;

    /// <summary>Reads the stored totals and starts counting on <paramref name="host"/> ("Object is null" without one).</summary>
    public ProtoTimeManagerImpl(Component host)
    {
        Precondition.CheckNotNull(host);
        _host = host;
        _eventKitDataManager = new DataManagerImpl(ProtoTimeDataFileName, host.Engine);
        TotalAppTime = Stored(TotalAppTimeKey);
        TotalPlayedTime = Stored(TotalPlayedTimeKey);
        host.StartRoutine(Count());
    }

    public float TotalAppTime { get; private set; }

    public float TotalPlayedTime { get; private set; }

    public float LevelTime { get; private set; }

    public void StartTrackingAppTime() => _trackAppTime = true;

    public void StartTrackingLevelTime()
    {
        _trackLevel = true;
        LevelTime = 0f;
        Save();
    }

    public void StopTrackingLevelTime()
    {
        _trackLevel = false;
        Save();
    }

    public void PauseTrackingLevelTime()
    {
        _trackLevel = false;
        Save();
    }

    public void ResumeTrackingLevelTime() => _trackLevel = true;

    private float Stored(string key) =>
        _eventKitDataManager.HasData(key) ? Convert.ToSingle(_eventKitDataManager.GetData(key), CultureInfo.InvariantCulture) : 0f;

    private IEnumerator Count()
    {
        while (true)
        {
            yield return null;
            // Real time, so that a game slowed to a time scale of 0 still counts as played; the
            // player's pause (the pause window) is time away from the level, and only the
            // application's time runs on through it.
            float elapsed = _host.Time.UnscaledDeltaTime;
            if (_trackAppTime)
            {
                TotalAppTime += elapsed;
            }
            if (_trackLevel && !_host.Time.IsPaused)
            {
                LevelTime += elapsed;
                TotalPlayedTime += elapsed;
            }
        }
    }

    private void Save()
    {
        _eventKitDataManager.SetData(TotalAppTimeKey, TotalAppTime);
        _eventKitDataManager.SetData(TotalPlayedTimeKey, TotalPlayedTime);
        _eventKitDataManager.SaveData();
    }
}
