using System.Numerics;

namespace TopBins.Platform;

/// <summary>Scene-wide physics settings and queries, over the running engine's physics world.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static readonly EngineSlot<Vector3> GravitySlot = new(() => DefaultGravity);

    /// <summary>Acceleration of every rigid body that uses gravity, in m/s².</summary>
    public static Vector3 Gravity
    {
        get => GravitySlot.Value;
        set => GravitySlot.Value = value;
    }

    /// <summary>
    /// The nearest collider along the ray within the distance. Triggers are skipped unless asked for.
    /// For the camera's view: <c>Physics.Raycast(camera.ScreenPointToRay(pixel), out hit, 100f)</c>.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        var world = Engine.Current?.GetModule<PhysicsWorld>();
        if (world == null)
        {
            hit = default;
            return false;
        }
        return world.Raycast(ray, out hit, maxDistance, hitTriggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, hitTriggers);
}
