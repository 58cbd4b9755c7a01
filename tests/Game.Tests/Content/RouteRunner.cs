using System.Globalization;
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;

namespace Snowdrift.Tests.Game.Content;

/// <summary>A scripted runner for the shipped levels: follows (z, x) waypoints and reports how the run went.</summary>
internal static class RouteRunner
{
    public sealed record Run(bool Won, float? MeltedAt, float MinSize, float EndSize, string Melting)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"won {Won}, melted at z {MeltedAt?.ToString("0.0", CultureInfo.InvariantCulture) ?? "-"}, smallest size {MinSize:0.00}, size at the finish {EndSize:0.00}; in light at {Melting}");
    }

    /// <summary>
    /// Plays the built level from the menu: steers towards the first waypoint still ahead (more
    /// than 0.3 units), then straight on, until the end screen.
    /// </summary>
    /// <summary>
    /// Lays the pickups of every snow patch of the placed level that has none yet, as baking the
    /// level file does, so that a run eats what a player would find. Returns how many were laid.
    /// </summary>
    public static int LayMissingPickups(ShippedGame game)
    {
        int laid = 0;
        foreach (SnowPickupGenerator patch in game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<SnowPickupGenerator>())
        {
            if (patch.Transform.ChildCount == 0)
            {
                patch.GeneratePickupsNow();
                laid += patch.Transform.ChildCount;
            }
        }
        return laid;
    }

    public static Run Play(ShippedGame game, IReadOnlyList<(double Z, double X)> route, Action? everyFrame = null, double maxSeconds = 120)
    {
        var melting = new List<string>();
        float minSize = float.MaxValue;
        float endSize = 0f;
        float? meltedAt = null;
        float last = game.Player.SizeValue;
        Vector2 Heading()
        {
            Vector3 p = game.Player.Transform.Position;
            float size = game.Player.SizeValue;
            if (game.Step == GameStep.InGame)
            {
                if (size < last - 1e-5f && melting.Count < 24)
                {
                    melting.Add(string.Create(CultureInfo.InvariantCulture, $"({p.Z:0.0},{p.X:0.0})"));
                }
                minSize = MathF.Min(minSize, size);
                endSize = size;
                meltedAt = p.Z;
            }
            last = size;
            everyFrame?.Invoke();
            foreach ((double z, double x) in route)
            {
                if (z > p.Z + 0.3)
                {
                    return Vector2.Normalize(new Vector2((float)x - p.X, (float)z - p.Z));
                }
            }
            return new Vector2(0f, 1f);
        }
        game.RunWhile(() => game.Step is GameStep.Menu or GameStep.InGame, Heading, maxSeconds);
        bool lost = game.Step == GameStep.EndScreen;
        game.Host.StepUntil(() => game.Step == GameStep.EndScreen, 60 * 40, ShippedGame.Frame);
        bool won = !lost && GameManager.UIManager!.WinWindow!.VisibilityStatus is not WindowVisibilityStatus.Closed;
        return new Run(won, lost ? meltedAt : null, minSize, endSize, string.Join(" ", melting.Where((_, i) => i % 3 == 0)));
    }
}
