using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Outlines the kit card being looked at while it is not owned (the buy button is up), so the
/// player sees which kit the models wear and BUY would take.
/// </summary>
public class ShopPreview : Component
{
    public ShopController? shop;
    public GameObject?[] outlines = Array.Empty<GameObject?>();

    protected override void LateUpdate()
    {
        if (shop == null) return;
        bool previewing = shop.comprar != null && shop.comprar.ActiveSelf;
        for (int i = 0; i < outlines.Length; i++)
        {
            var outline = outlines[i];
            bool shown = previewing && i == shop.itemTemporal;
            if (outline != null && outline.ActiveSelf != shown) outline.SetActive(shown);
        }
    }
}
