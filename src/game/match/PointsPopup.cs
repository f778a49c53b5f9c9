using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Shows a "+N" text while its animator plays "AnimatedPoints": it pops, rises and fades over the
/// state, and is invisible otherwise.
/// </summary>
public class PointsPopup : Component
{
    public float rise = 70f;

    private Animator? _animator;
    private Text? _text;
    private UiRect? _rect;
    private Vector2 _restPosition;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _text = GetComponent<Text>();
        _rect = GetComponent<UiRect>();
        if (_rect != null) _restPosition = _rect.AnchoredPosition;
        Show(0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (_animator == null) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (!state.IsName(AnimatorStates.AnimatedPoints))
        {
            Show(0f, 1f);
            return;
        }
        float t = MathUtil.Clamp01(state.NormalizedTime);
        float pop = t < 0.15f ? 1f + 0.6f * (t / 0.15f) : 1.6f - 0.6f * MathUtil.Clamp01((t - 0.15f) / 0.2f);
        if (_rect != null) _rect.AnchoredPosition = _restPosition + new Vector2(0f, rise * t);
        Show(1f - t * t, pop);
    }

    private void Show(float alpha, float scale)
    {
        // Hidden most of the time: write only what changed, so an idle pop-up costs nothing.
        if (_text != null && _text.Color.A != alpha) _text.Color = _text.Color.WithAlpha(alpha);
        var size = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != size) Transform.LocalScale = size;
    }
}
