using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Snowdrift.Game.Player;

/// <summary>
/// Owns the character's size: it shrinks every frame the character stands in the light of an
/// enabled lamp of the level that no obstacle blocks, grows with every snow pickup, and drives
/// everything that follows the size (stages, camera, pickup box, danger halo). At the maximum
/// size golden mode turns on; melting down to the death size loses the level. Past the finish
/// line the size melts at its own rate without light. Sits on the character's root. Main thread.
/// </summary>
public sealed class MeltingManager : Component
{
    public const string PickupTag = "Pickup";

    /// <summary>The ambient preset every reset returns to.</summary>
    public const string NormalAmbientTag = "normal";

    private float _meltingSpeed = 0.5f;
    private float _endLevelMeltingSpeed = 0.2f;
    private float _endLevelGrowIncrement = 0.1f;
    private LayerMask _obstaclesLayer;
    private float _growIncrement = 0.2f;
    private float _maxSizeValue = 1.5f;
    private float _initSizeValue = 0.8f;
    private float _deathSizeValue = 0.2f;
    private BoxCollider? _playerPickupCollider;
    private Curve? _colliderSizeCurve;
    private Graphic? _deathHaloFeedback;
    private Curve? _deathHaloFeedbackForceCurve;
    private Transform? _deathPuddle;
    private ParticleSystem? _steamFx;
    private ParticleSystem? _goldenModeFx;
    private Material? _goldenHatMat;
    private Material? _normalHatMat;
    private Material? _normalScarfMat;
    private Renderer? _hatMesh;
    private int _hatMeshMatIndex;
    private int _scarfMeshMatIndex = 1;
    private float _pointLightPermissivityOffset = 0.4f;
    private float _spotLightPermissivityOffset = 5f;

    [NotCopied] private readonly List<Light> _spotLights = new();
    [NotCopied] private readonly List<Light> _pointLights = new();
    [NotCopied] private float _sizeValue;
    [NotCopied] private float _lightDistance;
    [NotCopied] private bool _isGoldenMode;
    [NotCopied] private bool _isMelting;

    public event MeltingEvent? OnSizeValueChanged;

    public float SizeValue => _sizeValue;

    public float InitSizeValue => _initSizeValue;

    public bool IsGoldenMode => _isGoldenMode;

    public bool IsMelting => _isMelting;

    /// <summary>The distance to the lamp measured last.</summary>
    public float LightDistance => _lightDistance;

    public IReadOnlyList<Light> SpotLights => _spotLights;

    public IReadOnlyList<Light> PointLights => _pointLights;

    public float MeltingSpeed
    {
        get => _meltingSpeed;
        set => _meltingSpeed = value;
    }

    public float EndLevelMeltingSpeed
    {
        get => _endLevelMeltingSpeed;
        set => _endLevelMeltingSpeed = value;
    }

    public float EndLevelGrowIncrement
    {
        get => _endLevelGrowIncrement;
        set => _endLevelGrowIncrement = value;
    }

    /// <summary>The layers whose colliders block the light.</summary>
    public LayerMask ObstaclesLayer
    {
        get => _obstaclesLayer;
        set => _obstaclesLayer = value;
    }

    public float GrowIncrement
    {
        get => _growIncrement;
        set => _growIncrement = value;
    }

    public float MaxSizeValue
    {
        get => _maxSizeValue;
        set => _maxSizeValue = value;
    }

    public float DeathSizeValue
    {
        get => _deathSizeValue;
        set => _deathSizeValue = value;
    }

    public BoxCollider? PlayerPickupCollider
    {
        get => _playerPickupCollider;
        set => _playerPickupCollider = value;
    }

    public Curve? ColliderSizeCurve
    {
        get => _colliderSizeCurve;
        set => _colliderSizeCurve = value;
    }

    public Graphic? DeathHaloFeedback
    {
        get => _deathHaloFeedback;
        set => _deathHaloFeedback = value;
    }

    public Curve? DeathHaloFeedbackForceCurve
    {
        get => _deathHaloFeedbackForceCurve;
        set => _deathHaloFeedbackForceCurve = value;
    }

    public Transform? DeathPuddle
    {
        get => _deathPuddle;
        set => _deathPuddle = value;
    }

    public ParticleSystem? SteamFx
    {
        get => _steamFx;
        set => _steamFx = value;
    }

    public ParticleSystem? GoldenModeFx
    {
        get => _goldenModeFx;
        set => _goldenModeFx = value;
    }

