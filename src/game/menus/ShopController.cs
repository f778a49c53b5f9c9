using System.Globalization;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The kit shop: eleven national kits, the first owned from the start and the others 800 coins
/// each, previewed on the three player models, bought with coins and equipped (stored under
/// "pais"). The three models are listed with their prices and ownership; they are not for sale.
/// The back button or the back key returns to the level menu.
/// </summary>
public class ShopController : Component
{
    public const int KitPrice = 800;
    public const int ModelPrice = 2000;

    /// <summary>Child of a kit or model button that marks it as worn.</summary>
    public const int MarkerChild = 1;

    public int numEquipaciones = ShopKits.All.Count;
    public int numJugadores = 3;
    public string[] nombrePaises = ShopKits.All.Select(k => k.name).ToArray();

    public int[] arrayPreciosRopa = Array.Empty<int>();
    public int[] arrayPreciosJugador = Array.Empty<int>();
    public int[] arrayOfRopa = Array.Empty<int>();
    public int[] arrayOfJugador = Array.Empty<int>();
    public int monedasTotales;
    public string paisActual = "";
    public int jugadorActual;
    public int itemTemporal;

    public Button?[] buttonsRopa = Array.Empty<Button?>();
    public Button?[] buttonsJugador = Array.Empty<Button?>();
    public Text?[] preciosRopa = Array.Empty<Text?>();
    public Text?[] preciosJugador = Array.Empty<Text?>();
    public Text? monedasTotalesText;
    public GameObject? comprar;

    /// <summary>The line under the buy button: the price, or why the last purchase was refused.</summary>
    public Text? avisoCompra;
    public GameObject? Dorvan;
    public GameObject? Pelkor;
    public GameObject? Tusmer;

    public static string KitPath(string country) => ResourcePaths.Cuerpo(country);

