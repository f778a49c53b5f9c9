using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The training ground's way out: its back button, and the back key, which first closes an open
/// panel of the editor and leaves for the level menu only when none is open.
/// </summary>
public class TrainingExit : Component
{
    public ObstaculosTraining? editor;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) BackKey();
    }

    public void volverPulsado()
    {
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(SceneNames.MenuNiveles);
    }

    private void BackKey()
    {
        if (editor != null)
        {
            if (IsShown(editor.panelBarrier)) { editor.deactivePanelBarrier(); return; }
            if (IsShown(editor.panelObstacle)) { editor.deactivePanelObstacle(); return; }
            if (IsShown(editor.panelWall)) { editor.deactivePanelWall(); return; }
            if (IsShown(editor.principalPanel)) { editor.deactivePrincipalPanel(); return; }
        }
        volverPulsado();
    }

    private static bool IsShown(GameObject? panel) => panel != null && panel.ActiveSelf;
}
