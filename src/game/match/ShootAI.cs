using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The shooter the game scene's ball carries. With <see cref="willBeShootByUser"/> set it is the
/// player's kick exactly; its resets also clear the computer-kick flag.
/// </summary>
public class ShootAI : Shoot
{
    private static readonly EngineSlot<ShootAI?> s_shareAI = new();
    public static ShootAI? shareAI { get => s_shareAI.Value; set => s_shareAI.Value = value; }


    public bool willBeShootByUser = true;

    /// <summary>Set while a computer kick is being prepared; every reset clears it.</summary>
    public bool _isComputerShoot;

    protected override void Awake()
    {
        base.Awake();
        shareAI = this;
    }

    protected override void Start() => base.Start();

    protected override void Update()
    {
        if (willBeShootByUser) base.Update();
    }

    public override void goalEvent(bool isGoal, Area area) => base.goalEvent(isGoal, area);

    public override void reset()
    {
        base.reset();
        _isComputerShoot = false;
    }

    public override void reset(float x, float z)
    {
        base.reset(x, z);
        _isComputerShoot = false;
    }
}
