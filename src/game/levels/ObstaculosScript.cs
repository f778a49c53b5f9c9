using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Builds the stored level's obstacles once, when the game scene starts.</summary>
public class ObstaculosScript : Component
{
    /// <summary>The level being played, set by the scene's builder.</summary>
    public int nivel_actual = ProgressKeys.NivelDefault;

    protected override void Start()
    {
        Transform? ballParent = GameObject.Find(ObjectNames.BallParent)?.Transform;
        if (nivel_actual < LevelRules.FirstLevelWithObstacles || nivel_actual > LevelRules.LevelCount) return;
        var layout = LevelRules.Layout(nivel_actual);
        if (layout.HasSheet)
        {
            var sheet = Create(TemplateNames.Lonas, null);
            if (sheet != null)
                foreach (int slot in layout.LonaSlots) SwitchOnSlot(sheet, slot);
        }
        if (layout.GoalObstacle != null) Create(layout.GoalObstacle, null);
        foreach (string barrier in layout.Barriers) Create(barrier, ballParent);
    }

    /// <summary>Closes slot k of a canvas sheet: its panel on, its open outline off.</summary>
    public static void SwitchOnSlot(GameObject sheet, int slot)
    {
        sheet.Transform.GetChild(0).GetChild(slot).GameObject.SetActive(true);
        sheet.Transform.GetChild(1).GetChild(slot).GameObject.SetActive(false);
    }

    private static GameObject? Create(string name, Transform? parent)
    {
        var template = Resources.Load<Template>(name);
        if (template == null)
        {
            Log.Error("Missing obstacle template " + name);
            return null;
        }
        return Instantiate(template, parent);
    }
}
