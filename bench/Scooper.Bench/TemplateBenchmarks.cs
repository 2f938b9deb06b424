/*
 * Times three steps of turning a stage's text into scene objects, each as its own benchmark:
 * parsing the text, building a tree from a parsed document, and copying loaded stages under a
 * parent. Setup prepares the input of each step once, so no benchmark pays for the step before it
 * or for reading the disk. The nested behaviours are the component types that setup registers
 * under the names used in templates.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;
using Scooper.Levels;

namespace Scooper.Bench;

/// <summary>Stage templates: reading a file, building its tree, and copying a level's three stages into the scene.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    public sealed class Ball : Behaviour
    {
        /// <summary>
        /// Random takes -1, so counting resumes at 0: Sphere is 0, Cube 1, Color 11. A field left
        /// unset is therefore Sphere, not Random.
        /// </summary>
        public enum Type { Random = -1, Sphere, Cube, Cylinder, Pyramid, Capsule, IcoSpehere, Cone, Truck, Duck, Heart, Emoji, Color }
        public Type type;
        public int emoji = 1;
        public bool sleep, explode, attack, magnetizable = true;
    }

    public sealed class PowerUp : Behaviour
    {
        public enum Type { Random = -1, Blade2x, Blade, Scale2x, Arm, Magnet }
        public Type type;
    }

    public sealed class Drone : Behaviour
    {
        public enum FlyMode { Random = -1, Sinus, Line, Z, Haci, Sinus2 }
        public enum BallSize { Normal = 1, Big, Random }
        public FlyMode flyMode;
        public Ball.Type ballType;
        /// <summary>
        /// The enum starts at 1, so without this initializer the field would hold 0, which names no
        /// size.
        /// </summary>
        public BallSize ballSize = BallSize.Normal;
        public bool explode;
    }

    public sealed class Blender : Behaviour
    {
        public Drone.FlyMode flyMode;
    }

    private HeadlessHost _host = null!;
    private string _text = "";
    private TemplateDocument _doc = null!;
    private GameObject[] _stages = [];
    private Transform _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"));
        // Comes before the loads below, so that the names in the templates can resolve to these
        // types and prefab factories.
        StageTemplates.Register(new Dictionary<string, Type>
        {
            ["Ball"] = typeof(Ball), ["PowerUp"] = typeof(PowerUp), ["Drone"] = typeof(Drone), ["Blender"] = typeof(Blender),
        }, StageTemplates.PrefabNames.ToDictionary(n => n, n => (Func<GameObject?>)(() => GameObject.CreateTemplate(n))));
        // Level 43 plays three of the fullest stages.
        _stages = [Resources.Load("Stages/35")!, Resources.Load("Stages/43")!, Resources.Load("Stages/52")!];
        _text = File.ReadAllText(Path.Combine(Paths.AssetsDir, "Stages", "52.txt"));
        _doc = TemplateParser.Parse(_text, "Stages/52");
        _level = new GameObject("Level").transform;
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public TemplateDocument ParseStage() => TemplateParser.Parse(_text, "Stages/52");

    [Benchmark]
    public GameObject BuildStage() => TemplateBuilder.Build(_doc);

    [Benchmark]
    public int CopyThreeStages()
    {
        int n = 0;
        foreach (var s in _stages)
        {
            var copy = GameObject.Instantiate(s, _level);
            n += copy.transform.childCount;
            // Destroyed within the loop, after its children are counted, so copies don't pile up
            // under the level and slow later invocations.
            GameObject.DestroyImmediate(copy);
        }
        return n;
    }
}
