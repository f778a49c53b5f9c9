/*
 * Keeps which of two cameras shows the pitch. Both toggle handlers feed the IsFront setter, which
 * swaps the cameras, sets the opacity of the keeper and net materials and passes the value on to
 * Wall.
 */
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Front or back view; from behind the goal the keeper, the net and the wall turn see-through.</summary>
public class SwitchCamera : Component
{
    private static readonly EngineSlot<SwitchCamera?> s_share = new();
    public static SwitchCamera? share { get => s_share.Value; set => s_share.Value = value; }


    public GameObject? _cameraFront;
    public GameObject? _cameraBack;
    /// <summary>
    /// Only a starting value: cameras and materials stay as the scene has them until IsFront is
    /// first assigned.
    /// </summary>
    private bool _isFront = true;
    public Material? _matGK1;
    public Material? _matGK2;
    public Material? _matGK3;
    public Material? _matNetGoal;

    protected override void Awake() => share = this;

    public bool IsFront
    {
        get => _isFront;
        set
        {
            _isFront = value;
            _cameraFront?.SetActive(value);
            _cameraBack?.SetActive(!value);
            // A shader that is not found leaves the current one in place.
            if (_matGK3 != null) _matGK3.Shader = Shader.Find(value ? ResourcePaths.DiffuseShader : ResourcePaths.TransparentDiffuseShader) ?? _matGK3.Shader;
            float alpha = value ? 1f : 0.4f;
            foreach (var m in new[] { _matGK1, _matGK2, _matGK3, _matNetGoal })
                if (m != null) m.Color = m.Color.WithAlpha(alpha);
            Wall.share?.setWallAlpha(value);
        }
    }

    /// <summary>
    /// Playing as keeper means the back view, hence the inversion.
    /// </summary>
    public void OnToggle_BeGoalKeeper(bool val) => IsFront = !val;

    public void onValueChange_FrontCamera(bool val) => IsFront = val;
}
