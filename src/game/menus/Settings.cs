using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The settings screen: the stored sound and language switches, the stored choice of keeper, and the
/// way home. The back key does nothing here.
/// </summary>
public class Settings : Component
{
    public Button? botSound;
    public Sprite? sonido_on;
    public Sprite? sonido_off;

    /// <summary>One button per keeper of <see cref="KeeperDifficulty.Choices"/>, easiest first.</summary>
    public Button[] keeperButtons = Array.Empty<Button>();
    /// <summary>Says how the chosen keeper plays, or that the app's setting overrides the choice.</summary>
    public Text? keeperNote;
    public Color keeperChosenFace = new(0.13f, 0.45f, 0.85f);
    public Color keeperOtherFace = new(0.2f, 0.24f, 0.32f);

    protected override void Start()
    {
        MenuSound.ApplyStoredSwitch(botSound, sonido_off);
        ShowKeeper(KeeperChoice.Stored);
    }

    public void CambiarASplash() => MenuSound.ClickAndLoad(SceneNames.Splash);

    /// <summary>Stores the other language and builds the screen again, so every text on it speaks the new one.</summary>
    public void Idioma()
    {
        GameTexts.Choose(GameTexts.Next(GameTexts.Language));
        MenuSound.ClickAndLoad(SceneNames.Settings);
    }

    /// <summary>Flips the stored switch and the master volume with it.</summary>
    public void Sonido()
    {
        if (Prefs.GetInt(ProgressKeys.Volume, ProgressKeys.VolumeDefault) != 0)
        {
            Prefs.SetInt(ProgressKeys.Volume, 0);
            MenuSound.ShowFace(botSound, sonido_off);
            AudioListener.Volume = 0f;
        }
        else
        {
            Prefs.SetInt(ProgressKeys.Volume, 1);
            MenuSound.ShowFace(botSound, sonido_on);
            AudioListener.Volume = 1f;
            AudioManager.instance?.menuClick_Play();
        }
    }

    /// <summary>Stores the keeper the next level and training play against, and shows it chosen.</summary>
    public void ChooseKeeper(int choice)
    {
        if (choice < 0 || choice >= KeeperDifficulty.Choices.Count) return;
        KeeperChoice.Set(choice);
        ShowKeeper(choice);
        AudioManager.instance?.menuClick_Play();
    }

    private void ShowKeeper(int choice)
    {
        for (int i = 0; i < keeperButtons.Length; i++)
        {
            var image = keeperButtons[i].GetComponent<Image>();
            if (image != null) image.Color = i == choice ? keeperChosenFace : keeperOtherFace;
        }
        if (keeperNote == null) return;
        int? forced = KeeperChoice.Override;
        keeperNote.Value = forced != null
            ? GameTexts.Format("TOPBINS_KEEPER_LEVEL={0} sets the keeper while the game runs.", forced)
            : GameTexts.Get(KeeperDifficulty.Choices[choice].Description);
    }
}
