namespace TopBins.Platform;

/// <summary>
/// Hides its object as soon as it is created. Added last to a panel that opens later, it lets the
/// panel's contents be created with the scene instead of in the frame the panel first shows.
/// </summary>
public sealed class StartsHidden : Component
{
    protected internal override void Awake() => GameObject.SetActive(false);
}
