using TopBins.Platform;

namespace TopBins.Game;

/// <summary>The settings screen: the stored sound and language switches, and the way home. The back key does nothing here.</summary>
public class Settings : Component
{
    public Button? botSound;
    public Sprite? sonido_on;
    public Sprite? sonido_off;

    protected override void Start() => MenuSound.ApplyStoredSwitch(botSound, sonido_off);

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
}