    public Material? GoldenHatMat
    {
        get => _goldenHatMat;
        set => _goldenHatMat = value;
    }

    public Material? NormalHatMat
    {
        get => _normalHatMat;
        set => _normalHatMat = value;
    }

    public Material? NormalScarfMat
    {
        get => _normalScarfMat;
        set => _normalScarfMat = value;
    }

    /// <summary>The renderer of the hat and the scarf.</summary>
    public Renderer? HatMesh
    {
        get => _hatMesh;
        set => _hatMesh = value;
    }

    public int HatMeshMatIndex
    {
        get => _hatMeshMatIndex;
        set => _hatMeshMatIndex = value;
    }

    public int ScarfMeshMatIndex
    {
        get => _scarfMeshMatIndex;
        set => _scarfMeshMatIndex = value;
    }

    protected override void OnCreated() => SetSizeValue(_initSizeValue);

    protected override void OnFirstFrame()
    {
        GameEventsManager events = GameManager.GameEvents
            ?? throw new InvalidOperationException("The melting manager resets with the game's events hub, and there is none.");
        events.OnReset += DoReset;
        DoReset();
    }

    protected override void OnFrame()
    {
        switch (Step)
        {
            case GameStep.EndLevel:
                if (_sizeValue > _deathSizeValue)
                {
                    SetSizeValue(_sizeValue - (_endLevelMeltingSpeed * Time.DeltaTime));
                }
                break;
            case GameStep.InGame:
                TestLights();
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (Engine.Guides.Enabled)
        {
            DrawLampGuides();
        }
    }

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
        if (_playerPickupCollider.IsAlive() && _colliderSizeCurve is not null)
        {
            float side = _colliderSizeCurve.Evaluate(value);
            Vector3 size = _playerPickupCollider!.Size;
            _playerPickupCollider.Size = new Vector3(side, size.Y, side);
        }
        if (GameManager.Instance is not null && Step == GameStep.InGame && _deathHaloFeedback.IsAlive() && _deathHaloFeedbackForceCurve is not null)
        {
            _deathHaloFeedback!.Opacity = _deathHaloFeedbackForceCurve.Evaluate(value);
        }
        OnSizeValueChanged?.Invoke(_sizeValue);
    }

    /// <summary>One step of melting in light; at the death size the character melts away and the level is lost.</summary>
    public void Melt()
    {
        if (!_isMelting)
        {
            _steamFx?.Play();
            _isMelting = true;
        }
        SetSizeValue(_sizeValue - (_meltingSpeed * Time.DeltaTime));
        if (_sizeValue > _deathSizeValue)
        {
            return;
        }
        _deathPuddle?.TweenScale(0.2f, 0.5f).WithId(SceneObject);
        float shrinking = _sizeValue;
        Tweens.To(() => shrinking, v => shrinking = v, 0f, 0.5f).WithId(SceneObject).WithTarget(this)
            .WhenStepped(() => SetSizeValue(shrinking));
        GameManager.FlowManager!.LoseLevel();
    }

    /// <summary>One pickup's growth: the level's increment, or the end-level one past the finish line.</summary>
    public void Grow() => SetSizeValue(_sizeValue + (Step == GameStep.EndLevel ? _endLevelGrowIncrement : _growIncrement));

    /// <summary>Golden looks on or off; golden mode cannot start after the finish line.</summary>
    public void ToggleGoldenMode(bool on)
    {
        if (on && Step == GameStep.EndLevel)
        {
            return;
        }
        _isGoldenMode = on;
        if (on)
        {
            _goldenModeFx?.Play();
        }
        else if (_goldenModeFx.IsAlive())
        {
            _goldenModeFx!.Stop();
            _goldenModeFx.Clear();
        }
        if (!_hatMesh.IsAlive())
        {
            return;
        }
        Material?[] materials = _hatMesh!.SharedMaterials;
        SetSlot(materials, _hatMeshMatIndex, on ? _goldenHatMat : _normalHatMat);
        SetSlot(materials, _scarfMeshMatIndex, on ? _goldenHatMat : _normalScarfMat);
        _hatMesh.SharedMaterials = materials;
    }

    /// <summary>The finish line: golden mode off, halo hidden.</summary>
    public void DoEndLevel()
    {
        ToggleGoldenMode(false);
        SetHaloOpacity(0f);
    }

