using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

// Skeleton of the game root: the accessors the other folders of the game rely on. Every static
// accessor reads the registered instance and is null while there is none.
public sealed class GameManager : Component
{
    private static GameManager? s_instance;

    private FlowManager? _flowManager;
    private PlayerController? _playerController;
    private IHapticManager? _hapticManager;

    public static GameManager? Instance => s_instance.IsAlive() ? s_instance : null;

    public static IHapticManager? HapticManager => Instance?._hapticManager;

    public static FlowManager? FlowManager => Instance?._flowManager;

    public static PlayerController? PlayerController => Instance?._playerController;

    protected override void OnCreated()
    {
        s_instance = this;
        _flowManager = Engine.FindFirst<FlowManager>();
        _playerController = Engine.FindFirst<PlayerController>();
        _hapticManager = null;
    }

    public void GainCoin(Transform moveOutFrom, Vector3 goldPos, float jumpPower)
    {
    }

    public void SetEndLevelMultiplier(EndLevelMultiplierZone levelMultiplierZone, int multiplier, bool isLastPortal)
    {
    }
}
