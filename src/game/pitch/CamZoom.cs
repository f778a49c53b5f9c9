using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>A short forward zoom from the main camera's spot that removes itself after 2 s.</summary>
public class CamZoom : Component
{
    private float _targetZ;

    protected override void Start()
    {
        var main = GameObject.FindWithTag(Tags.MainCamera);
        if (main != null)
        {
            Transform.LocalPosition = main.Transform.Position;
            _targetZ = main.Transform.Position.Z + 2f;
        }
        Destroy(GameObject, 2f);
    }

    protected override void FixedUpdate()
    {
        Vector3 p = Transform.Position;
        Transform.Position = MathUtil.Lerp(p, new Vector3(p.X, p.Y, _targetZ), 0.04f);
    }
}