    /// <summary>Normal ambient, start size, halo and puddle hidden, the new level's lamps.</summary>
    public void DoReset()
    {
        GameManager.RuntimeAmbient?.AmbientPresets?.Active(Engine, NormalAmbientTag, true);
        _isGoldenMode = false;
        _spotLights.Clear();
        _pointLights.Clear();
        SetSizeValue(_initSizeValue);
        SetHaloOpacity(0f);
        if (_deathPuddle.IsAlive())
        {
            _deathPuddle!.LocalScale = Vector3.Zero;
        }
        SetLights();
    }

    /// <summary>Collects the spot and point lamps of the placed level whose objects are active.</summary>
    public void SetLights()
    {
        Transform? level = GameManager.LevelManger?.LevelTransform;
        if (level is null)
        {
            return;
        }
        foreach (Light light in level.SceneObject.GetComponentsInChildren<Light>())
        {
            switch (light.Type)
            {
                case LightType.Spot:
                    _spotLights.Add(light);
                    break;
                case LightType.Point:
                    _pointLights.Add(light);
                    break;
            }
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(PickupTag))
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

    private void TestLights()
    {
        Vector3 position = Transform.Position;
        foreach (Light lamp in _spotLights)
        {
            if (!IsLit(lamp))
            {
                continue;
            }
            Vector3 lampPosition = lamp.Transform.Position;
            float d = Vector3.Distance(position, lampPosition);
            _lightDistance = d;
            if (d > lamp.Range)
            {
                continue;
            }
            float angle = MathEx.Angle(lamp.Transform.Forward, position - lampPosition);
            if (angle <= (lamp.SpotAngle * 0.5f) - _spotLightPermissivityOffset && !Blocked(position, lampPosition, d))
            {
                Melt();
                return;
            }
        }
        foreach (Light lamp in _pointLights)
        {
            if (!IsLit(lamp))
            {
                continue;
            }
            Vector3 lampPosition = lamp.Transform.Position;
            float d = Vector3.Distance(position, lampPosition);
            _lightDistance = d;
            if (d <= lamp.Range - _pointLightPermissivityOffset && !Blocked(position, lampPosition, d))
            {
                Melt();
                return;
            }
        }
        if (_isMelting)
        {
            _isMelting = false;
            _steamFx?.Stop();
        }
    }

    // The zones that melt, as the test above reads them: a lit lamp in warm orange, a dark one in grey.
    private void DrawLampGuides()
    {
        foreach (Light lamp in _pointLights)
        {
            if (lamp.IsAlive())
            {
                Engine.Guides.WireSphere(lamp.Transform.Position, MathF.Max(0f, lamp.Range - _pointLightPermissivityOffset), GuideColor(lamp));
            }
        }
        foreach (Light lamp in _spotLights)
        {
            if (!lamp.IsAlive())
            {
                continue;
            }
            Transform t = lamp.Transform;
            Vector3 origin = t.Position;
            Vector3 forward = t.Forward;
            float edge = MathF.Max(0f, (lamp.SpotAngle * 0.5f) - _spotLightPermissivityOffset);
            Color color = GuideColor(lamp);
            Engine.Guides.Ray(origin, forward * lamp.Range, color);
            foreach (Vector3 axis in stackalloc[] { t.Right, -t.Right, t.Up, -t.Up })
            {
                Engine.Guides.Ray(origin, MathEx.AngleAxis(edge, axis).Rotate(forward) * lamp.Range, color);
            }
        }
    }

    private static Color GuideColor(Light lamp) => IsLit(lamp) ? new Color(1f, 0.55f, 0.1f) : new Color(0.5f, 0.5f, 0.5f);

    // A lamp of the level that was destroyed since the reset, or switched off, gives no light.
    private static bool IsLit(Light lamp) => lamp.IsAlive() && lamp.IsActiveAndEnabled;

    private bool Blocked(Vector3 from, Vector3 lamp, float distance) =>
        Engine.Physics is { } physics && physics.Raycast(from, lamp - from, out _, distance, _obstaclesLayer, TriggerHits.Ignore);

    private void SetHaloOpacity(float opacity)
    {
        if (_deathHaloFeedback.IsAlive())
        {
            _deathHaloFeedback!.Opacity = opacity;
        }
    }

    private static void SetSlot(Material?[] materials, int index, Material? material)
    {
        if ((uint)index < (uint)materials.Length)
        {
            materials[index] = material;
        }
    }

    private static GameStep Step => GameManager.FlowManager?.CurrentGameStep ?? GameStep.Menu;
}
