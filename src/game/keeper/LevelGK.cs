namespace TopBins.Game;

/// <summary>One row of the keeper's skill table.</summary>
[Serializable]
public sealed class LevelGK
{
    /// <summary>Carried in the table; no behaviour reads it.</summary>
    public float _responsive;
    /// <summary>Multiplies the side-step speed.</summary>
    public float _moveSpeed;
    /// <summary>Extra sideways reach of a dive (m).</summary>
    public float _flyDistance;

    public LevelGK(float responsive, float flyDistance, float moveSpeed)
    {
        _responsive = responsive;
        _flyDistance = flyDistance;
        _moveSpeed = moveSpeed;
    }
}
