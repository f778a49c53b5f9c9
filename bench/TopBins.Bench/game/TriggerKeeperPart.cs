using System.Numerics;
using TopBins.Game;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>What <see cref="TriggerKeeperPart.Build"/> made.</summary>
public sealed record TriggerKeeperParts(FigureObjects Figure, Animator Animator, GameObject Triggers);

/// <summary>
/// The trigger-volume goalkeeper the game carried before the predictive one, kept for the benchmark
/// that compares the two: a figure on the goal line with five bodies on its bones, and the five
/// volumes some 5 m out whose tags name the dive the kick's <see cref="Shoot"/> plays on its animator.
/// </summary>
public static class TriggerKeeperPart
{
    public static TriggerKeeperParts Build()
    {
        var keeper = FigureContent.Build(new FigureOptions
        {
            Name = ObjectNames.Goalkeeper,
            Role = FigureRole.Goalkeeper,
            Country = Country.Germany,
            Number = 1,
            Skin = SkinTone.Medium,
            Tag = Tags.Player,
        });
        keeper.Root.Transform.Position = new Vector3(0f, 0f, -0.5f);
        keeper.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        // Five bodies on the bones, so the saving parts move with the dive: the trunk with the
        // head, and each arm and leg from its upper bone to the hand or foot.
        AddBody(keeper, FigureContent.Spine, new Vector3(0.5f, 0.95f, 0.32f), new Vector3(0f, 0.3f, 0f));
        foreach (string arm in new[] { FigureContent.UpperArmL, FigureContent.UpperArmR }) AddBody(keeper, arm, new Vector3(0.2f, 0.78f, 0.2f), new Vector3(0f, -0.36f, 0f));
        foreach (string leg in new[] { FigureContent.UpperLegL, FigureContent.UpperLegR }) AddBody(keeper, leg, new Vector3(0.2f, 0.9f, 0.2f), new Vector3(0f, -0.42f, 0f));
        var animator = FigureAnimations.AddAnimator(keeper.Root, FigureAnimations.Goalkeeper());
        return new TriggerKeeperParts(keeper, animator, BuildTriggers());
    }

    private static void AddBody(FigureObjects keeper, string bone, Vector3 size, Vector3 center)
    {
        var part = new GameObject("Cuerpo_" + bone, keeper.Bone(bone)) { Tag = Tags.Player };
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.Bounciness = 0.35f;
    }

    // Each volume: the dive it starts, and its span across (x) and up (y). The ball's side and
    // height where it crosses them pick the dive.
    private static readonly (string dive, float x0, float x1, float y0, float y1)[] Volumes =
    {
        (Tags.LeftDown, -8f, -0.9f, 0f, 1.25f),
        (Tags.LeftUp, -8f, -0.9f, 1.25f, 4f),
        (Tags.RightDown, 0.9f, 8f, 0f, 1.25f),
        (Tags.RightUp, 0.9f, 8f, 1.25f, 4f),
        (Tags.Up, -0.9f, 0.9f, 1.25f, 4f),
    };

    private static GameObject BuildTriggers()
    {
        var triggers = new GameObject(ObjectNames.GoalkeeperTriggers);
        foreach (var (dive, x0, x1, y0, y1) in Volumes)
        {
            var volume = new GameObject(dive, triggers.Transform) { Tag = dive };
            volume.Transform.Position = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, -5.5f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(x1 - x0, y1 - y0, 1.5f);
            box.IsTrigger = true;
        }
        return triggers;
    }
}
