using System.Collections;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The training ground's obstacle editor: a main panel opens three panels of buttons, each button
/// adds one obstacle template (barriers under the ball's pivot, goal boards and the canvas sheet
/// on their own), closes the panels and flashes the "ok" popup for a second. Barriers and boards
/// pile up; a canvas choice replaces whatever was placed last. Reloading the scene clears it all.
/// </summary>
public class ObstaculosTraining : Component
{
    /// <summary>The object placed last, of any kind; a canvas choice destroys it first.</summary>
    public GameObject? instance;

    /// <summary>The ball's pivot "Ball_parent_AI": barriers stand under it.</summary>
    public Transform? papi;

    public GameObject? principalPanel;
    public GameObject? panelBarrier;
    public GameObject? panelObstacle;
    public GameObject? panelWall;
    public GameObject? ok;

    /// <summary>How long the "ok" popup shows after each placement.</summary>
    public const float OkSeconds = 1f;

    protected override void Awake()
    {
        papi = GameObject.Find(ObjectNames.BallParent)?.Transform;
        // Barriers still go in without the pivot, standing where their template puts them.
        if (papi == null) Log.Error($"Training: no '{ObjectNames.BallParent}' in the scene; barriers stand unparented");
    }

    // ---- panels ----

    public void activePrincipalPanel() => principalPanel?.SetActive(true);

    public void deactivePrincipalPanel() => principalPanel?.SetActive(false);

    public void activePanelBarrier() => Swap(panelBarrier, principalPanel);

    public void deactivePanelBarrier() => Swap(principalPanel, panelBarrier);

    public void activePanelObstacle() => Swap(panelObstacle, principalPanel);

    public void deactivePanelObstacle() => Swap(principalPanel, panelObstacle);

    public void activePanelWall() => Swap(panelWall, principalPanel);

    public void deactivePanelWall() => Swap(principalPanel, panelWall);

    private static void Swap(GameObject? show, GameObject? hide)
    {
        show?.SetActive(true);
        hide?.SetActive(false);
    }

    /// <summary>Starts the training ground afresh: everything placed goes.</summary>
    public void reload()
    {
        AudioManager.instance?.menuClick_Play();
        SceneManager.LoadScene(SceneNames.GameSceneTraining);
    }

    // ---- barriers, under the ball's pivot ----

    public void obstaculo1_1() => AddBarrier(1, 1);
    public void obstaculo1_2() => AddBarrier(1, 2);
    public void obstaculo1_3() => AddBarrier(1, 3);
    public void obstaculo2_1() => AddBarrier(2, 1);
    public void obstaculo2_2() => AddBarrier(2, 2);
    public void obstaculo2_3() => AddBarrier(2, 3);
    public void obstaculo2_4() => AddBarrier(2, 4);
    public void obstaculo3_1() => AddBarrier(3, 1);
    public void obstaculo3_2() => AddBarrier(3, 2);
    public void obstaculo3_3() => AddBarrier(3, 3);
    public void obstaculo4_1() => AddBarrier(4, 1);
    public void obstaculo4_2() => AddBarrier(4, 2);
    public void obstaculo4_3() => AddBarrier(4, 3);

    // ---- goal boards, where their template stands ----

    public void barrera0_1() => AddGoalBoards(0, 1);
    public void barrera1_0() => AddGoalBoards(1, 0);
    public void barrera1_1() => AddGoalBoards(1, 1);

    // ---- the canvas sheet: row R, column C is slot 4R + C ----

    public void lona0_0() => AddSheet(0);
    public void lona0_1() => AddSheet(1);
    public void lona0_2() => AddSheet(2);
    public void lona0_3() => AddSheet(3);
    public void lona1_0() => AddSheet(4);
    public void lona1_1() => AddSheet(5);
    public void lona1_2() => AddSheet(6);
    public void lona1_3() => AddSheet(7);

    private void AddBarrier(int count, int kind)
    {
        var template = Find(TemplateNames.Barrier(count, kind));
        if (template == null) return;
        instance = Instantiate(template, papi);
        Placed(panelBarrier);
    }

    private void AddGoalBoards(int left, int right)
    {
        var template = Find(TemplateNames.GoalBoards(left, right));
        if (template == null) return;
        instance = Instantiate(template);
        Placed(panelObstacle);
    }

    private void AddSheet(int slot)
    {
        // Looked up before anything goes, so a missing template costs the player nothing placed.
        var template = Find(TemplateNames.Lonas);
        if (template == null) return;
        if (instance != null) Destroy(instance);
        instance = Instantiate(template);
        ObstaculosScript.SwitchOnSlot(instance, slot);
        Placed(panelWall);
    }

    private void Placed(GameObject? panel)
    {
        panel?.SetActive(false);
        principalPanel?.SetActive(false);
        StartCoroutine(ShowOk());
    }

    // Each placement hides the popup a second after its own start, even when another placement
    // showed it again in between.
    private IEnumerator ShowOk()
    {
        ok?.SetActive(true);
        yield return new WaitForSeconds(OkSeconds);
        ok?.SetActive(false);
    }

    // Without its template the panel stays open and nothing is placed.
    private static Template? Find(string name)
    {
        var template = Resources.Load<Template>(name);
        if (template == null) Log.Error("Training: no obstacle template " + name);
        return template;
    }
}
