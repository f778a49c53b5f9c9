using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// A small strip in the level's interface that tells the player, in the store's own words, that
/// progress cannot be saved and why; hidden again as soon as a write reaches the file.
/// </summary>
public class SaveNotice : Component
{
    /// <summary>The strip shown while saving fails.</summary>
    public GameObject panel = null!;

    /// <summary>Its text: the reason.</summary>
    public Text text = null!;

    private string? _shown;

    protected override void Start() => Show(Prefs.SaveProblem);

    protected override void Update()
    {
        // The store keeps the same sentence while the trouble lasts: one reference check a frame.
        string? problem = Prefs.SaveProblem;
        if (!ReferenceEquals(problem, _shown)) Show(problem);
    }

    private void Show(string? problem)
    {
        _shown = problem;
        if (problem != null) text.Value = GameTexts.SaveProblem(problem);
        panel.SetActive(problem != null);
    }
}
