using Snowdrift.Game.Player;
using Snowdrift.Platform;

namespace Snowdrift.Autoplay;

// Getting unstuck when the character makes no way forward.
public sealed partial class AutoplayBot
{
    // Where the character stood when the last check began, how many frames it has
    // made no way forward, and for how many more frames a sideways detour goes on (and to which side).
    private float _progressZ;
    private int _stalledFrames;
    private int _detourFrames;
    private float _detourSide;

    // A character that has made no way forward for two seconds (pressed against a wall's end, a
    // barrier it is too small for, a lane it cannot leave) takes a detour to one side for a second
    // and a half, the side chosen at random.
    private void WatchProgress(Engine engine, PlayerController player)
    {
        float z = player.Transform.Position.Z;
        if (_detourFrames > 0)
        {
            _detourFrames--;
            _progressZ = z;
            _stalledFrames = 0;
            return;
        }
        if (z > _progressZ + 0.5f)
        {
            _progressZ = z;
            _stalledFrames = 0;
            return;
        }
        if (++_stalledFrames > 120)
        {
            _detourFrames = 90;
            _detourSide = engine.Random.Range(0, 2) == 0 ? -1f : 1f;
        }
    }
}
