/*
 * Checks the template text language from source text to built objects: field values, syntax
 * errors, repeat patterns, pictures, snippets, prefabs and component names. Each test opens a
 * fixture, passes text to TemplateText.Load and inspects the returned template's children, with
 * the captured logs showing what was reported. Two levels of fault are told apart: an unknown name
 * or bad value warns and is skipped, while bad syntax logs one error and yields no template. Probe
 * and Marker are the components that the texts attach and set, and they must be registered by name
 * before a text is loaded.
 */
using System.Globalization;
using System.Numerics;
using Engine.Templates;
using Engine.Core;

namespace Engine.Tests;

/// <summary>
/// Sphere is 0, so a Probe whose kind was not set reads as Sphere. Random is -1, which .NET sorts
/// last when it lists enum names by unsigned value; that agrees with the order Sphere, Cube, Cone,
/// Random in the expected warning.
/// </summary>
public enum ProbeKind { Random = -1, Sphere = 0, Cube = 1, Cone = 2 }

/// <summary>
/// Holds a field for each kind of value the text can set, beside fields it must refuse: a read-only
/// one, one marked NonSerializedField, an unmarked private one and an object reference. A refused
/// field is reported as if it did not exist.
/// </summary>
public sealed class Probe : Behaviour
{
    public int count;
    public float speed;
    public double weight;
    public bool sleep;
    public string label = "";
    public ProbeKind kind;
    public Vector3 offset;
    public Vector2 size;
    public Color tint;
    /// <summary>
    /// Starts as true so that magnetizable=false in a text leaves a visible change.
    /// </summary>
    public bool magnetizable = true;
    public GameObject? target;
    public readonly int fixedValue = 3;
    [NonSerializedField] public int notKept;
    /// <summary>
    /// Private, but the attribute opens it to templates under its exact name, underscore included;
    /// _hidden below lacks the attribute and is refused.
    /// </summary>
    [SerializeField] private int _wired = 0;
    private int _hidden = 0;

    public int wired => _wired;
    public int hidden => _hidden;
    /// <summary>
    /// Stays false on a template and turns true on an instantiated copy, which shows whether Awake
    /// was called.
    /// </summary>
    public bool woke;

    protected override void Awake() => woke = true;
}

public sealed class Marker : Behaviour
{
    public int stage;
}

public class TemplateFormatTests
{
    /// <summary>
    /// The names after + in the texts resolve through these registrations. An unregistered name
    /// gives a warning and no component, so the field checks would find nothing to read.
    /// </summary>
    private static EngineFixture Fixture()
    {
        var f = new EngineFixture();
        TemplateTypes.Register<Probe>("Probe");
        TemplateTypes.Register<Marker>("Marker");
        return f;
    }

    private static List<string> Warnings(EngineFixture f) => [.. f.logs.Where(l => l.type == LogType.Warning).Select(l => l.text)];
    private static List<string> Errors(EngineFixture f) => [.. f.logs.Where(l => l.type == LogType.Error).Select(l => l.text)];

    [Fact]
    public void Fields_of_every_kind_are_set_by_name_and_survive_a_copy()
    {
        using var f = Fixture();
        // A raw string drops the indentation of its closing quotes from every line, so "object
        // Stage" starts at column 0. That matters because an indented top-level object is a syntax
        // error.
        var t = TemplateText.Load("""
            # every value kind once
            object Stage
              object Ball tag=Ball at=1,0.5,-2 rot=0,90,0 scale=0.5 +Probe count=-7 speed=2.5 weight=1e3 sleep=true kind=Cube
                +Probe label="two words" offset=1,2,3 size=4,5 tint=255,0,51 magnetizable=false _wired=9
                +Marker stage=3
              object Hidden active=false scale=1,2,3
            """, "test")!;
        Assert.Empty(f.logs);
        Assert.True(t.isTemplate);
        var ball = t.transform.GetChild(0).gameObject;
        var p = ball.GetComponent<Probe>()!;
        Assert.Single(ball.GetComponents<Probe>()); // the second line adds to the same component
        Assert.False(p.woke);
        Assert.Equal((-7, 2.5f, 1000.0, true, ProbeKind.Cube), (p.count, p.speed, p.weight, p.sleep, p.kind));
        Assert.Equal(("two words", new Vector3(1, 2, 3), new Vector2(4, 5), false, 9), (p.label, p.offset, p.size, p.magnetizable, p.wired));
        Assert.Equal(Color.FromBytes(255, 0, 51), p.tint);
        Assert.Equal(3, ball.GetComponent<Marker>()!.stage);
        Assert.Equal(("Ball", new Vector3(1, 0.5f, -2), new Vector3(0.5f)), (ball.tag, ball.transform.localPosition, ball.transform.localScale));
        Assert.Equal(90f, ball.transform.localEulerAngles.Y, 3);
        var hidden = t.transform.GetChild(1).gameObject;
        Assert.False(hidden.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), hidden.transform.localScale);

