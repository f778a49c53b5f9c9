using TopBins.Platform;

namespace TopBins.Game;

/// <summary>What the menu screens share: the stored sound switch, the sound button's face, the click before a scene change.</summary>
internal static class MenuSound
{
    /// <summary>With the stored switch off, shows the off face and mutes; with it on, changes nothing.</summary>
    public static void ApplyStoredSwitch(Button? button, Sprite? offFace)
    {
        if (Prefs.GetInt(ProgressKeys.Volume, ProgressKeys.VolumeDefault) != 0) return;
        ShowFace(button, offFace);
        AudioListener.Volume = 0f;
    }

    public static void ShowFace(Button? button, Sprite? face)
    {
        var image = button?.TargetGraphic as Image ?? button?.GetComponent<Image>();
        if (image != null) image.Sprite = face;
    }

    public static void ClickAndLoad(string scene)
    {
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(scene);
    }
}
