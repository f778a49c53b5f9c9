/*
 * Registers a named build method with the scene manager, which fills the scene from code: camera
 * and light first, then the solids, the orbiting ball with its shadow, and last the interface. The
 * mesh objects come from one helper that gives each its own material. The web-page demonstration
 * scene calls the same build method directly and adds its page afterwards, so a change here shows
 * in both.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// The scene the window opens on until the game's own scenes take over: sky above, a green
/// ground below, a few lit objects (a red box on the right, a yellow ball on the left), a circling
/// ball with its trail and shadow, a button and a text.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Sky = new(0.45f, 0.68f, 0.92f);
    public static readonly Color Ground = new(0.22f, 0.58f, 0.24f);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 1.8f, -8f);
        cameraObject.Transform.EulerAngles = new Vector3(6f, 0f, 0f);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.BackgroundColor = Sky;
        });

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 0.9f);

        Solid("Ground", Mesh.Plane(1600f, 1600f), Ground, Vector3.Zero);
        Solid("Box", Mesh.Box(), new Color(0.85f, 0.12f, 0.1f), new Vector3(2.4f, 0.5f, 0f), yaw: 25f);
        Solid("Ball", Mesh.Sphere(0.6f), new Color(0.95f, 0.85f, 0.1f), new Vector3(-2.4f, 0.6f, 0.5f));
        // The ground lies at height 0 and a solid is placed by its middle, so y is half its
        // height: 2.4 gives 1.2 here, and 1.8 gives 0.9 for the figure. Change both together.
        Solid("Post", Mesh.Cylinder(0.12f, 2.4f), Color.White, new Vector3(0.8f, 1.2f, 4f));
        Solid("Figure", Mesh.Capsule(0.35f, 1.8f), new Color(0.15f, 0.25f, 0.7f), new Vector3(-0.6f, 0.9f, 3.5f));
        var glass = Solid("Glass", Mesh.Quad(1.6f, 1f), new Color(0.6f, 0.9f, 1f, 0.35f), new Vector3(0f, 0.6f, -2f));
        // An alpha of 0.35 needs a blending shader, while the helper assigns "Diffuse". The swap
        // touches only the glass because its material is not shared with another solid.
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader = Shader.Find("Transparent/Diffuse")!;

        var orbiter = Solid("Orbiter", Mesh.Sphere(0.22f), Color.White, new Vector3(0f, 0.8f, 6f));
        orbiter.AddComponent<Orbit>();
        orbiter.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.6f;
            t.StartWidth = 0.3f;
            t.EndWidth = 0f;
            t.Color = new Color(1f, 1f, 1f, 0.8f);
        });
        // A separate object, not a child of the ball: it is tied to it only through Target, so the
        // orbiter must exist first.
        new GameObject("Orbiter Shadow").AddComponent<ShadowDisc>(s =>
        {
            s.Target = orbiter.Transform;
            s.Radius = 0.25f;
        });

        DemoInterface.Build();
    }

    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position, float yaw = 0f)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        obj.AddComponent<MeshRenderer>().Set(mesh, new Material(Shader.Find("Diffuse"), name) { Color = color });
        return obj;
    }
}
