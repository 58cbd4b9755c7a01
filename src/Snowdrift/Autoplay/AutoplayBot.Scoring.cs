using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Autoplay;

// How the bot weighs the headings it could take and the snow it could swerve to.
public sealed partial class AutoplayBot
{
    // The guard the bot heads for this frame, if one is safe to reach.
    private Enemy? _target;

    private Vector3 ChooseHeading(Engine engine, PlayerController player)
    {
        Vector3 position = player.Transform.Position;
        Vector3 goal = GameManager.LevelManger?.FinishLine?.Position ?? (position + (Vector3.UnitZ * 10f));
        Vector3 toGoal = goal - position;
        toGoal.Y = 0f;
        float baseAngle = toGoal.LengthSquared() > 1e-6f ? MathF.Atan2(toGoal.X, toGoal.Z) : 0f;
        MeltingManager? melting = player.MeltingManager;
        float size = player.SizeValue;
        _target = _skill == BotSkill.Straight ? null : SafeEnemy(engine, melting, position, size, player.Speed);

        float bestScore = float.NegativeInfinity;
        Vector3 best = _heading;
        for (int i = 0; i < HeadingCount; i++)
        {
            float offset = (i - (HeadingCount / 2)) * HeadingStep;
            float angle = baseAngle + (offset * MathF.PI / 180f);
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            float score = Score(engine, melting, position, direction, size, offset);
            if (score > bestScore)
            {
                bestScore = score;
                best = direction;
            }
        }
        return best;
    }

    private float Score(Engine engine, MeltingManager? melting, Vector3 position, Vector3 direction, float size, float offsetDegrees)
    {
        float score = MathF.Cos(offsetDegrees * MathF.PI / 180f) + (_lateralBias * offsetDegrees / 90f);
        if (_detourFrames > 0)
        {
            score += 2f * _detourSide * direction.X;
        }
        // A little stickiness: the heading does not flip between two equal choices every frame.
        score += 0.15f * Vector3.Dot(direction, _heading);
        WalkableSurface? surface = (engine.Navigation as NavigationSystem)?.Surface;
        for (float t = SampleStep; t <= _lookAhead; t += SampleStep)
        {
            Vector3 q = position + (direction * t);
            float nearness = 1f - (t / (_lookAhead + SampleStep));
            if (surface is not null && !surface.Contains(q, WallMargin))
            {
                // A wall, a lane's end or a carved barrier: nothing beyond it along this heading counts.
                score -= 2f * (0.5f + nearness);
                break;
            }
            if (melting is not null && SeesLight(t) && IsLit(melting, q))
            {
                // A casual player weighs the light against the way ahead and often keeps going.
                score -= (_skill == BotSkill.Casual ? 0.8f : 3f) * (0.5f + nearness);
            }
            foreach (BlockingObstacle barrier in _barriers)
            {
                if (barrier.IsAlive() && !barrier.IsOpen && size < barrier.RequiredSize + 0.05f && Blocks(barrier, q))
                {
                    score -= 4f * (0.5f + nearness);
                }
            }
        }
        if (melting is not null && size < melting.MaxSizeValue && _skill != BotSkill.Straight)
        {
            score += _snowGreed * Attraction(position, direction, _pickups, 1.2f, 0.25f, 1.5f);
        }
        if (_target is not null)
        {
            Vector3 to = _target.Transform.Position - position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f)
            {
                score += 0.8f * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(to), direction));
            }
        }
        return score;
    }

    // The careful player sees every pool of light along the way; the casual one only the light it
    // is about to step into; the straight runner none.
    private bool SeesLight(float distance) => _skill switch
    {
        BotSkill.Careful => true,
        BotSkill.Casual => distance <= CasualLightSight,
        _ => false,
    };

    private float Attraction(Vector3 position, Vector3 direction, List<Transform> targets, float width, float each, float cap)
    {
        float sum = 0f;
        foreach (Transform target in targets)
        {
            if (!target.IsAlive() || !target.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 to = target.Position - position;
            to.Y = 0f;
            float along = Vector3.Dot(to, direction);
            if (along <= 0f || along > _lookAhead + 2f)
            {
                continue;
            }
            float lateral = (to - (direction * along)).Length();
            if (lateral < width)
            {
                sum += each * (1f - (lateral / width));
                if (sum >= cap)
                {
                    return cap;
                }
            }
        }
        return sum;
    }

    // A guard is worth running into when the way there costs less size than the character can
    // spare and no other lamp lights its spot.
    private Enemy? SafeEnemy(Engine engine, MeltingManager? melting, Vector3 position, float size, float speed)
    {
        if (melting is null)
        {
            return null;
        }
        Enemy? best = null;
        float bestDistance = _lookAhead + 3f;
        foreach (Enemy enemy in _enemies)
        {
            if (!enemy.IsAlive() || enemy.IsDead || !enemy.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 to = enemy.Transform.Position - position;
            to.Y = 0f;
            float distance = to.Length();
            if (distance > bestDistance || to.Z < -0.5f)
            {
                continue;
            }
            float seconds = speed > 0f ? distance / speed : 10f;
            if (size - (melting.CurrentMeltingSpeed * seconds) < melting.DeathSizeValue + 0.3f)
            {
                continue;
            }
            if (IsLit(melting, enemy.Transform.Position, enemy))
            {
                continue;
            }
            best = enemy;
            bestDistance = distance;
        }
        return best;
    }

    private float SwerveTarget(PlayerController player, Vector3 position)
    {
        MeltingManager? melting = player.MeltingManager;
        float best = position.X;
        float bestCost = float.PositiveInfinity;
        if (melting is null)
        {
            return best;
        }
        foreach (Transform pickup in _pickups)
        {
            if (!pickup.IsAlive() || !pickup.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 p = pickup.Position;
            float dz = p.Z - position.Z;
            if (dz < 0.5f || dz > 14f)
            {
                continue;
            }
            float dx = MathF.Abs(p.X - position.X);
            // Reachable: at 8 units per second the character covers dz in dz / 8 s, and the
            // bot moves it sideways by at most 0.25 a frame.
            if (dx > (dz / player.EndLevelSpeed * 60f * 0.25f) + 0.5f)
            {
                continue;
            }
            float cost = (dx * 0.4f) + (dz * 0.1f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = p.X;
            }
        }
        return best;
    }
}
