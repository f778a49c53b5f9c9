using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The level menu: fifty level buttons, tagged "Levels" and named "Level (n)", dimmed while locked
/// and bright with their best stars once open; the coin balance; the way to a level.
/// </summary>
public class MenuLevelsScript : Component
{
    public const int NumLevels = LevelRules.LevelCount;
    public const string LevelsTag = Tags.Levels;
    public const string ButtonPrefix = "Level (";

    /// <summary>Children of a level button: 1 shows once the level is open, 2 is the row of three stars.</summary>
    public const int OpenChild = 1, StarsChild = 2;

    private static readonly Color Dimmed = Color.White.WithAlpha(0.4f);

    public Text? monedasTotales;
    public int nivelTotal;
    public GameObject?[] buttons = new GameObject?[NumLevels];
    public int[] arrayOfIntsRecibido = Array.Empty<int>();
    public Sprite? star_true;

    public static string ButtonName(int level) => ButtonPrefix + level.ToString(CultureInfo.InvariantCulture) + ")";

    protected override void Start()
    {
        AudioManager.instance?.musicaMenu_Play();

        arrayOfIntsRecibido = ProgressStore.GetIntArray(ProgressKeys.EstrellasArray);
        if (arrayOfIntsRecibido.Length == 0)
        {
            ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, new int[ProgressKeys.EstrellasArrayLength]);
            arrayOfIntsRecibido = ProgressStore.GetIntArray(ProgressKeys.EstrellasArray);
        }

        // Read into 1 to 50: a damaged total neither locks level 1 nor opens past the last level.
        nivelTotal = LevelProgress.NivelTotal;

        if (buttons.Length < NumLevels) Array.Resize(ref buttons, NumLevels);
        var tagged = GameObject.FindGameObjectsWithTag(LevelsTag, includeInactive: true);
        int looked = Math.Min(NumLevels, tagged.Length);
        for (int n = 1; n <= NumLevels; n++)
        {
            string name = ButtonName(n);
            for (int j = 0; j < looked; j++)
            {
                if (tagged[j].Name != name) continue;
                buttons[n - 1] = tagged[j];
                Tint(tagged[j], Dimmed);
            }
        }

        for (int i = 0; i < nivelTotal; i++)
        {
            var button = buttons[i];
            if (button == null) continue;
            if (button.GetComponent<Button>() is { } control) control.Interactable = true;
            Tint(button, Color.White);
            if (button.Transform.ChildCount > OpenChild) button.Transform.GetChild(OpenChild).GameObject.SetActive(true);
            MarkStars(button, i < arrayOfIntsRecibido.Length ? arrayOfIntsRecibido[i] : 0);
        }

        if (monedasTotales != null)
            monedasTotales.Value = Prefs.GetInt(ProgressKeys.MonedasTotales, ProgressKeys.MonedasTotalesDefault).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Earned stars light from the right: 1 star image 2, 2 stars images 2 and 1, 3 stars all three.</summary>
    private void MarkStars(GameObject button, int stars)
    {
        if (stars is < 1 or > 3 || button.Transform.ChildCount <= StarsChild) return;
        var row = button.Transform.GetChild(StarsChild);
        for (int k = 0; k < stars; k++)
        {
            int index = 2 - k;
            if (index < row.ChildCount && row.GetChild(index).GameObject.GetComponent<Image>() is { } image) image.Sprite = star_true;
        }
    }

    private static void Tint(GameObject button, Color color)
    {
        foreach (var image in button.GetComponentsInChildren<Image>(includeInactive: true)) image.Color = color;
    }

    /// <summary>Plays the level of the pressed button, or sounds the refusal when it is still locked.</summary>
    public void cargarNivel()
    {
        string name = EventSystem.CurrentSelectedGameObject?.Name ?? "";
        string number = name.Replace(ButtonPrefix, "").Replace(")", "");
        if (!int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1) return;
        if (n - 1 >= nivelTotal)
        {
            AudioManager.instance?.shopError_Play();
            return;
        }
        LevelProgress.SetNivel(n);
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    public void StorePulsado() => MenuSound.ClickAndLoad(SceneNames.ShopRopa);

    /// <summary>The training scene, when this build has one; otherwise a line in the log and nothing else.</summary>
    public void trainingPulsado() => OpenTraining(duel: false);

    /// <summary>The training ground as a duel: one player kicks, the other keeps goal with the keys.</summary>
    public void duelPulsado() => OpenTraining(duel: true);

    private static void OpenTraining(bool duel)
    {
        if (!SceneManager.IsRegistered(SceneNames.GameSceneTraining))
        {
            Log.Info("Training is not in this build yet");
            return;
        }
        DuelMode.On = duel;
        MenuSound.ClickAndLoad(SceneNames.GameSceneTraining);
    }

    public void homePulsado() => MenuSound.ClickAndLoad(SceneNames.Splash);
}
