using System.Numerics;
using System.Reflection;
using TopBins.Game.Content;
using TopBins.Game.Scenes;
using TopBins.Game.Tests.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Data;

/// <summary>
/// Every name the game asks for (templates, resource paths, scenes, tags, animator states,
/// preference keys, objects) resolves to something that exists, walked from the catalogue and the
/// static content tables, and playing the scenes' buttons and a shot logs no lookup error.
/// </summary>
public sealed class ReferenceCheckTests
{
    private static IEnumerable<(string field, string value)> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

    private static string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    [Fact]
    public void EveryNameTheGameUsesResolves()
    {
        var missing = new List<string>();
        void Expect(bool found, string what) { if (!found) missing.Add(what); }

        using (var game = new GameSceneFixture(nivel: 44))
        {
            Log.Clear();

            // Templates: the markers and every obstacle the level table names, each of which builds.
            foreach (string t in LevelRules.AllTemplateNames.Append(TemplateNames.CenterNormal).Append(TemplateNames.CenterCritical))
            {
                var template = Resources.Load<Template>(t);
                Expect(template != null, "template " + t);
                if (template != null) GameObject.Destroy(GameObject.Instantiate(template));
            }

            // Resource paths: kits of every country and the shop, numbers, sprites, textures, materials, sounds, shaders.
            foreach (Country c in Enum.GetValues<Country>().Where(c => c != Country.None))
                Expect(Resources.Load<Texture>(ResourcePaths.Uniform(c)) != null, "kit " + c);
            Expect(Resources.Load<Texture>(ResourcePaths.GoalkeeperKit) != null, "goalkeeper kit");
            for (int n = ResourcePaths.FirstNumber; n <= ResourcePaths.LastNumber; n++)
                Expect(Resources.Load<Texture>(ResourcePaths.Number(n)) != null, "number " + n);
            foreach (var (name, country) in ShopKits.All)
                Expect(Resources.Load<Material>(ResourcePaths.Cuerpo(name))?.MainTexture == BodyKitTextures.For(country), "shop kit " + name);
            foreach (string p in ResourcePaths.Sprites) Expect(Resources.Load<Sprite>(p) != null, p);
            foreach (string p in ResourcePaths.Textures) Expect(Resources.Load<Texture>(p) != null, p);
            foreach (string p in ResourcePaths.Materials) Expect(Resources.Load<Material>(p) != null, p);
            foreach (string p in ResourcePaths.Sounds) Expect(Resources.Load<AudioClip>(p) != null, p);
            foreach (string p in ResourcePaths.Shaders) Expect(Shader.Find(p) != null, "shader " + p);

            // Animator states: each figure's controller has every state the game plays on it, and
            // every keeper trigger names a dive.
            var controllers = new (string figure, AnimatorController controller, IEnumerable<string> states)[]
            {
                ("kicker", FigureAnimations.Kicker(), AnimatorStates.Kicker),
                ("goalkeeper", FigureAnimations.Goalkeeper(), AnimatorStates.Goalkeeper.Concat(Tags.KeeperTriggers)),
                ("predictive goalkeeper", GoalKeeperAnimations.Keeper(0, 0.2f), AnimatorStates.PredictiveGoalkeeper),
                ("goalkeeper twin", GoalKeeperAnimations.Twin(0), AnimatorStates.PredictiveGoalkeeper.Where(s => s != AnimatorStates.GetUp)),
                ("defender", FigureAnimations.Defender(), AnimatorStates.Defender),
                ("points popup", FigureAnimations.PointsPopup(), AnimatorStates.PointsPopup),
            };
            foreach (var (figure, controller, states) in controllers)
                foreach (string s in states) Expect(controller.HasState(s), $"{figure} state {s}");

            // Objects and tags of the level: every object the catalogue names is there, every tag
            // on an object is a catalogue tag, and every tag the level asks about is on something.
            var objects = game.Host.Engine.Objects.ToArray();
            // The scene's keeper is the predictive one: no trigger volumes for the kick to play.
            bool triggerKeeper = GoalKeeper.share == null;
            foreach (var (field, name) in Constants(typeof(ObjectNames)))
            {
                if (field is nameof(ObjectNames.RunAfter)) continue; // made on demand by a delayed task
                if (field is nameof(ObjectNames.GoalkeeperTriggers) && !triggerKeeper) continue;
                bool found = field == nameof(ObjectNames.WallDefenderPrefix)
                    ? objects.Any(o => o.Name.StartsWith(name, StringComparison.Ordinal))
                    : objects.Any(o => o.Name == name);
                Expect(found, "object " + name);
            }
            foreach (string tag in objects.Select(o => o.Tag).Distinct()) Expect(Tags.All.Contains(tag), "catalogued tag " + tag);
            // The trail follower's "ball" is not in any scene yet.
            // The level menu's tag is on its own buttons (checked with the menu).
            foreach (string tag in Tags.All.Where(t => t != Tags.BallTrail && t != Tags.Levels && (triggerKeeper || !Tags.KeeperTriggers.Contains(t))))
                Expect(objects.Any(o => o.Tag == tag), "tagged object " + tag);

            // A goal plays the hit marker, the points popup and the next turn's kits and states.
            game.Shooter.reset(0f, -20f);
            game.Host.StepFrames(2);
            game.Kick(new Vector3(-2.8f, 0f, 0f), game.LiftFor(2.0f));
            game.WaitForVerdict();
            game.Host.RunFor(3f);
        }

        // Preference keys: each has its default (arrays their length) beside it, and no two share a name.
        var keys = Constants(typeof(ProgressKeys)).ToArray();
        var fields = typeof(ProgressKeys).GetFields().Select(f => f.Name).ToHashSet();
        foreach (var (field, key) in keys)
        {
            if (field.EndsWith("Default", StringComparison.Ordinal) || field == nameof(ProgressKeys.Registrada)) continue;
            Expect(fields.Contains(field + "Default") || fields.Contains(field + "Length"), "default of " + key);
        }
        Expect(keys.Select(k => k.value).Distinct().Count() == keys.Length, "distinct keys");

        // Scenes: every scene the game builds is one it knows, and every button of every scene
        // leads to a registered scene (an unknown one is logged as an error below).
        using (var host = new HeadlessHost(seed: 3))
        {
            Prefs.SetInt(ProgressKeys.Publicidad, 1);
            GameScenes.RegisterAll();
            foreach (string scene in GameScenes.Names)
            {
                Expect(SceneNames.All.Contains(scene), "scene " + scene);
                host.LoadScene(scene);
                host.StepFrames(2);
                var buttons = host.Engine.Objects.Where(o => o.GetComponent<Button>() != null).Select(o => o.Name).ToArray();
                Expect(buttons.Length > 0, "buttons of " + scene);
                foreach (string button in buttons)
                {
                    host.LoadScene(scene);
                    host.StepFrames(2);
                    host.Engine.Objects.First(o => o.Name == button).GetComponent<Button>()!.OnClick.Invoke();
                    host.StepFrames(2);
                    Expect(SceneNames.All.Contains(SceneManager.ActiveSceneName), $"{scene} button {button} leads to a known scene");
                }
            }
        }

        Assert.Empty(missing);
        Assert.Empty(Errors());
    }
}
