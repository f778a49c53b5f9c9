/*
 * Start displays the level from LevelProgress, and PlayPulsado opens the game scene without
 * choosing or storing a level itself.
 */
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Shows the stored level and plays it.</summary>
public class MenuPlaceholder : Component
{
    public Text? levelText;

    protected override void Start()
    {
        AudioManager.instance?.musicaMenu_Play();
        // Without a label assigned, the menu still works.
        if (levelText != null) levelText.Value = "LEVEL " + LevelProgress.Nivel;
    }

    public void PlayPulsado()
    {
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(SceneNames.GameScene);
    }
}
