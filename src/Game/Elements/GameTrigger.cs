using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Elements;

/// <summary>A floor button that starts the elements linked to it the first time the player steps on it.</summary>
public sealed class GameTrigger : Component
{

    private Transform? _button;
    private Collider? _collider;

    public event ActivationEvent? OnTriggerActivated;

    protected override void OnCreated()
    {
        // Without its volume the button could not be switched off and would fire on every entry.
        _collider ??= GetComponent<Collider>();
        if (_collider is null)
        {
            Log.Warning($"GameTrigger on '{Name}' has no trigger volume.");
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(GameTags.Player))
        {
            return;
        }
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        GameManager.HapticManager?.Haptic(HapticTypes.LightImpact);
        // Optional: a floor trigger without a button to press down still fires.
        if (_button is not null && _button.IsAlive())
        {
            _button.PlayLocalPositionY(0f, 0.5f, new TweenPlay { Id = SceneObject });
        }
        OnTriggerActivated?.Invoke();
    }
}
