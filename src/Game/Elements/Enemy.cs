using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>
/// A guard along the track, often carrying a light. The player running into it kills it: the
/// light goes out, it falls as a ragdoll pushed away from the player and spills a ring of coins.
/// </summary>
public sealed class Enemy : Component
{
    private const float DeathPower = 50f;
    private const float CoinJumpPower = 1.5f;

    private Light? _light;
    private ParticleSystem[] _fxs = Array.Empty<ParticleSystem>();
    private RagdollManager? _ragdoll;
    private Animator? _animator;
    private Animator[] _additionalAnimator = Array.Empty<Animator>();
    private Collider? _collider;
    private int _walkParameter = Animator.ParameterId("IsWalking");
    private GPEBehavior[] _behaviors = Array.Empty<GPEBehavior>();
    private int _nbCoinsOnDeath = 6;
    private bool _isDead;

    public bool IsDead => _isDead;

    /// <summary>The coins he spills: his own and the extra ones of the player's upgrade.</summary>
    public int CoinsOnDeath => _nbCoinsOnDeath + ExtraCoinsOnDeath;

    /// <summary>Coins spilled on top of his own (the player's upgrade); 0 unless set.</summary>
    [field: NotCopied]
    public int ExtraCoinsOnDeath { get; set; }

    protected override void OnCreated()
    {
        // Optional, all of them: left unset, the light and the ragdoll are the ones below the guard;
        // a guard without a light melts nothing, without a ragdoll or animator it just stops.
        if (_light is null || !_light.IsAlive())
        {
            _light = GetComponentInChildren<Light>();
        }
        if (_ragdoll is null || !_ragdoll.IsAlive())
        {
            _ragdoll = GetComponentInChildren<RagdollManager>();
        }
        _collider = GetComponent<Collider>();
        _behaviors = GetComponents<GPEBehavior>();
        foreach (GPEBehavior behavior in _behaviors)
        {
            behavior.OnStartMoving += StartMoving;
            behavior.OnStopMoving += StopMoving;
        }
    }

    protected override void OnRemoved()
    {
        foreach (GPEBehavior behavior in _behaviors)
        {
            behavior.OnStartMoving -= StartMoving;
            behavior.OnStopMoving -= StopMoving;
        }
    }

    public void StartMoving() => _animator?.SetBool(_walkParameter, true);

    public void StopMoving() => _animator?.SetBool(_walkParameter, false);

    protected override void OnTriggerBegin(Collider other)
    {
        if (_isDead || !other.CompareTag(GameTags.Player))
        {
            return;
        }
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        Die(other.Transform.Position);
    }

    public void Die(Vector3 playerPos)
    {
        _isDead = true;
        GameManager.HapticManager?.Haptic(HapticTypes.LightImpact);
        GameManager.GameEvents?.EnemyKilled();
        if (_light is not null && _light.IsAlive())
        {
            _light.Enabled = false;
        }
        foreach (ParticleSystem fx in _fxs)
        {
            if (fx.IsAlive())
            {
                fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            }
        }
        if (_animator is not null && _animator.IsAlive())
        {
            _animator.Enabled = false;
        }
        foreach (Animator animator in _additionalAnimator)
        {
            if (animator.IsAlive())
            {
                animator.Enabled = false;
            }
        }
        if (_ragdoll is not null && _ragdoll.IsAlive())
        {
            _ragdoll.EnableRagdoll();
            Vector3 direction = Transform.Position - playerPos + MathEx.Up;
            _ragdoll.AddForceToRagdoll(direction, DeathPower, ForceMode.Impulse);
        }
        Tweens.Kill(SceneObject);
        foreach (GPEBehavior behavior in _behaviors)
        {
            if (behavior.IsAlive())
            {
                behavior.StopBehavior();
            }
        }
        Vector3 center = Transform.Position;
        for (int i = 0; i < CoinsOnDeath; i++)
        {
            // Without a running game (a guard on its own) the ring pays nothing.
            GameManager.Instance?.GainCoin(Transform, CoinRingPoint(center, i, CoinsOnDeath), CoinJumpPower);
        }
    }

    /// <summary>
    /// <paramref name="count"/> points on the horizontal circle of radius 1 around
    /// <paramref name="center"/>, at equal steps, the first on its +x side.
    /// </summary>
    internal static Vector3[] CoinRing(Vector3 center, int count)
    {
        if (count <= 0)
        {
            return Array.Empty<Vector3>();
        }
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = CoinRingPoint(center, i, count);
        }
        return points;
    }

    // One point of the ring, so that a death pays its coins without an array of them.
    private static Vector3 CoinRingPoint(Vector3 center, int i, int count)
    {
        float a = 2f * MathF.PI * i / count;
        return center + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }
}
