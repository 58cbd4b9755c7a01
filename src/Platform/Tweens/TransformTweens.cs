using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Tweens of a transform: position, rotation, scale, jumps, paths, look-at and shakes. Each
/// tween has the transform as its target (its object's destruction ends it silently), reads its
/// start from the transform when its delay ends, and first advances in the next frame. Times are
/// seconds, angles degrees (Euler angles applied Z, X, then Y). Main thread only.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float seconds) =>
        Vector(transform, VectorChannel.Position, TransformVectorTween.AllAxes, to, seconds);

    /// <summary>
    /// Moves to the world point <paramref name="to"/> as <see cref="TweenPosition"/> does, set up by
    /// <paramref name="play"/> (its target is always the transform), with no handle handed back, so
    /// that the engine reuses the tween once it has ended: an element that moves leg after leg all
    /// level long allocates nothing after its first legs.
    /// </summary>
    public static void PlayPosition(this Transform transform, Vector3 to, float seconds, in TweenPlay play) =>
        PlayVector(transform, VectorChannel.Position, TransformVectorTween.AllAxes, to, seconds, play);

    /// <summary>Changes the local y scale only, as <see cref="TweenScaleY"/> does, played as <see cref="PlayPosition"/> is.</summary>
    public static void PlayScaleY(this Transform transform, float to, float seconds, in TweenPlay play) =>
        PlayVector(transform, VectorChannel.LocalScale, TransformVectorTween.AxisY, new Vector3(0f, to, 0f), seconds, play);

    /// <summary>Changes the local scale to <paramref name="to"/> on every axis, as <see cref="TweenScale(Transform, float, float)"/> does, played as <see cref="PlayPosition"/> is.</summary>
    public static void PlayScale(this Transform transform, float to, float seconds, in TweenPlay play) =>
        PlayVector(transform, VectorChannel.LocalScale, TransformVectorTween.AllAxes, new Vector3(to), seconds, play);

    private static void PlayVector(Transform transform, VectorChannel channel, int axes, Vector3 to, float seconds, in TweenPlay play)
    {
        TweenEngine engine = TweensOf(transform);
        TransformVectorTween tween = engine.RentVector();
        tween.Set(transform, channel, axes, to, seconds);
        TweenEngine.Apply(tween, play);
        engine.Add(tween);
    }

    /// <summary>Moves the world x coordinate only.</summary>
    public static Tween TweenPositionX(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.Position, TransformVectorTween.AxisX, new Vector3(to, 0f, 0f), seconds);

    /// <summary>Moves the world y coordinate only.</summary>
    public static Tween TweenPositionY(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.Position, TransformVectorTween.AxisY, new Vector3(0f, to, 0f), seconds);

    /// <summary>Moves the world z coordinate only.</summary>
    public static Tween TweenPositionZ(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.Position, TransformVectorTween.AxisZ, new Vector3(0f, 0f, to), seconds);

    /// <summary>Moves the world z coordinate only, as <see cref="TweenPositionZ"/> does, played as <see cref="PlayPosition"/> is.</summary>
    public static void PlayPositionZ(this Transform transform, float to, float seconds, in TweenPlay play) =>
        PlayVector(transform, VectorChannel.Position, TransformVectorTween.AxisZ, new Vector3(0f, 0f, to), seconds, play);

    /// <summary>Moves the local y coordinate only, as <see cref="TweenLocalPositionY"/> does, played as <see cref="PlayPosition"/> is.</summary>
    public static void PlayLocalPositionY(this Transform transform, float to, float seconds, in TweenPlay play) =>
        PlayVector(transform, VectorChannel.LocalPosition, TransformVectorTween.AxisY, new Vector3(0f, to, 0f), seconds, play);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float seconds) =>
        Vector(transform, VectorChannel.LocalPosition, TransformVectorTween.AllAxes, to, seconds);

    /// <summary>Moves the local x coordinate only.</summary>
    public static Tween TweenLocalPositionX(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalPosition, TransformVectorTween.AxisX, new Vector3(to, 0f, 0f), seconds);

    /// <summary>Moves the local y coordinate only.</summary>
    public static Tween TweenLocalPositionY(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalPosition, TransformVectorTween.AxisY, new Vector3(0f, to, 0f), seconds);

    /// <summary>Moves the local z coordinate only.</summary>
    public static Tween TweenLocalPositionZ(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalPosition, TransformVectorTween.AxisZ, new Vector3(0f, 0f, to), seconds);

    /// <summary>Changes the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float seconds) =>
        Vector(transform, VectorChannel.LocalScale, TransformVectorTween.AllAxes, to, seconds);

    /// <summary>Changes the local scale to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalScale, TransformVectorTween.AllAxes, new Vector3(to), seconds);

    /// <summary>Changes the local x scale only.</summary>
    public static Tween TweenScaleX(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalScale, TransformVectorTween.AxisX, new Vector3(to, 0f, 0f), seconds);

    /// <summary>Changes the local y scale only.</summary>
    public static Tween TweenScaleY(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalScale, TransformVectorTween.AxisY, new Vector3(0f, to, 0f), seconds);

    /// <summary>Changes the local z scale only.</summary>
    public static Tween TweenScaleZ(this Transform transform, float to, float seconds) =>
        Vector(transform, VectorChannel.LocalScale, TransformVectorTween.AxisZ, new Vector3(0f, 0f, to), seconds);

    /// <summary>Turns the world rotation to (or, with <see cref="RotationMode.By"/>, by) Euler angles.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 euler, float seconds, RotationMode mode = RotationMode.Shortest) =>
        Rotation(transform, local: false, euler, seconds, mode);

    /// <summary>
    /// Turns the world rotation to (or, with <see cref="RotationMode.By"/>, by) Euler angles as
    /// <see cref="TweenRotation(Transform, Vector3, float, RotationMode)"/> does, set up by
    /// <paramref name="play"/> (its target is always the transform), with no handle handed back,
    /// so that the engine reuses the tween once it has ended.
    /// </summary>
    public static void PlayRotation(this Transform transform, Vector3 euler, float seconds, RotationMode mode, in TweenPlay play)
    {
        TweenEngine engine = TweensOf(transform);
        RotationTween tween = engine.RentRotation();
        tween.Set(transform, local: false, euler, mode, seconds);
        TweenEngine.Apply(tween, play);
        engine.Add(tween);
    }

    /// <summary>Turns the world rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float seconds)
    {
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new RotationTween(engine, transform, local: false, to, seconds));
    }

    /// <summary>Turns the rotation relative to the parent to (or, with <see cref="RotationMode.By"/>, by) Euler angles.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 euler, float seconds, RotationMode mode = RotationMode.Shortest) =>
        Rotation(transform, local: true, euler, seconds, mode);

    /// <summary>Turns the local rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float seconds)
    {
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new RotationTween(engine, transform, local: true, to, seconds));
    }

    /// <summary>
    /// Moves to the world point <paramref name="to"/> in <paramref name="jumps"/> hops that rise
    /// <paramref name="jumpPower"/> units above the straight line (world up).
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float seconds) =>
        Jump(transform, local: false, to, jumpPower, jumps, seconds);

    /// <summary>
    /// Jumps as <see cref="TweenJump"/> (or <see cref="TweenLocalJump"/> when <paramref name="local"/>)
    /// with no handle handed back, so that the engine reuses the tween once it has ended: an event
    /// answered with jumps (a coin flying out) allocates nothing after the first few. It has the id
    /// <paramref name="id"/>, waits <paramref name="delay"/> seconds and calls <paramref name="landed"/>
    /// with the transform at the end; give a delegate made once, not a capturing lambda.
    /// </summary>
    public static void PlayJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float seconds, Ease ease,
        object? id = null, float delay = 0f, bool local = false, Action<Transform>? landed = null)
    {
        if (jumps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween hops at least once.");
        }
        TweenEngine engine = TweensOf(transform);
        JumpTween tween = engine.RentJump();
        tween.Set(transform, local, to, jumpPower, jumps, seconds, landed);
        tween.SetEase(ease);
        tween.SetId(id);
        tween.SetDelay(delay);
        engine.Add(tween);
    }

    /// <summary>Like <see cref="TweenJump"/> in the parent's space: to a local position, hopping along the parent's up.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float seconds) =>
        Jump(transform, local: true, to, jumpPower, jumps, seconds);

    /// <summary>
    /// Moves through the world <paramref name="points"/> (copied now) at constant speed along
    /// straight segments; see <see cref="PathTween"/> for where it begins and its point callback.
    /// </summary>
    public static PathTween TweenPath(this Transform transform, IReadOnlyList<Vector3> points, float seconds)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new PathTween(engine, transform, points, seconds));
    }

    /// <summary>
    /// Moves through the world <paramref name="points"/> (copied now) as <see cref="TweenPath"/>
    /// does, calling <paramref name="waypoint"/> at each point reached, set up by <paramref name="play"/>
    /// (its target is always the transform), with no handle handed back, so that the engine reuses
    /// the tween and its arrays once it has ended: a guard that walks its round all level long
    /// allocates nothing after the first rounds. Give delegates made once.
    /// </summary>
    public static void PlayPath(this Transform transform, IReadOnlyList<Vector3> points, float seconds, in TweenPlay play, Action<int>? waypoint = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }
        TweenEngine engine = TweensOf(transform);
        PathTween tween = engine.RentPath();
        tween.Set(transform, points, seconds, waypoint);
        TweenEngine.Apply(tween, play);
        engine.Add(tween);
    }

    /// <summary>
    /// Turns the shortest way until the forward faces the world point <paramref name="point"/>
    /// (seen from where the object stands when the tween starts), keeping up towards
    /// <paramref name="up"/> (world up when null).
    /// </summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 point, float seconds, Vector3? up = null)
    {
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new LookAtTween(engine, transform, point, up ?? MathEx.Up, seconds));
    }

    /// <summary>Turns to face <paramref name="point"/> as <see cref="TweenLookAt"/> does (world up), played as <see cref="PlayPosition"/> is.</summary>
    public static void PlayLookAt(this Transform transform, Vector3 point, float seconds, in TweenPlay play)
    {
        TweenEngine engine = TweensOf(transform);
        LookAtTween tween = engine.RentLookAt();
        tween.Set(transform, point, MathEx.Up, seconds);
        TweenEngine.Apply(tween, play);
        engine.Add(tween);
    }

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis and
    /// ends exactly on the rotation it started from. <paramref name="vibrato"/>: swings per
    /// second; <paramref name="randomness"/>: 0 to 180 degrees of departure from a clean back and
    /// forth, drawn from the engine's shared random generator when the tween is made;
    /// <paramref name="fade"/>: the swings shrink to nothing towards the end.
    /// </summary>
    public static Tween ShakeRotation(this Transform transform, float seconds, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fade = true) =>
        ShakeRotation(transform, seconds, new Vector3(strength), vibrato, randomness, fade);

    /// <summary>Shakes the local rotation with a strength of its own per axis (degrees); see the other overload.</summary>
    public static Tween ShakeRotation(this Transform transform, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fade = true)
    {
        CheckShake(vibrato, randomness);
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new ShakeRotationTween(engine, transform, strength, vibrato, Math.Clamp(randomness, 0f, 180f), fade, seconds));
    }

    /// <summary>
    /// Shakes as <see cref="ShakeRotation(Transform, float, float, int, float, bool)"/> does, set up by
    /// <paramref name="play"/> (its target is always the transform), with no handle handed back, so
    /// that the engine reuses the tween and its swings once it has ended: a door that shakes at each
    /// swing allocates nothing after its first shakes.
    /// </summary>
    public static void PlayShakeRotation(this Transform transform, float seconds, float strength, int vibrato, float randomness, bool fade, in TweenPlay play)
    {
        CheckShake(vibrato, randomness);
        TweenEngine engine = TweensOf(transform);
        ShakeRotationTween tween = engine.RentShake();
        tween.Set(transform, new Vector3(strength), vibrato, Math.Clamp(randomness, 0f, 180f), fade, seconds);
        TweenEngine.Apply(tween, play);
        engine.Add(tween);
    }

    private static void CheckShake(int vibrato, float randomness)
    {
        if (vibrato < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato is swings per second, 0 or more.");
        }
        if (!float.IsFinite(randomness))
        {
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "Randomness is degrees, 0 to 180.");
        }
    }

    private static Tween Vector(Transform transform, VectorChannel channel, int axes, Vector3 to, float seconds)
    {
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new TransformVectorTween(engine, transform, channel, axes, to, seconds));
    }

    private static Tween Rotation(Transform transform, bool local, Vector3 euler, float seconds, RotationMode mode)
    {
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new RotationTween(engine, transform, local, euler, mode, seconds));
    }

    private static Tween Jump(Transform transform, bool local, Vector3 to, float jumpPower, int jumps, float seconds)
    {
        if (jumps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween hops at least once.");
        }
        TweenEngine engine = TweensOf(transform);
        return engine.Add(new JumpTween(engine, transform, local, to, jumpPower, jumps, seconds));
    }

    private static TweenEngine TweensOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Engine.Tweens;
    }
}
