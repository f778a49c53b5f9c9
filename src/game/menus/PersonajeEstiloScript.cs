using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Applies the stored character style when the scene starts: the skin and outfit materials by
/// "skinActual" and "ropaActual", and one of four hair styles by "hairActual".
/// </summary>
public class PersonajeEstiloScript : Component
{
    public GameObject? pelo1;
    public GameObject? pelo2;
    public GameObject? pelo3;
    public GameObject? pelo4;
    public GameObject? Skin;
    public GameObject? Camiseta;
    public Material[] skinMaterials = Array.Empty<Material>();
    public Material[] ropaMaterials = Array.Empty<Material>();

    protected override void Start()
    {
        pelo1?.SetActive(false);
        pelo2?.SetActive(false);
        pelo3?.SetActive(false);
        pelo4?.SetActive(false);
        int skin = Prefs.GetInt(ProgressKeys.SkinActual, ProgressKeys.SkinActualDefault);
        int hair = Prefs.GetInt(ProgressKeys.HairActual, ProgressKeys.HairActualDefault);
        int ropa = Prefs.GetInt(ProgressKeys.RopaActual, ProgressKeys.RopaActualDefault);
        // A stored index past the lists keeps the scene's own material.
        if (skin >= 0 && skin < skinMaterials.Length) BodyMaterials.SetFirst(Skin, skinMaterials[skin]);
        if (ropa >= 0 && ropa < ropaMaterials.Length) BodyMaterials.SetFirst(Camiseta, ropaMaterials[ropa]);
        var shown = hair switch
        {
            0 => pelo1,
            2 => pelo2,
            3 => pelo3,
            4 => pelo4,
            _ => null,
        };
        shown?.SetActive(true);
    }
}
