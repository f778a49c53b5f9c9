using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// Registers everything the game asks for by name: kit and shirt-number textures, the hit-marker
/// templates, the shared textures and materials, and the shop's kit materials. Calling it again
/// registers the same objects again, so it is safe at every boot and in every test.
/// </summary>
public static class GameContent
{
    private static readonly Lazy<Material[]> ShopMaterials = new(() =>
        ShopKits.All.Select(k => new Material(Shader.Diffuse, ResourcePaths.Cuerpo(k.name)) { MainTexture = BodyKitTextures.For(k.country) }).ToArray());

    public static void RegisterAll()
    {
        KitTextures.RegisterAll();
        MenuSprites.RegisterAll();
        MarkerTemplates.RegisterAll();

        Resources.Register(ResourcePaths.GrassTexture, ContentTextures.Grass);
        Resources.Register(ResourcePaths.NetTexture, ContentTextures.Net);
        Resources.Register(ResourcePaths.BallTexture, ContentTextures.Ball);
        Resources.Register(ResourcePaths.CrowdTexture, ContentTextures.Crowd);
        Resources.Register(ResourcePaths.BoardsTexture, ContentTextures.Boards);

        Resources.Register(ResourcePaths.GrassMaterial, ContentMaterials.Grass);
        Resources.Register(ResourcePaths.LineMaterial, ContentMaterials.Line);
        Resources.Register(ResourcePaths.GoalFrameMaterial, ContentMaterials.GoalFrame);
        Resources.Register(ResourcePaths.BallMaterial, ContentMaterials.Ball);
        Resources.Register(ResourcePaths.TrailMaterial, ContentMaterials.Trail);

        var shop = ShopMaterials.Value;
        for (int i = 0; i < shop.Length; i++) Resources.Register(shop[i].Name, shop[i]);
    }
}
