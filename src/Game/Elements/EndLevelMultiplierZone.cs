using System.Collections;
using System.Globalization;
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>
/// One numbered zone of the end-level run: worth its place in the row (x1, x2, ...), it tells
/// the game manager when the player crosses it and may carry a random patch of snow.
/// </summary>
public sealed class EndLevelMultiplierZone : Component
{
    private const int BlinkSteps = 6;

    // A patch of scale 1 spans 10 units: half of it on each side keeps the patch inside its area.
    private const float PatchHalfSpan = 5f;

    [Required] private Portal? _portal;
    private bool _isLastPortal;
    [Required] private Renderer? _groundMesh;
    [Required] private TextMesh? _groundTxt;
    private int _multiplierValue;
    private bool _hasSnow = true;
    private SnowPickupGenerator? _snowChunk;
    private float _snowChance;
    private Vector2 _snowScaleMin;
    private Vector2 _snowScaleMax;
    private Vector2 _snowPositionMin;
    private Vector2 _snowPositionMax;
    private Color _baseColor;
    [NotCopied] private Material?[]? _groundMaterials;
    [NotCopied] private Routine? _blink;
    // Shared by every zone: a wait holds only its duration.
    private static readonly WaitForSeconds[] s_blinkWaits = BlinkWaits();

    public int MultiplierValue => _multiplierValue;

    /// <summary>Whether crossing this zone ends the end-level run.</summary>
    public bool IsLastPortal
    {
        get => _isLastPortal;
        set => _isLastPortal = value;
    }

    protected override void OnFirstFrame()
    {
        if (_groundMesh is not null && _groundMesh.IsAlive() && _groundMesh.Material is { } ground)
        {
            _baseColor = ground.Color;
            _groundMaterials = _groundMesh.Materials;
        }
        _blink ??= KeepRoutine(new Blink(this));
        _multiplierValue = Transform.SiblingIndex + 1;
        ChangeMultiplierValue();
        if (_hasSnow && Random.Value <= _snowChance)
        {
            SetupSnowChunk();
        }
        else if (_snowChunk is not null && _snowChunk.IsAlive())
        {
            _snowChunk.SceneObject.SetActive(false);
        }
    }

    public void ChangeMultiplierValue()
    {
        if (_groundTxt is not null && _groundTxt.IsAlive())
        {
            _groundTxt.Text = "x" + _multiplierValue.ToString(CultureInfo.InvariantCulture);
        }
        if (_portal is not null && _portal.IsAlive())
        {
            _portal.SetTextValue(_multiplierValue);
        }
    }

    public void SetupSnowChunk()
    {
        if (_snowChunk is null || !_snowChunk.IsAlive())
        {
            Log.Warning($"EndLevelMultiplierZone on '{Name}' should show a snow patch but has none.");
            return;
        }
        Transform patch = _snowChunk.Transform;
        _snowChunk.SceneObject.SetActive(true);
        Vector3 scale = patch.LocalScale;
        scale.X = Random.Range(_snowScaleMin.X, _snowScaleMax.X);
        scale.Z = Random.Range(_snowScaleMin.Y, _snowScaleMax.Y);
        patch.LocalScale = scale;
        Vector3 position = patch.LocalPosition;
        position.X = Random.Range(_snowPositionMin.X + (PatchHalfSpan * scale.X), _snowPositionMax.X - (PatchHalfSpan * scale.X));
        position.Z = Random.Range(_snowPositionMin.Y + (PatchHalfSpan * scale.Z), _snowPositionMax.Y - (PatchHalfSpan * scale.Z));
        patch.LocalPosition = position;
        _snowChunk.GeneratePickups();
    }

    protected override void OnTriggerBegin(Platform.Physics.Collider other)
    {
        if (!other.CompareTag(GameTags.Player))
        {
            return;
        }
        // Without a running game (a zone on its own) a crossing only bursts the gate.
        GameManager.Instance?.SetEndLevelMultiplier(this, _multiplierValue, _isLastPortal);
        if (_portal is not null && _portal.IsAlive())
        {
            _portal.GetCrossed();
        }
    }

    /// <summary>Blinks the zone's ground white and back (the last zone crossed, at the win).</summary>
    public void DoFinalMultiplierAnim() => StartRoutine(_blink ??= KeepRoutine(new Blink(this)));

    /// <summary>
    /// The blink, kept with the zone and rewound for each run: a routine started at every level's
    /// end would otherwise make its handle and its iterator there.
    /// </summary>
    private sealed class Blink(EndLevelMultiplierZone zone) : IEnumerator
    {
        private int _step = -1;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            _step++;
            if (_step == 0 && (zone._groundMesh is null || !zone._groundMesh.IsAlive()))
            {
                _step = BlinkSteps;
            }
            if (_step >= BlinkSteps)
            {
                Current = null;
                return false;
            }
            // The ground's own materials come with the level's first frame: the blink at the end
            // of the run only recolours them.
            Material?[] materials = zone._groundMaterials ??= zone._groundMesh!.Materials;
            Color color = _step % 2 == 0 ? Color.White : zone._baseColor;
            foreach (Material? material in materials)
            {
                if (material is not null)
                {
                    material.Color = color;
                }
            }
            Current = s_blinkWaits[_step];
            return true;
        }

        public void Reset()
        {
            _step = -1;
            Current = null;
        }
    }

    private static WaitForSeconds[] BlinkWaits()
    {
        var waits = new WaitForSeconds[BlinkSteps];
        for (int i = 0; i < BlinkSteps; i++)
        {
            waits[i] = new WaitForSeconds(((BlinkSteps - i) * 0.01f) + 0.1f);
        }
        return waits;
    }
}
