using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="WallPart.Build"/> made.</summary>
public sealed record WallParts(Wall Wall, IReadOnlyList<FigureObjects> Defenders);

/// <summary>The defensive wall: its pool of six defenders (tag "Wall"), placed by <see cref="Wall"/> relative to the ball.</summary>
public static class WallPart
{
    public const int Defenders = 6;

    public static WallParts Build(GoalObjects goal)
    {
        var wallObject = new GameObject(ObjectNames.Wall);
        var wall = wallObject.AddComponent<Wall>();
        wall._poleLeft = goal.PoleLeft.Transform;
        wall._poleRight = goal.PoleRight.Transform;
        var defenders = new List<FigureObjects>();
        for (int i = 0; i < Defenders; i++)
        {
            var defender = FigureContent.Build(new FigureOptions
            {
                Name = ObjectNames.WallDefenderPrefix + i,
                Role = FigureRole.Defender,
                Country = Country.Italy,
                Number = 2 + i,
                Skin = (SkinTone)(i % 6),
                Tag = Tags.Wall,
            }, wallObject.Transform);
            defender.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            ObstacleTemplates.AddDefenderBody(defender);
            // Only the hips carry the body that blocks; the other bones are for show.
            FigureAnimations.AddAnimator(defender.Root, FigureAnimations.Defender()).PoseIsForShow = true;
            wall._bodiesEditor.Add(defender.Root);
            defenders.Add(defender);
        }
        wall._renderers = defenders.Select(d => (Renderer)d.KitRenderer).ToArray();
        return new WallParts(wall, defenders);
    }
}
