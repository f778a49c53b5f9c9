namespace TopBins.Platform;

/// <summary>
/// Advances every tween once a frame, after Update and the due sequences, by the frame time. A
/// failing callback is logged and stops only its own tween.
/// </summary>
public sealed class TweenSystem : EngineModule
{
    private readonly List<Tween> _tweens = new();

    public int ActiveCount => _tweens.Count(t => t.IsActive && t.OwnerAlive);

    internal void Add(Tween tween) => _tweens.Add(tween);

    public override void AfterUpdate(float deltaTime)
    {
        // Tweens made by a callback during this pass take their first step next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            try
            {
                tween.Step(deltaTime);
            }
            catch (Exception e)
            {
                tween.MarkKilled();
                Log.Error($"Tween on '{tween.Owner?.Name ?? "(none)"}' failed and was stopped: {e}");
            }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    internal int KillAll(object target, bool complete)
    {
        int killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsActive || !tween.BelongsTo(target)) continue;
            try
            {
                tween.Kill(complete);
            }
            catch (Exception e)
            {
                tween.MarkKilled();
                Log.Error($"Tween on '{tween.Owner?.Name ?? "(none)"}' failed while completing: {e}");
            }
            killed++;
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
            if (tween.IsActive && tween.OwnerAlive && tween.BelongsTo(target)) return true;
        return false;
    }

    public override void Shutdown() => _tweens.Clear();
}
