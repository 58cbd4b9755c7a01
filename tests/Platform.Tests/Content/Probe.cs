/*
 * Gives the content loader private fields of many kinds to fill by reflection, and exposes them
 * through read-only properties so that tests can compare them with the JSON. Once the fields are
 * set, the creation step copies the range of the referenced light, which lets a test prove that
 * order from one number.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Content;

/// <summary>A component with a field of every kind the content format knows, private as the game's are.</summary>
public sealed class Probe : Component
{
#pragma warning disable CS0649, IDE0044 // Set by the content loader through reflection.
    /// <summary>
    /// The JSON keys match these names exactly, underscore included, so renaming a field means
    /// changing the test files as well.
    /// </summary>
    private float _speed;
    private bool _isTriggerActivated;
    private int _count;
    private string _label = "";
    private ProbeMode _mode;
    private Color _color;
    private Vector3 _offset;
    private Quaternion _turn = Quaternion.Identity;
    private Curve? _curve;
    private LayerMask _mask;
    private Transform? _target;
    private SceneObject? _targetObject;
    private Light? _light;
    private Light[] _lights = Array.Empty<Light>();
    private List<Vector2> _points = new();
    private IObjectTemplate? _template;
    private ProbeData? _data;
    private Material? _material;
    private Mesh? _mesh;
    private Sprite? _sprite;
#pragma warning restore CS0649, IDE0044

    /// <summary>
    /// Filled from the key "Public", which shows that a settable public property is accepted beside
    /// private fields.
    /// </summary>
    public int Public { get; set; }

    public float Speed => _speed;
    public bool IsTriggerActivated => _isTriggerActivated;
    public int Count => _count;
    public string Label => _label;
    public ProbeMode Mode => _mode;
    public Color Color => _color;
    public Vector3 Offset => _offset;
    public Quaternion Turn => _turn;
    public Curve? Curve => _curve;
    public LayerMask Mask => _mask;
    public Transform? Target => _target;
    public SceneObject? TargetObject => _targetObject;
    public Light? Light => _light;
    public Light[] Lights => _lights;
    public List<Vector2> Points => _points;
    public IObjectTemplate? Template => _template;
    public ProbeData? Data => _data;
    public Material? Material => _material;
    public Mesh? Mesh => _mesh;
    public Sprite? Sprite => _sprite;

    /// <summary>What the creation step saw of the target light (fields must be set by then).</summary>
    public float RangeSeenAtCreation { get; private set; } = -1f;

    /// <summary>
    /// Gives -1 when no light is set, the same as before the step has run. The lamp template gives
    /// 6.5, or 2 when an override changes the range.
    /// </summary>
    protected internal override void OnCreated() => RangeSeenAtCreation = _light?.Range ?? -1f;
}
