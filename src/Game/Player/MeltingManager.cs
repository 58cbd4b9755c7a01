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
/// <remarks>
/// The one owner of the size and its bounds (death, start, stage thresholds, maximum): followers
/// hear every change from <see cref="SetSizeValue"/> (the pickup box and the halo directly, then the
/// subscribers of <see cref="OnSizeValueChanged"/>: stages, camera) or ask for the size when they
/// need it (barriers), and keep no copy of it or of its bounds.
/// </remarks>
public sealed partial class MeltingManager : Component
{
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
    private float[] _stageSizeThresholds = [];
    [Required] private BoxCollider? _playerPickupCollider;
    [Required] private Curve? _colliderSizeCurve;
    [Required] private Graphic? _deathHaloFeedback;
    [Required] private Curve? _deathHaloFeedbackForceCurve;
    [Required] private Transform? _deathPuddle;
    [Required] private ParticleSystem? _steamFx;
    [Required] private ParticleSystem? _goldenModeFx;
    [Required] private Material? _goldenHatMat;
    [Required] private Material? _normalHatMat;
    [Required] private Material? _normalScarfMat;
    [Required] private Renderer? _hatMesh;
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

    /// <summary>Added to the start size at every reset (the player's upgrade); 0 unless handed in.</summary>
    [field: NotCopied]
    public float StartSizeBonus { get; set; }

    /// <summary>Scales the melting in light (the player's upgrade); 1 unless handed in.</summary>
    [field: NotCopied]
    public float MeltingSpeedFactor { get; set; } = 1f;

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

    /// <summary>
    /// The sizes where one stage of the character hands over to the next, smallest first: one fewer
    /// than there are stages. The stages' ranges follow from them (see <see cref="StageRange"/>).
    /// </summary>
    public float[] StageSizeThresholds
    {
        get => _stageSizeThresholds;
        set => _stageSizeThresholds = value ?? [];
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
        switch (GameManager.CurrentGameStep)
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

}
