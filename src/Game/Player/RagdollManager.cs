/*
 * Gathers the physics bodies of a rig when the component is created and pairs each with the
 * collider on its own object, by index. Both switches go through SetRagdoll, which relies on that
 * pairing, so creation must come first. DoReset writes only local poses and leaves the kinematic
 * and collider state as it was.
 */
using System.Numerics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

/// <summary>
/// Turns a rig into a ragdoll on demand: off, its parts are kinematic bodies that follow the
/// animation with their colliders off; on, they are free bodies with colliders that can be pushed.
/// </summary>
public sealed class RagdollManager : Component
{
    private PhysicsBody[] _ragdollRbs = Array.Empty<PhysicsBody>();
    private Collider?[] _colliders = Array.Empty<Collider?>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _rotations = Array.Empty<Vector3>();

    public IReadOnlyList<PhysicsBody> Bodies => _ragdollRbs;

    protected override void OnCreated()
    {
        // The hierarchy is searched only when no bodies are set yet.
        if (_ragdollRbs.Length == 0)
        {
            _ragdollRbs = GetComponentsInChildren<PhysicsBody>();
        }
        // A body without a collider keeps a null slot, so both arrays stay aligned.
        _colliders = new Collider?[_ragdollRbs.Length];
        for (int i = 0; i < _ragdollRbs.Length; i++)
        {
            Collider? collider = _ragdollRbs[i].GetComponent<Collider>();
            _colliders[i] = collider;
            if (collider is not null)
            {
                collider.Enabled = false;
            }
        }
        DisableRagdoll();
    }

    public void DisableRagdoll() => SetRagdoll(false);

    public void EnableRagdoll() => SetRagdoll(true);

    /// <summary>
    /// Each body gets the full force, not a share. The direction is not normalised: length 2 with
    /// power 5 applies 10.
    /// </summary>
    public void AddForceToRagdoll(Vector3 direction, float power, ForceMode forceMode)
    {
        foreach (PhysicsBody body in _ragdollRbs)
        {
            body.AddForce(direction * power, forceMode);
        }
    }

    public void DoReset()
    {
        // Checked before the loop, so a mismatch throws with no part moved.
        if (_positions.Length < _ragdollRbs.Length || _rotations.Length < _ragdollRbs.Length)
        {
            throw new InvalidOperationException(
                $"RagdollManager on '{Name}' has {_ragdollRbs.Length} bodies but {_positions.Length} rest positions and {_rotations.Length} rest angles.");
        }
        for (int i = 0; i < _ragdollRbs.Length; i++)
        {
            Transform part = _ragdollRbs[i].Transform;
            part.LocalPosition = _positions[i];
            part.LocalEulerAngles = _rotations[i];
        }
    }

    private void SetRagdoll(bool on)
    {
        for (int i = 0; i < _ragdollRbs.Length; i++)
        {
            _ragdollRbs[i].IsKinematic = !on;
            if (_colliders[i] is { } collider)
            {
                collider.Enabled = on;
            }
        }
    }
}
