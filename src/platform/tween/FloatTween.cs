namespace TopBins.Platform;

/// <summary>Runs a number from A to B and hands each step's value on.</summary>
internal sealed class FloatTween(GameObject? owner, float from, float to, float duration, Action<float> onValue)
    : Tween(owner, duration)
{
    protected override void Begin() { }

    protected override void Apply(float progress) => onValue(progress >= 1f ? to : from + (to - from) * progress);
}
