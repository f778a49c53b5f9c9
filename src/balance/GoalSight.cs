using System.Numerics;
using TopBins.Game;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Balance;

/// <summary>A rectangle of the goal mouth, in metres: x across (−x at the left), y up from the ground.</summary>
public readonly record struct MouthRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Overlaps(float x, float y, float half) => x + half > MinX && x - half < MaxX && y + half > MinY && y - half < MaxY;
    public bool Contains(float x, float y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;
}

/// <summary>A defender of the wall as the kicker sees it: where it stands on the ground, how wide and how tall it is.</summary>
public readonly record struct Defender(float X, float Z, float Radius, float Top);

/// <summary>What covers the goal mouth in front of the line: a canvas panel or a board.</summary>
public enum Cover { Canvas, Boards }

/// <summary>
/// The free kick as a player sees it before swiping: the parts of the goal mouth the canvas and
/// the boards cover, the defenders of the wall and where the keeper stands. Read from the scene
/// (the obstacles' own colliders), so it follows whatever the level built.
/// </summary>
public sealed record GoalSight(IReadOnlyList<(MouthRect rect, Cover cover)> Covered, IReadOnlyList<Defender> Defenders, float KeeperX)
{
    public static readonly GoalSight Empty = new(Array.Empty<(MouthRect, Cover)>(), Array.Empty<Defender>(), 0f);

    /// <summary>How far the sheet and the boards stand in front of the goal line.</summary>
    public const float CoverZ = ObstacleTemplates.GoalMouthZ;

    public static GoalSight Read()
    {
        var covered = new List<(MouthRect, Cover)>();
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Obstacle))
        {
            if (go.Name is ObjectNames.PoleLeft or ObjectNames.PoleRight or ObjectNames.PoleTop) continue;
            var box = go.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            Bounds b = box.Bounds;
            // Only what stands in the goal mouth; the canvas panels are the sheet's, anything else there a board.
            if (MathF.Abs(b.Center.Z - CoverZ) > 0.5f) continue;
            var cover = go.Name.StartsWith(CanvasPanelPrefix, StringComparison.Ordinal) ? Cover.Canvas : Cover.Boards;
            covered.Add((new MouthRect(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y), cover));
        }
        var defenders = new List<Defender>();
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Wall))
        {
            var capsule = go.GetComponent<CapsuleCollider>();
            if (capsule == null || !capsule.Enabled) continue;
            Bounds b = capsule.Bounds;
            defenders.Add(new Defender(b.Center.X, b.Center.Z, capsule.Radius, b.Max.Y));
        }
        // A stable order, whatever order the scene hands them in.
        covered.Sort((a, b) => (a.Item1.MinX, a.Item1.MinY).CompareTo((b.Item1.MinX, b.Item1.MinY)));
        defenders.Sort((a, b) => (a.X, a.Z).CompareTo((b.X, b.Z)));
        float keeperX = GoalKeeper.share is { } keeper && keeper.GameObject.ActiveInHierarchy ? keeper.Transform.Position.X : float.NaN;
        return new GoalSight(covered, defenders, keeperX);
    }

    /// <summary>The canvas sheet's panels are named by their slot.</summary>
    public const string CanvasPanelPrefix = "Lona_";

    /// <summary>True when a ball centred at (x, y) on the cover's plane touches nothing that covers the mouth.</summary>
    public bool IsOpen(float x, float y, float half)
    {
        foreach (var (rect, _) in Covered)
            if (rect.Overlaps(x, y, half)) return false;
        return true;
    }

    /// <summary>True when a point of the mouth lies on a canvas panel.</summary>
    public bool OnCanvas(float x, float y)
    {
        foreach (var (rect, cover) in Covered)
            if (cover == Cover.Canvas && rect.Contains(x, y)) return true;
        return false;
    }

    /// <summary>The scoring area a ball centre crossing the line at (x, y) counts for, as the goal decides it: top, then the sides, then the corners.</summary>
    public static Area AreaAt(float x, float y)
    {
        float ax = MathF.Abs(x);
        bool high = y >= GoalContent.StripLowY;
        if (high && ax <= GoalContent.TopStripHalfWidth) return Area.Top;
        if (!high && ax >= GoalContent.SideStripInnerX) return x < 0f ? Area.Left : Area.Right;
        if (high) return x < 0f ? Area.CornerLeft : Area.CornerRight;
        return Area.Normal;
    }
}
