using System.Collections;
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Player;

/// <summary>
/// One visual stage of the character: the sizes it stands for, the blend and height that follow
/// the size inside that range, the parts it drops when the character shrinks into it, the objects
/// that pop when it grows out of it, and the contextual behaviour that animates it. Main thread.
/// </summary>
public sealed class CharacterState : Component
{
    // Not content: the states manager sets it from the melting manager's stage thresholds.
    [NotCopied] private Vector2 _sizeRange = new(0f, 1f);
    private float _disappearingDelay;
    private float _blendShapeMax = 100f;
    [Required] private SkinnedMeshRenderer? _mesh;
    private Vector2 _heightRange;
    private IObjectTemplate[] _droppedObjectsOnAppear = [];
    private Transform[] _droppedObjectSpawnPoints = [];
    private Transform[] _poppingObjectsOnDisappear = [];
    private ContextualBehavior? _contextualBehavior;

    [NotCopied] private readonly List<SceneObject> _behaviorSpawnedObjects = new();

    /// <summary>The sizes this stage stands for (min, max), as the melting manager's bounds give them.</summary>
    public Vector2 SizeValueRange
    {
        get => _sizeRange;
        internal set => _sizeRange = value;
    }

    /// <summary>The delay of this stage's disappearance when the character grows out of it, seconds; 0 for none.</summary>
    public float DisappearingDelay
    {
        get => _disappearingDelay;
        set => _disappearingDelay = value;
    }

    public float BlendShapeMax
    {
        get => _blendShapeMax;
        set => _blendShapeMax = value;
    }

    public SkinnedMeshRenderer? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The stage object's local height at the min and at the max size.</summary>
    public Vector2 HeightRange
    {
        get => _heightRange;
        set => _heightRange = value;
    }

    public IObjectTemplate[] DroppedObjectsOnAppear
    {
        get => _droppedObjectsOnAppear;
        set => _droppedObjectsOnAppear = value ?? [];
    }

    public Transform[] DroppedObjectSpawnPoints
    {
        get => _droppedObjectSpawnPoints;
        set => _droppedObjectSpawnPoints = value ?? [];
    }

    public Transform[] PoppingObjectsOnDisappear
    {
        get => _poppingObjectsOnDisappear;
        set => _poppingObjectsOnDisappear = value ?? [];
    }

    public ContextualBehavior? ContextualBehavior
    {
        get => _contextualBehavior;
        set => _contextualBehavior = value;
    }

    /// <summary>The parts dropped since the last reset.</summary>
    public IReadOnlyList<SceneObject> BehaviorSpawnedObjects => _behaviorSpawnedObjects;

    // Optional: a stage without a contextual behaviour (the full snowman) only shows and hides.
    public void Init() => _contextualBehavior?.Init();

    /// <summary>The behaviour's reset; the dropped parts go at the end of the frame; the blend back to 1.</summary>
    public void DoReset()
    {
        _contextualBehavior?.DoReset();
        foreach (SceneObject part in _behaviorSpawnedObjects)
        {
            DestroyAtEndOfFrame(part);
        }
        _behaviorSpawnedObjects.Clear();
        if (_mesh.IsAlive())
        {
            _mesh.SetBlendShapeWeight(0, 1f);
        }
    }

    public void DoEndLevel() => _contextualBehavior?.DoEndLevel();

    public void StartMoving() => _contextualBehavior?.StartMoving();

    public void StopMoving() => _contextualBehavior?.StopMoving();

    public void Move() => _contextualBehavior?.Move();

    /// <summary>Shows the stage; running goes on in it; shrinking into it during the level drops its parts.</summary>
    public void ActivateState(bool fromBiggerState)
    {
        SceneObject.SetActive(true);
        if (GameManager.PlayerController is { IsMoving: true })
        {
            _contextualBehavior?.StartMoving();
        }
        if (fromBiggerState && GameManager.CurrentGameStep == GameStep.InGame)
        {
            SpawnDroppedObjects();
        }
    }