    protected override void Start()
    {
        if (Prefs.GetInt(ProgressKeys.Volume, ProgressKeys.VolumeDefault) == 0) AudioListener.Volume = 0f;
        comprar?.SetActive(false);
        monedasTotales = Prefs.GetInt(ProgressKeys.MonedasTotales, ProgressKeys.MonedasTotalesDefault);
        actualizaMonedas();
        jugadorActual = Prefs.GetInt(ProgressKeys.Jugador, ProgressKeys.JugadorDefault);
        paisActual = Prefs.GetString(ProgressKeys.Pais, ProgressKeys.PaisDefault);
        arrayOfRopa = ProgressStore.GetIntArray(ProgressKeys.EquipacionArray);
        arrayOfJugador = ProgressStore.GetIntArray(ProgressKeys.JugadorArray);
        setPrecios();
        if (arrayOfRopa.Length == 0)
        {
            ProgressStore.SetIntArray(ProgressKeys.EquipacionArray, FirstOwned(numEquipaciones));
            arrayOfRopa = ProgressStore.GetIntArray(ProgressKeys.EquipacionArray);
        }
        if (arrayOfJugador.Length == 0)
        {
            ProgressStore.SetIntArray(ProgressKeys.JugadorArray, FirstOwned(numJugadores));
            arrayOfJugador = ProgressStore.GetIntArray(ProgressKeys.JugadorArray);
        }
        // A record shorter than the lists (written by another build, or damaged) keeps what it owns;
        // the items it does not reach count as not owned, so they can still be bought.
        arrayOfRopa = Completo(arrayOfRopa, numEquipaciones, ProgressKeys.EquipacionArray);
        arrayOfJugador = Completo(arrayOfJugador, numJugadores, ProgressKeys.JugadorArray);
        compruebaArrays();
        compruebaEquipado();
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.Escape)) SceneManager.LoadScene(SceneNames.MenuNiveles);
    }

    private static int[] Completo(int[] owned, int length, string key)
    {
        if (owned.Length >= length) return owned;
        Log.Error($"The stored \"{key}\" holds {owned.Length} of {length} items; the rest count as not owned.");
        var padded = new int[length];
        owned.CopyTo(padded, 0);
        return padded;
    }

    private static int[] FirstOwned(int length)
    {
        var owned = new int[Math.Max(1, length)];
        owned[0] = 1;
        return owned;
    }

    /// <summary>Stores the balance and shows it.</summary>
    public void actualizaMonedas()
    {
        Prefs.SetInt(ProgressKeys.MonedasTotales, monedasTotales);
        if (monedasTotalesText != null) monedasTotalesText.Value = monedasTotales.ToString(CultureInfo.InvariantCulture);
    }

    public void setPrecios()
    {
        arrayPreciosRopa = Enumerable.Repeat(KitPrice, numEquipaciones).ToArray();
        arrayPreciosJugador = Enumerable.Repeat(ModelPrice, numJugadores).ToArray();
        for (int i = 0; i < Math.Min(arrayPreciosJugador.Length, preciosJugador.Length); i++)
            if (preciosJugador[i] is { } label) label.Value = arrayPreciosJugador[i].ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Math.Min(arrayPreciosRopa.Length, preciosRopa.Length); i++)
            if (preciosRopa[i] is { } label) label.Value = arrayPreciosRopa[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Owned kits and models lose their price and show at full opacity.</summary>
    public void compruebaArrays()
    {
        ShowOwned(arrayOfRopa, preciosRopa, buttonsRopa);
        ShowOwned(arrayOfJugador, preciosJugador, buttonsJugador);
    }

    private static void ShowOwned(int[] owned, Text?[] prices, Button?[] buttons)
    {
        for (int i = 0; i < owned.Length; i++)
        {
            if (owned[i] == 0) continue;
            if (i < prices.Length) prices[i]?.GameObject.SetActive(false);
            if (i < buttons.Length && buttons[i]?.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(1f);
        }
    }

    /// <summary>Marks the worn model and kit and dresses the models in that kit.</summary>
    public void compruebaEquipado()
    {
        foreach (var b in buttonsJugador) ShowMarker(b, false);
        foreach (var b in buttonsRopa) ShowMarker(b, false);
        jugadorActual = Prefs.GetInt(ProgressKeys.Jugador, ProgressKeys.JugadorDefault);
        paisActual = Prefs.GetString(ProgressKeys.Pais, ProgressKeys.PaisDefault);
        if (jugadorActual >= 0 && jugadorActual < buttonsJugador.Length) ShowMarker(buttonsJugador[jugadorActual], true);
        int kit = Array.IndexOf(nombrePaises, paisActual);
        if (kit >= 0 && kit < buttonsRopa.Length) ShowMarker(buttonsRopa[kit], true);
        equipar(paisActual);
    }

    private static void ShowMarker(Button? button, bool shown)
    {
        if (button != null && button.Transform.ChildCount > MarkerChild) button.Transform.GetChild(MarkerChild).GameObject.SetActive(shown);
    }

    /// <summary>Dresses the three models in a country's kit: its material in the first four slots of each.</summary>
    public void equipar(string pais)
    {
        var first = Dorvan?.GetComponent<BodyMaterials>();
        if (first == null) return;
        var slots = first.SharedMaterials;
        if (slots.Length < 4) Array.Resize(ref slots, 4);
        var kit = Resources.Load<Material>(KitPath(pais));
        for (int s = 0; s < 4; s++) slots[s] = kit;
        foreach (var model in new[] { Dorvan, Pelkor, Tusmer })
            if (model?.GetComponent<BodyMaterials>() is { } body) body.SharedMaterials = slots;
    }

    /// <summary>Previews kit n on the models; an owned kit is equipped at once.</summary>
    public void camisetaPulsado(int n)
    {
        if (n < 0 || n >= nombrePaises.Length) return;
        AudioManager.instance?.menuClick_Play();
        comprar?.SetActive(true);
        equipar(nombrePaises[n]);
        itemTemporal = n;
        MostrarAviso(null);
        if (n < arrayOfRopa.Length && arrayOfRopa[n] == 1)
        {
            comprar?.SetActive(false);
            equiparPulsado();
        }
    }

    /// <summary>Buys the kit last pressed when the balance allows, and equips it.</summary>
    public void comprarPulsado()
    {
        int k = itemTemporal;
        if (k < 0 || k >= arrayPreciosRopa.Length || k >= nombrePaises.Length)
        {
            Rechazar(GameTexts.Get("Pick a kit first"));
            return;
        }
        int falta = arrayPreciosRopa[k] - monedasTotales;
        if (falta > 0)
        {
            Rechazar(falta == 1 ? GameTexts.Get("1 coin short") : GameTexts.Format("{0} coins short", falta));
            return;
        }
        if (k >= arrayOfRopa.Length) Array.Resize(ref arrayOfRopa, Math.Max(numEquipaciones, k + 1));
        AudioManager.instance?.shopMonedas_Play();
        comprar?.SetActive(false);
        monedasTotales -= arrayPreciosRopa[k];
        actualizaMonedas();
        equipar(nombrePaises[k]);
        arrayOfRopa[k] = 1;
        ProgressStore.SetIntArray(ProgressKeys.EquipacionArray, arrayOfRopa);
        compruebaArrays();
        equiparPulsado();
    }

    /// <summary>A purchase refused: the error sound, and why in the line under the buy button, which stays up.</summary>
    private void Rechazar(string motivo)
    {
        AudioManager.instance?.shopError_Play();
        MostrarAviso(motivo);
    }

    /// <summary>Shows a refusal's reason in red, or (null) the kit's price again.</summary>
    private void MostrarAviso(string? motivo)
    {
        if (avisoCompra == null) return;
        avisoCompra.Value = motivo ?? GameTexts.Format("{0} coins", KitPrice);
        avisoCompra.Color = motivo == null ? PrecioColor : RechazoColor;
    }

    public static readonly Color PrecioColor = new(0.98f, 0.78f, 0.16f);
    public static readonly Color RechazoColor = new(1f, 0.35f, 0.3f);

    /// <summary>Wears the kit last pressed: moves the marker to it and stores its country.</summary>
    public void equiparPulsado()
    {
        int k = itemTemporal;
        AudioManager.instance?.menuClick_Play();
        foreach (var b in buttonsRopa) ShowMarker(b, false);
        if (k >= 0 && k < buttonsRopa.Length) ShowMarker(buttonsRopa[k], true);
        if (k >= 0 && k < nombrePaises.Length) Prefs.SetString(ProgressKeys.Pais, nombrePaises[k]);
    }

    public void volver() => MenuSound.ClickAndLoad(SceneNames.MenuNiveles);
}
