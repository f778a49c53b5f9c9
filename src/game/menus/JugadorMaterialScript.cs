/*
 * Loads the material for the stored country's kit once, in Start, and puts it on the BodyMaterials
 * beside it.
 */
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Dresses its player model in the equipped kit when the scene starts.</summary>
public class JugadorMaterialScript : Component
{
    protected override void Start()
    {
        var body = GetComponent<BodyMaterials>();
        if (body == null) return;
        string pais = Prefs.GetString(ProgressKeys.Pais, ProgressKeys.PaisDefault);
        var kit = Resources.Load<Material>(ShopController.KitPath(pais));
        var slots = body.SharedMaterials;
        // Grows a shorter array so slots 0 to 3 exist; Resize then makes a new array, hence the
        // assignment back below.
        if (slots.Length < 4) Array.Resize(ref slots, 4);
        for (int s = 0; s < 4; s++) slots[s] = kit;
        body.SharedMaterials = slots;
    }
}
