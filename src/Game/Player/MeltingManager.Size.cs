using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Player;

// The size and everything that follows it: growth, melting, the death size.
public sealed partial class MeltingManager
{
    /// <summary>Stores the size and tells everything that follows it; golden mode follows the maximum.</summary>
    public void SetSizeValue(float value)
    {
        if (value >= _maxSizeValue)
        {
            if (!_isGoldenMode)
            {
                ToggleGoldenMode(true);
            }
        }
        else if (_isGoldenMode)
        {
            ToggleGoldenMode(false);
        }
        _sizeValue = value;
        FitPickupBox(value);
        ShowDanger(value);
        OnSizeValueChanged?.Invoke(_sizeValue);
    }

    /// <summary>
    /// The sizes stage <paramref name="stage"/> of <paramref name="stageCount"/> stands for: from the
    /// threshold below it (0 for the smallest stage, where the character melts away) to the one above
    /// it (the maximum size for the largest).
    /// </summary>
    /// <exception cref="InvalidOperationException">The thresholds do not make <paramref name="stageCount"/> stages.</exception>
    public Vector2 StageRange(int stage, int stageCount)
    {
        if (stageCount != _stageSizeThresholds.Length + 1)
        {
            throw new InvalidOperationException(
                $"The melting manager on '{Name}' has {_stageSizeThresholds.Length} stage thresholds, which make {_stageSizeThresholds.Length + 1} stages, not {stageCount}.");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(stage);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(stage, stageCount);
        float low = stage == 0 ? 0f : _stageSizeThresholds[stage - 1];
        float high = stage == stageCount - 1 ? _maxSizeValue : _stageSizeThresholds[stage];
        return new Vector2(low, high);
    }

    // The pickup box widens with the size, so a big character gathers a wider lane of snow.
    private void FitPickupBox(float value)
    {
        if (_playerPickupCollider.IsAlive() && _colliderSizeCurve is not null)
        {
            float side = _colliderSizeCurve.Evaluate(value);
            Vector3 size = _playerPickupCollider.Size;
            _playerPickupCollider.Size = new Vector3(side, size.Y, side);
        }
    }

    // The halo shows the danger only while the level runs; the finish line and the reset clear it.
    private void ShowDanger(float value)
    {
        if (GameManager.Instance is not null && GameManager.CurrentGameStep == GameStep.InGame && _deathHaloFeedback.IsAlive() && _deathHaloFeedbackForceCurve is not null)
        {
            _deathHaloFeedback.Opacity = _deathHaloFeedbackForceCurve.Evaluate(value);
        }
    }

    /// <summary>One step of melting in light; at the death size the character melts away and the level is lost.</summary>
    public void Melt()
    {
        if (!_isMelting)
        {
            _steamFx?.Play();
            _isMelting = true;
        }
        SetSizeValue(_sizeValue - (CurrentMeltingSpeed * Time.DeltaTime));
        if (_sizeValue > _deathSizeValue)
        {
            return;
        }
        MeltAway();
    }

    // A method of its own: a captured local's closure is made on entering the scope that declares
    // it, which in the step above would be every frame spent in light.
    private void MeltAway()
    {
        _deathPuddle?.TweenScale(0.2f, 0.5f).WithId(SceneObject);
        float shrinking = _sizeValue;
        Tweens.To(() => shrinking, v => shrinking = v, 0f, 0.5f).WithId(SceneObject).WithTarget(this)
            .WhenStepped(() => SetSizeValue(shrinking));
        GameManager.FlowManager!.LoseLevel();
    }

    /// <summary>One pickup's growth: the level's increment, or the end-level one past the finish line.</summary>
    public void Grow() => SetSizeValue(_sizeValue + (GameManager.CurrentGameStep == GameStep.EndLevel ? _endLevelGrowIncrement : CurrentGrowIncrement));

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(GameTags.Pickup))
        {
            return;
        }
        GameManager.HapticManager?.Haptic(HapticTypes.LightImpact);
        other.SceneObject.SetActive(false);
        GameManager.GameEvents?.Pickup();
        if (_sizeValue < _maxSizeValue)
        {
            Grow();
        }
        else
        {
            GameManager.Instance?.GainCoin(Transform, other.Transform.Position, 0.5f);
        }
    }
}