        var level = new GameObject("Level");
        // The copy, unlike the template, gets its Awake call, and must carry over the parsed
        // values, the private _wired among them.
        var copy = GameObject.Instantiate(t, level.transform);
        var cp = copy.transform.GetChild(0).GetComponent<Probe>()!;
        Assert.True(cp.woke);
        Assert.Equal((ProbeKind.Cube, 9, "two words"), (cp.kind, cp.wired, cp.label));
        // Hidden keeps its own inactive flag in the copy, although the level above it is active.
        Assert.False(copy.transform.GetChild(1).gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("+Prob count=1", "unknown component type \"Prob\"")]
    [InlineData("+Probe cont=1", "Probe has no field \"cont\"")]
    [InlineData("+Probe _hidden=1", "Probe has no field \"_hidden\"")]
    [InlineData("+Probe fixedValue=1", "Probe has no field \"fixedValue\"")]
    [InlineData("+Probe notKept=1", "Probe has no field \"notKept\"")]
    [InlineData("+Probe target=Ball", "Probe has no field \"target\"")]
    [InlineData("+Probe kind=cube", "Probe.kind takes one of Sphere, Cube, Cone, Random")]
    [InlineData("+Probe kind=1", "Probe.kind takes one of")]
    [InlineData("+Probe count=1.5", "Probe.count takes a whole number")]
    [InlineData("+Probe sleep=yes", "Probe.sleep takes true or false")]
    [InlineData("+Probe tint=256,0,0", "Probe.tint takes r,g,b")]
    [InlineData("+Probe offset=1,2", "Probe.offset takes x,y,z")]
    [InlineData("from=nothing", "no prefab \"nothing\" to copy")]
    public void Unknown_names_and_bad_values_warn_once_with_their_line_and_are_skipped(string setting, string message)
    {
        using var f = Fixture();
        var t = TemplateText.Load($"""
            object Stage
              line count=3 at=0,0,0 step=1,0,0
                object Ball {setting} +Marker stage=2
            """, "Stages/3")!;
        var warning = Assert.Single(Warnings(f));
        Assert.StartsWith("Stages/3, line 3: ", warning);
        Assert.Contains(message, warning);
        Assert.Equal(3, t.transform.childCount);
        Assert.All(t.transform.GetChildren(), c => Assert.Equal(2, c.GetComponent<Marker>()!.stage));
        // With +Prob and from=nothing no Probe is added, so the null fallback lets those rows
        // pass; in the other rows the Probe exists and its count must still be 0.
        Assert.All(t.transform.GetChildren(), c => Assert.Equal(0, c.GetComponent<Probe>()?.count ?? 0));
    }