    /// <summary>Hides the stage: at once when shrinking; when growing during the level, after its delay and with its popping objects.</summary>
    public void DeactivateState(bool toBiggerState)
    {
        if (!toBiggerState)
        {
            _contextualBehavior?.StopMoving();
            SceneObject.SetActive(false);
            return;
        }
        if (_disappearingDelay > 0f && GameManager.CurrentGameStep == GameStep.InGame)
        {
            // The stage object may already be hidden; the routine lives on the states manager's
            // object, which stays active, so the delay is not cut short.
            Host.StartRoutine(HideState());
        }
        else
        {
            _contextualBehavior?.StopMoving();
            SceneObject.SetActive(false);
        }
        if (GameManager.CurrentGameStep == GameStep.InGame)
        {
            ScalePoppingObjects();
        }
    }

    /// <summary>Blend shape 0 and the stage's height follow the size inside the range (extrapolated outside it).</summary>
    public void DoBlend(float sizeValue)
    {
        if (!_mesh.IsAlive())
        {
            return;
        }
        float t = (sizeValue - _sizeRange.X) / (_sizeRange.Y - _sizeRange.X);
        _mesh.SetBlendShapeWeight(0, _blendShapeMax * (1f - t));
        if (_heightRange.X != _heightRange.Y)
        {
            Transform.LocalPosition = new Vector3(0f, _heightRange.X + (t * (_heightRange.Y - _heightRange.X)), 0f);
        }
    }

    private IEnumerator HideState()
    {
        yield return new WaitForSeconds(_disappearingDelay);
        _contextualBehavior?.StopMoving();
        SceneObject.SetActive(false);
    }

    // A dropped part is thrown clear of the figure, to one side and a little back, so it never
    // lies over the smaller stage that replaces it; after a moment it shrinks away and hides
    // (it stays in the list, at the scene root, until the next reset destroys it).
    internal const float DropSideSpeed = 3.4f;
    internal const float DropUpSpeed = 2.2f;
    internal const float DropBackSpeed = 0.3f;
    // Parts start beside the figure, not inside it, so not one frame draws them over it.
    internal const float DropSideStart = 0.4f;
    internal const float DropLingerSeconds = 1.4f;
    internal const float DropFadeSeconds = 0.45f;

    private void SpawnDroppedObjects()
    {
        Transform figure = GameManager.PlayerController.IsAlive() ? GameManager.PlayerController.Transform : Transform;
        Vector3 right = Horizontal(figure.Right, Vector3.UnitX);
        Vector3 forward = Horizontal(figure.Forward, Vector3.UnitZ);
        for (int i = 0; i < _droppedObjectsOnAppear.Length; i++)
        {
            SceneObject part = Clone(_droppedObjectsOnAppear[i]);
            _behaviorSpawnedObjects.Add(part);
            if (i < _droppedObjectSpawnPoints.Length && _droppedObjectSpawnPoints[i].IsAlive())
            {
                Transform spawn = _droppedObjectSpawnPoints[i];
                part.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            }
            // The side the part sits on, or alternating sides for parts on the middle line.
            float side = Vector3.Dot(part.Transform.Position - figure.Position, right);
            float sign = MathF.Abs(side) > 0.05f ? MathF.Sign(side) : (i % 2 == 0 ? 1f : -1f);
            part.Transform.Position += right * (sign * DropSideStart);
            float spread = Random.Range(0.8f, 1.2f);
            Vector3 throwVelocity = (right * (sign * DropSideSpeed * spread)) - (forward * DropBackSpeed) + (Vector3.UnitY * DropUpSpeed);
            part.GetComponentInChildren<PhysicsBody>()?.AddForce(throwVelocity, ForceMode.VelocityChange);
            part.Transform.TweenScale(0f, DropFadeSeconds).WithDelay(DropLingerSeconds).WithEase(Ease.InQuad)
                .WhenCompleted(() => part.SetActive(false));
        }
    }

    private static Vector3 Horizontal(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }

    private void ScalePoppingObjects()
    {
        foreach (Transform popping in _poppingObjectsOnDisappear)
        {
            if (!popping.IsAlive())
            {
                continue;
            }
            popping.SceneObject.SetActive(true);
            popping.LocalScale = Vector3.Zero;
            popping.TweenScale(1f, _disappearingDelay).WithId(popping.SceneObject).WhenCompleted(() => popping.SceneObject.SetActive(false));
        }
    }

    // Routines that must outlive the stage's own object run on the states manager.
    private Component Host => (Component?)GetComponentInParent<StatesManager>() ?? this;

}
