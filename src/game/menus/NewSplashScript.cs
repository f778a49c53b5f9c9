using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The start screen: play, shop, settings, the sound switch for this run, and the privacy and
/// store links. The back key, held, quits the app.
/// </summary>
public class NewSplashScript : Component
{
    public Button? botSound;
    public Sprite? sonido_on;
    public Sprite? sonido_off;

    protected override void Start() => MenuSound.ApplyStoredSwitch(botSound, sonido_off);

    protected override void Update()
    {
        if (Input.GetKey(Key.Escape)) Application.Quit();
    }

    public void PlayPulsado() => MenuSound.ClickAndLoad(SceneNames.MenuNiveles);

    public void StorePulsado() => MenuSound.ClickAndLoad(SceneNames.ShopRopa);

    public void SettingsPulsado() => MenuSound.ClickAndLoad(SceneNames.Settings);

    public void CambiarASplash() => MenuSound.ClickAndLoad(SceneNames.Splash);

    /// <summary>Mutes or unmutes for this run only: the stored switch is left as it is.</summary>
    public void Sonido()
    {
        if (AudioListener.Volume != 0f)
        {
            MenuSound.ShowFace(botSound, sonido_off);
            AudioListener.Volume = 0f;
        }
        else
        {
            MenuSound.ShowFace(botSound, sonido_on);
            AudioListener.Volume = 1f;
            AudioManager.instance?.menuClick_Play();
        }
    }

    public void privacyPoliciesAndroid() => Application.OpenUrl(GameSettings.Current.PrivacyAndroidUrl);

    public void privacyPoliciesIOS() => Application.OpenUrl(GameSettings.Current.PrivacyIOSUrl);

    public void rateUsAndroid() => Application.OpenUrl(GameSettings.Current.StoreAndroidUrl);

    public void rateUsIOS() => Application.OpenUrl(GameSettings.Current.StoreIOSUrl);
}
