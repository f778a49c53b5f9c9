using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// Registers everything the game asks for by name: kit and shirt-number textures, the hit-marker
/// templates, the shared textures and materials, and the shop's kit materials. Calling it again
/// registers the same objects again, so it is safe at every boot and in every test.
/// </summary>
public static class GameContent
{
    /// <summary>The shop's kit names and the country each one dresses in.</summary>
    public static readonly IReadOnlyList<(string name, Country country)> ShopKits = new[]
    {
        ("Rusia", Country.Russia), ("Alemania", Country.Germany), ("Argentina", Country.Argentina),
        ("Brasil", Country.Brazil), ("Corea", Country.Korea), ("Espana", Country.Spain),
        ("Francia", Country.France), ("Inglaterra", Country.England), ("Japon", Country.Japan),
        ("Mejico", Country.Mexico), ("Portugal", Country.Portugal),
    };

    private static readonly Lazy<Material[]> ShopMaterials = new(() =>
        ShopKits.Select(k => new Material(Shader.Diffuse, "Paises/" + k.name + "/cuerpo") { MainTexture = BodyKitTextures.For(k.country) }).ToArray());

    public static void RegisterAll()
    {
        KitTextures.RegisterAll();
        MarkerTemplates.RegisterAll();

        Resources.Register("Textures/Grass", ContentTextures.Grass);
        Resources.Register("Textures/Net", ContentTextures.Net);
        Resources.Register("Textures/Ball", ContentTextures.Ball);
        Resources.Register("Textures/Crowd", ContentTextures.Crowd);
        Resources.Register("Textures/Boards", ContentTextures.Boards);

        Resources.Register("Materials/Grass", ContentMaterials.Grass);
        Resources.Register("Materials/Line", ContentMaterials.Line);
        Resources.Register("Materials/GoalFrame", ContentMaterials.GoalFrame);
        Resources.Register("Materials/Ball", ContentMaterials.Ball);
        Resources.Register("Materials/Trail", ContentMaterials.Trail);

        var shop = ShopMaterials.Value;
        for (int i = 0; i < shop.Length; i++) Resources.Register(shop[i].Name, shop[i]);
    }
}
