/*
 * Sets up the defenders for a free kick. The bodies are split between two lists: _bodiesEditor is
 * the pool of spare ones and _bodies holds those drawn for this kick. setWall() returns the drawn
 * ones to the pool, picks a new number by kick angle and lines them up, but only while IsWall is
 * true. SwitchCamera calls setWallAlpha() through share when the view changes.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The free-kick wall: two to six defenders drawn from a pool, standing on the line from the ball
/// to the near post 11 m closer to goal than the ball, 0.5 m apart.
/// </summary>
public class Wall : Component
{
    private static readonly EngineSlot<Wall?> s_share = new();
    public static Wall? share { get => s_share.Value; set => s_share.Value = value; }


    public List<GameObject> _bodiesEditor = new();
    public List<GameObject> _bodies = new();
    public Transform _poleLeft = null!;
    public Transform _poleRight = null!;
    private bool _isWall;
    public Renderer[] _renderers = Array.Empty<Renderer>();

    public bool IsWall
    {
        get => _isWall;
        set
        {
            _isWall = value;
            SetActiveWall(value);
        }
    }

    protected override void Awake()
    {
        share = this;
        _bodies = new List<GameObject>();
        _isWall = false;
        SetActiveWall(false);
    }

    /// <summary>
    /// Acts on both lists, so switching on shows the spare bodies too, until setWall() hides the
    /// ones it does not draw.
    /// </summary>
    public void SetActiveWall(bool active)
    {
        foreach (var body in _bodies)
            if (body.ActiveSelf != active) body.SetActive(active);
        foreach (var body in _bodiesEditor)
            if (body.ActiveSelf != active) body.SetActive(active);
    }

    public void OnToggle_Wall(bool val) => SetActiveWall(val);

    /// <summary>Kick angle in degrees: 0 straight in front of goal, positive toward -x.</summary>
    public static float KickAngle(Vector3 ball)
    {
        // Height is dropped, leaving the ground direction from ball to origin. A ball at (0, 0,
        // -20) gives 90 - 90 = 0; one at (-10, 0, -10) gives 90 - 45 = 45.
        Vector3 d = Vector3.Normalize(new Vector3(-ball.X, 0f, -ball.Z));
        return 90f - MathF.Atan2(d.Z, d.X) * 57.29578f;
    }

    /// <summary>How many defenders stand for a kick angle.</summary>
    public static int PlayersFor(float angle)
    {
        float a = MathF.Abs(angle);
        // Wider angles need fewer bodies, and each limit belongs to the smaller wall: 9.9 gives 6,
        // 10 gives 5, and -45 gives 2 like 45.
        return a < 10f ? 6 : a < 20f ? 5 : a < 30f ? 4 : a < 40f ? 3 : 2;
    }

    public void setWall(Vector3 ballPosition)
    {
        if (!IsWall)
        {
            SetActiveWall(false);
            return;
        }
        Vector3 b = ballPosition;
        float angle = KickAngle(b);
        int n = PlayersFor(angle);

        // The last wall goes back to the pool before the draw, so every body can be picked again
        // and is hidden unless drawn.
        _bodiesEditor.AddRange(_bodies);
        _bodies.Clear();
        foreach (var body in _bodiesEditor) body.SetActive(false);

        // Each pick leaves the pool, so no body is drawn twice; a pool smaller than n gives a
        // shorter wall.
        for (int i = 0; i < n && _bodiesEditor.Count > 0; i++)
        {
            int pick = EngineRandom.Range(0, _bodiesEditor.Count);
            _bodies.Add(_bodiesEditor[pick]);
            _bodiesEditor.RemoveAt(pick);
        }

        Vector3 post = angle > 0f ? _poleLeft.Position : _poleRight.Position;
        float anchorZ = b.Z + 11f;
        // Similar triangles on the line from ball to post. A ball at x = -10, z = -22 and a post
        // at x = -4, z = 0 give -10 + 6 * 11 / 22 = -7, at z = -11.
        float anchorX = b.X + (post.X - b.X) * 11f / (post.Z - b.Z);
        float s = angle >= 0f ? 1f : -1f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            // The first body stands half a metre outside the line and the rest step inward: with
            // anchorX = -7, s = 1 and four bodies, x is -7.5, -7, -6.5 and -6.
            body.Transform.Position = new Vector3(anchorX - 0.5f * s + 0.5f * s * i, 0f, anchorZ);
            body.SetActive(true);
        }
    }

    public void setWallAlpha(bool isFront)
    {
        foreach (var renderer in _renderers)
        {
            var materials = renderer.Materials;
            // Slots 0 to 2 are all used below, so a renderer with fewer materials is skipped.
            if (materials.Length < 3) continue;
            materials[2].Shader = Shader.Find(isFront ? ResourcePaths.DiffuseShader : ResourcePaths.TransparentDiffuseShader) ?? materials[2].Shader;
            float alpha = isFront ? 1f : 0.4f;
            for (int m = 0; m < 3; m++) materials[m].Color = materials[m].Color.WithAlpha(alpha);
        }
    }

    public void setWallUniform(Country country)
    {
        foreach (var renderer in _renderers)
        {
            var materials = renderer.Materials;
            if (materials.Length < 3) continue;
            materials[2].MainTexture = Resources.Load<Texture>(ResourcePaths.Uniform(country));
            // Range leaves out its upper bound, so the + 1 lets LastNumber be drawn.
            materials[0].MainTexture = Resources.Load<Texture>(ResourcePaths.Number(EngineRandom.Range(ResourcePaths.FirstNumber, ResourcePaths.LastNumber + 1)));
            materials[1].MainTexture = Resources.Load<Texture>(ResourcePaths.Number(EngineRandom.Range(ResourcePaths.FirstNumber, ResourcePaths.LastNumber + 1)));
        }
    }
}