    [Theory]
    [InlineData("object A\n\tobject B", 2, "tabs")]
    [InlineData("object \"A", 1, "not closed")]
    [InlineData("object A\n  ball at=0,0,0", 2, "unknown statement \"ball\"")]
    [InlineData("object A\n  line at=0,0,0 step=1,0,0\n    object B", 2, "needs count=")]
    [InlineData("object A\n  line count=0 at=0,0,0 step=1,0,0\n    object B", 2, "count must be a whole number from 1")]
    [InlineData("object A\n  line count=5000 at=0,0,0 step=1,0,0\n    object B", 2, "from 1 to 4096")]
    [InlineData("object A\n  object B at=1,2", 2, "at takes 3 numbers")]
    [InlineData("object A\n  object B at=1,x,2", 2, "at must be a number")]
    [InlineData("object A\n  object B pos=1,2,3", 2, "no setting \"pos\"")]
    [InlineData("object A\n  grid cols=2 rows=2 at=0,0,0 step=1,1 spacing=2\n    object B", 2, "no setting \"spacing\"")]
    [InlineData("object A\n  object B\n      object C\n    object D", 4, "matches no outer line")]
    [InlineData("object A\n  object B\n object C", 3, "matches no outer line")]
    [InlineData("  object A", 1, "must not be indented")]
    [InlineData("object A\nobject B", 2, "one top-level object")]
    [InlineData("# nothing here", 1, "holds no object")]
    [InlineData("object A\n  use ball", 2, "no snippet \"ball\"")]
    [InlineData("object A\n  use ball\ndefine ball\n  object Ball", 2, "defined above this line")]
    [InlineData("define a\n  object B\ndefine a\n  object C\nobject A", 3, "defined twice")]
    [InlineData("object A\n  define b\n    object B", 2, "top level")]
    [InlineData("object A\n  line count=2 at=0,0,0 step=1,0,0", 2, "needs an indented body")]
    [InlineData("use x", 1, "top level")]
    [InlineData("+Probe count=1\nobject A", 1, "inside an object")]
    [InlineData("define b\n  object B\nobject A\n  picture at=0,0,0 step=1,1\n    b = b\n    | b.c", 6, "'c' has no line")]
    [InlineData("object A\n  text \"A~\" at=0,0,0 step=1,1\n    object B", 2, "lacks")]
    [InlineData("object A\n  object B +Probe count", 2, "expected key=value")]
    [InlineData("object A\n  object B +Probe label=a\"b c\"", 2, "quote a whole value")]
    [InlineData("define b\n  object B\nobject A\n  picture at=0,0,0 step=1,1\n    b = b\n    | b.x\n    | b.b", 6, "'x' has no line")]
    [InlineData("object A\n  line count=4096 at=0,0,0 step=1,0,0\n    line count=10 at=0,0,0 step=0,0,1\n      object B", 4, "more than 20000 objects")]
    public void Bad_syntax_is_one_error_with_its_line_and_no_template(string text, int line, string message)
    {
        using var f = Fixture();
        Assert.Null(TemplateText.Load(text, "Stages/7"));
        var error = Assert.Single(Errors(f));
        Assert.StartsWith($"Template \"Stages/7\", line {line}: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Expected points are x,z pairs in the order the copies are made. A grid is centred on at.x
    /// and runs forward from at.z: three columns of step 1 give -1, 0, 1, and rows of step 2 from
    /// z=10 give 10 and 12. A staggered odd row has one copy fewer, shifted half a step. Circle
    /// angles start straight ahead and turn towards +x, so radius 2 around z=5 gives 0,7 then 2,5.
    /// For the sine of length 8 with five points, z grows by 2 and the quarter wave at z=2 reaches
    /// the full 1.5.
    /// </summary>
    [Theory]
    [InlineData("line count=3 from=-1,0,2 to=1,0,4", "-1,2 0,3 1,4")]
    [InlineData("line count=1 from=2,0,2 to=9,0,9", "2,2")]
    [InlineData("line count=3 at=0,0,1 step=0.5,0,2", "0,1 0.5,3 1,5")]
    [InlineData("grid cols=3 rows=2 at=0,0,10 step=1,2", "-1,10 0,10 1,10 -1,12 0,12 1,12")]
    [InlineData("grid cols=3 rows=3 at=1,0,0 step=1,1 stagger=true", "0,0 1,0 2,0 0.5,1 1.5,1 0,2 1,2 2,2")]
    [InlineData("circle count=4 at=0,0,5 radius=2", "0,7 2,5 0,3 -2,5")]
    [InlineData("arc count=3 at=0,0,0 radius=1 from=-90 to=90", "-1,0 0,1 1,0")]
    [InlineData("sine count=5 at=0,0,0 length=8 amplitude=1.5", "0,0 1.5,2 0,4 -1.5,6 0,8")]
    [InlineData("sine count=3 at=0,0,0 length=2 amplitude=1 waves=0.5 phase=90", "1,0 0,1 -1,2")]
    [InlineData("zigzag count=5 at=0,0,0 length=4 amplitude=1", "-1,0 0,1 1,2 0,3 -1,4")]
    [InlineData("pyramid base=3 at=0,0,0 step=1,1", "-1,0 0,0 1,0 -0.5,1 0.5,1 0,2")]
    [InlineData("diamond size=2 at=0,0,0 step=2,1", "0,0 -1,1 1,1 0,2")]
    [InlineData("text \"I\" at=0,0,0 step=1,1", "-1,4 0,4 1,4 0,3 0,2 0,1 -1,0 0,0 1,0")]
    [InlineData("text \"-\" at=0,0,5 step=0.5,1", "-0.5,7 0,7 0.5,7")]
    public void Repeats_place_their_body_at_the_right_points(string pattern, string expected)
    {
        using var f = Fixture();
        // The body has its own height of 0.3 while the patterns lie at y=0, so finding 0.3 in the
        // result shows that the two offsets are added.
        var t = TemplateText.Load($"object S\n  {pattern}\n    object B at=0,0.3,0", "test")!;
        Assert.Empty(f.logs);
        // The invariant culture keeps "0.5" readable on a machine whose locale uses a decimal
        // comma.
        var want = expected.Split(' ').Select(p => p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        var got = t.transform.GetChildren().Select(c => c.localPosition).ToArray();
        Assert.Equal(want.Length, got.Length);
        for (int i = 0; i < want.Length; i++)
        {
            // Compared to four decimals, since points found through sines and cosines carry
            // rounding errors.
            Assert.Equal(want[i][0], got[i].X, 4);
            Assert.Equal(0.3f, got[i].Y, 4);
            Assert.Equal(want[i][1], got[i].Z, 4);
        }
    }

    /// <summary>
    /// Combines the ways of placing objects in one text and checks the flat list of children that
    /// results. Repeats, pictures and snippets leave no object of their own between the stage and
    /// what they place.
    /// </summary>
    [Fact]
    public void Pictures_snippets_and_nested_repeats_add_their_offsets_and_cycle_their_choices()
    {
        using var f = Fixture();
        var t = TemplateText.Load("""
            define heart
              object Heart +Probe kind=Sphere
            define pair
              object L at=-0.5,0,0 +Probe
              object R at=0.5,0,0 +Probe
            object S at=0,0,0
              picture at=0,1,10 step=1,2 Probe.count=1|2|3
                H = heart
                | H.H
                | .H.
              line count=2 at=0,0,20 step=0,0,1 Probe.kind=Cube|Cone Probe.sleep=true
                use pair at=0,0,5 Probe.kind=Sphere|Cube
              line count=3 at=0,0,30 step=0,0,1 Probe.kind=Cone|Cube
                object Plain +Probe
            """, "test")!;
        Assert.Empty(f.logs);
        var c = t.transform.GetChildren();
        // Three hearts in the picture, two passes of the two-object pair, and three plain objects,
        // in source order.
        Assert.Equal(3 + 4 + 3, c.Length);
        // The first picture row lies farthest ahead; columns run left to right.
        Assert.Equal([new(-1, 1, 12), new(1, 1, 12), new(0, 1, 10)], c[..3].Select(x => x.localPosition));
        // The choices advance per placed heart and not per cell: the dots use up no entry, so the
        // far row takes 1 and 2 and the near row takes 3.
        Assert.Equal([1, 2, 3], c[..3].Select(x => x.GetComponent<Probe>()!.count));
        // Offsets add along the nesting: the line starts at z=20, the use adds 5 and L adds
        // x=-0.5, giving -0.5,0,25; the second pass lies one step further, at 26.
        Assert.Equal([new(-0.5f, 0, 25), new(0.5f, 0, 25), new(-0.5f, 0, 26), new(0.5f, 0, 26)], c[3..7].Select(x => x.localPosition));
        // The nearer setting wins: the snippet's use overrides the outer line's choice.
        Assert.All(c[3..7], x => Assert.Equal(ProbeKind.Sphere, x.GetComponent<Probe>()!.kind));
        // The use line does not mention sleep, so the outer line's value still reaches the
        // snippet's objects; overriding works field by field.
        Assert.All(c[3..7], x => Assert.True(x.GetComponent<Probe>()!.sleep));
        // Three copies share two choices, so the third wraps round to the first.
        Assert.Equal([ProbeKind.Cone, ProbeKind.Cube, ProbeKind.Cone], c[7..].Select(x => x.GetComponent<Probe>()!.kind));
    }

    [Fact]
    public void A_setting_for_a_component_the_object_lacks_warns_instead_of_adding_one()
    {
        using var f = Fixture();
        // Probe.count stands on the line statement and applies to whatever the body holds. Unlike
        // +Probe it sets an existing component and does not create one. Both copies of Road lack a
        // Probe, yet the warning appears once.
        var t = TemplateText.Load("object S\n  line count=2 at=0,0,0 step=1,0,0 Probe.count=4\n    object Road", "test")!;
        Assert.Contains("\"Road\" has no Probe to set", Assert.Single(Warnings(f)));
        Assert.All(t.transform.GetChildren(), x => Assert.Null(x.GetComponent<Probe>()));
    }

    [Fact]
    public void Prefabs_are_copied_and_their_components_set_rather_than_doubled()
    {
        using var f = Fixture();
        var prefab = GameObject.CreateTemplate("BallPrefab");
        prefab.tag = "Ball";
        prefab.transform.localScale = new Vector3(0.35f);
        var body = prefab.AddComponent<Probe>();
        body.speed = 4f;
        // A reference from the prefab to itself, to check below that the copy refers to itself and
        // not back to the prefab.
        body.target = prefab;
        new GameObject("Mesh", prefab.transform);
        int asked = 0;
        TemplateTypes.RegisterPrefab("ball", () => { asked++; return prefab; });

        var t = TemplateText.Load("object S\n  line count=2 at=0,0,0 step=1,0,0\n    object Ball from=ball at=0,0.3,4 +Probe kind=Cone", "test")!;
        Assert.Empty(f.logs);
        // The provider is asked once for each of the two copies; its answer is not kept from one
        // to the next.
        Assert.Equal(2, asked);
        var ball = t.transform.GetChild(1).gameObject;
        // The name and position come from the text. The tag, scale and Mesh child come from the
        // prefab, since the text sets none of them. An x of 1 is the second copy's single step
        // along the line.
        Assert.Equal(("Ball", "Ball", 1, new Vector3(1, 0.3f, 4), new Vector3(0.35f)),
            (ball.name, ball.tag, ball.transform.childCount, ball.transform.localPosition, ball.transform.localScale));
        var p = Assert.Single(ball.GetComponents<Probe>());
        // kind comes from the text, while speed, which the text leaves out, keeps the prefab's 4.
        Assert.Equal((ProbeKind.Cone, 4f), (p.kind, p.speed));
        Assert.Same(ball, p.target); // references into the prefab point into the copy
        // Setting Cone on the copies must not write through to the prefab, whose kind stays at its
        // default.
        Assert.Equal(ProbeKind.Sphere, body.kind);
    }

    [Fact]
    public void Lazy_names_resolve_once_and_non_components_count_as_unknown()
    {
        using var f = Fixture();
        int asked = 0;
        // The counter shows that the type is looked up when first needed and then kept: two
        // objects use Late, but the delegate runs once.
        TemplateTypes.RegisterLazy("Late", () => { asked++; return typeof(Marker); });
        TemplateTypes.RegisterLazy("Bad", () => typeof(string));
        var t = TemplateText.Load("object S +Late stage=1\n  object A +Late stage=2 +Bad x=1", "test")!;
        Assert.Equal(1, asked);
        Assert.Equal(2, t.transform.GetChild(0).GetComponent<Marker>()!.stage);
        Assert.Contains("unknown component type \"Bad\"", Assert.Single(Warnings(f)));
        // A type known at registration is checked at once and throws. The lazy form can't be
        // checked until it is used, so there the same mistake becomes an unknown-type warning.
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register("Str", typeof(string)));
    }
}
