using TopBins.Game.Content;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="ContentPart.Build"/> made: the sound player (the run's first, or this scene's passing copy).</summary>
public sealed record ContentParts(AudioManager Audio);

/// <summary>The named content a pitch scene asks for (kits, markers, sprites, obstacle templates) and the sound player.</summary>
public static class ContentPart
{
    public static ContentParts Build()
    {
        GameContent.RegisterAll();
        HudSprites.RegisterAll();
        ObstacleTemplates.RegisterAll();
        return new ContentParts(AudioManager.Create());
    }
}
