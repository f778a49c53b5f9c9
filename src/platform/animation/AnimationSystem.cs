namespace TopBins.Platform;

/// <summary>
/// Runs every enabled animator once a frame, after Update and the due sequences and before LateUpdate.
/// Animators join when enabled and leave when disabled or destroyed.
/// </summary>
public sealed class AnimationSystem : EngineModule
{
    private readonly List<Animator?> _animators = new();
    private bool _hasGaps;
    private bool _ticking;

    /// <summary>Animators currently registered.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in _animators) if (a != null) n++;
            return n;
        }
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        // Leave a gap while the frame walks the list; close it afterwards.
        if (_ticking) { _animators[i] = null; _hasGaps = true; }
        else _animators.RemoveAt(i);
    }

    public override void AfterUpdate(float deltaTime)
    {
        _ticking = true;
        try
        {
            // Animators added by an event handler start next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var animator = _animators[i];
                if (animator == null || !animator.IsActiveAndEnabled) continue;
                try { animator.Tick(deltaTime); }
                catch (Exception e) { Engine.ReportHookFailure(animator, "animation", e); }
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_hasGaps)
        {
            _animators.RemoveAll(static a => a == null);
            _hasGaps = false;
        }
    }

    public override void Shutdown() => _animators.Clear();
}
