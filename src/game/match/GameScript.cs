using TopBins.Platform;

namespace TopBins.Game;

/// <summary>The level's back, restart and pause buttons.</summary>
public class GameScript : Component
{
    public GameObject? panelPausa;

    /// <summary>The level being played, set by the scene's builder; a restart stores it again.</summary>
    public int nivel_actual = ProgressKeys.NivelDefault;

    public void volver()
    {
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(SceneNames.MenuNiveles);
    }

    public void restart()
    {
        LevelProgress.SetNivel(nivel_actual);
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    public void PausaPulsado()
    {
        AudioManager.instance?.menuClick_Play();
        if (panelPausa != null) panelPausa.SetActive(!panelPausa.ActiveSelf);
    }
}
