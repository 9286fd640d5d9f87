using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The nearest obstacle still standing ahead of a hero in its lane: what the automatic player plays against and
/// what the first level's hint names. Allocates nothing.
/// </summary>
public static class ObstaclesAhead
{
    /// <summary>
    /// The nearest obstacle still in the way at or ahead of <paramref name="hero"/> and within
    /// <paramref name="laneHalfWidth"/> of it sideways, and how far ahead it stands (infinite, with the kind
    /// <see cref="ObstacleKind.Crowd"/>, when there is none).
    /// </summary>
    public static (ObstacleKind Kind, float Distance) Next(LevelLayout layout, Vector3 hero, int obstacleMask, float laneHalfWidth)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var data = layout.data;
        var places = layout.obstacles;
        var best = (Kind: ObstacleKind.Crowd, Distance: float.PositiveInfinity);
        if (data is null)
        {
            return best;
        }

        // Where a place stands is one read; whether it still stands walks its parts, so only a place that
        // would be the nearest so far is walked.
        for (var i = 0; i < places.Count && i < data.Obstacles.Count; i++)
        {
            var place = places[i];
            if (!place.IsAlive() || !PowerMatchups.InTheWay(data.Obstacles[i].Kind))
            {
                continue;
            }

            var at = place.Position;
            var ahead = at.Z - hero.Z;
            if (ahead >= 0f && ahead < best.Distance && MathF.Abs(at.X - hero.X) <= laneHalfWidth && Standing(place, obstacleMask))
            {
                best = (data.Obstacles[i].Kind, ahead);
            }
        }

        return best;
    }

    /// <summary>
    /// Whether anything of an obstacle place is still detectable: the place itself or a part under it that is
    /// active on an obstacle layer (broken and fallen pieces move to layer 0 or are hidden).
    /// </summary>
    private static bool Standing(Transform place, int obstacleMask)
    {
        var go = place.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return false;
        }

        if ((obstacleMask & (1 << go.Layer)) != 0)
        {
            return true;
        }

        for (var i = 0; i < place.ChildCount; i++)
        {
            if (Standing(place.GetChild(i), obstacleMask))
            {
                return true;
            }
        }

        return false;
    }
}
