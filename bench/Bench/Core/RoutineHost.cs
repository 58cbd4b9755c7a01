using System.Collections;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Bench.Core;

/// <summary>Hosts routines that wait forever, some on a shared wait for seconds, some for the next frame.</summary>
public sealed class RoutineHost : Component
{
    public static IEnumerator WaitSecondsForever(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    public static IEnumerator WaitFramesForever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
