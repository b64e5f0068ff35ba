/*
 * Tests how JSON text becomes a tree of template objects, with small inline documents in place of
 * the shipped files. Loader builds a TemplateLoader from a Game, a registry of allowed component
 * types and a resolver for "@" names, and the tests pass it either the document Good or a broken
 * one. Good is checked for its field values, for its tags and poses, and for references after
 * copying. The broken documents must give a ContentException with a fixed message. The last tests
 * use the registry and ContentData.Read directly, without a loader.
 */
using System.Numerics;

namespace Ropeway.Tests.Content;

public sealed class TemplateLoaderTests
{
    /// <summary>
    /// Passed to Load as the name to show in messages. The JSON comes in as a string, so no such
    /// file has to exist.
    /// </summary>
    private const string Label = "content/levels/level03.json";
    /// <summary>
    /// New for each test, because xUnit builds the class anew. The loader and the test that
    /// instantiates a copy must use the same one.
    /// </summary>
    private readonly Game game = new();

    /// <summary>
    /// The names registered here appear, sorted, in the expected "unknown component type" message,
    /// so adding a type means changing that row as well.
    /// </summary>
    private TemplateLoader Loader() => new(game, new ComponentRegistry()
        .Register<Sample>()
        .Register<CircleCollider>()
        .Register<BoxCollider>()
        .Register<SpriteRenderer>(), new NameResolver());

    /// <summary>
    /// One document with a value for each kind of field in Sample. The hook carries a BoxCollider
    /// before its CircleCollider, so that taking the first collider and asking for one by type give
    /// different results. The references on the root point to children that come later in the text,
    /// so they can only be resolved once the tree is built.
    /// </summary>
    private const string Good = """
        // comments and trailing commas are allowed
        {
          "name": "level03",
          "components": [
            {
              "type": "Sample",
              "Count": 3, "Speed": 2.5, "On": true, "Label": "hi", "Mode": "Second",
              "Where": [1, 2], "Place": [1, 2, 3], "Flat": [4, 5], "Tint": "#ff8000",
              "Numbers": [1, 2, 3], "Names": ["a", "b"],
              "Target": "target", "Marker": "start/marker", "MarkerTransform": "start/marker", "Hook": "target/hook#CircleCollider",
              "AnyCollider": "target/hook", "Self": ".", "Many": ["start", "target/hook"],
              "Picture": "@pic", "Nothing": null,
              "Data": { "Weight": 4, "Inner": [{ "Weight": 7 }] },
            },
          ],
          "children": [
            { "name": "start", "children": [{ "name": "marker", "position": [0.5, -1], "rotation": 30, "scale": 2 }] },
            {
              "name": "target", "tag": "Player", "active": false, "position": [1, 2, 3], "scale": [2, 3],
              "children": [{ "name": "hook", "components": [{ "type": "BoxCollider" }, { "type": "CircleCollider", "Radius": 0.25, "IsTrigger": true }] }]
            }
          ]
        }
        """;

    /// <summary>
    /// Reads Good once and compares the fields of Sample with the text, from plain numbers to
    /// references and nested data.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_is_read_into_the_components_fields()
    {
        var root = Loader().Load(Good, Label);
        var s = root.GetComponent<Sample>()!;
        Assert.Equal(3, s.Count);
        Assert.Equal(2.5f, s.Speed);
        Assert.True(s.On);
        Assert.Equal("hi", s.Label);
        Assert.Equal(SampleMode.Second, s.Mode);
        Assert.Equal(new Vector2(1, 2), s.Where);
        Assert.Equal(new Vector3(1, 2, 3), s.Place);
        // Flat is a three-part vector given as [4, 5], so the missing z becomes 0.
        Assert.Equal(new Vector3(4, 5, 0), s.Flat);
        Assert.Equal(Color.FromHex("#ff8000"), s.Tint);
        Assert.Equal([1, 2, 3], s.Numbers);
        Assert.Equal(["a", "b"], s.Names);
        // Paths start below the root: "target" is a child of level03, and the root's own name is
        // not part of the path.
        var target = root.Transform.Find("target")!.GameObject;
        var marker = root.Transform.Find("start/marker")!;
        Assert.Same(target, s.Target);
        // This field and the next hold the same path; the type of the field decides whether the
        // object or its Transform is stored.
        Assert.Same(marker.GameObject, s.Marker);
        Assert.Same(marker, s.MarkerTransform);
        // The part after "#" picks the component by type name, which is how the second collider on
        // the hook is reached.
        Assert.Same(target.Transform.Find("hook")!.GameObject.GetComponent<CircleCollider>(), s.Hook);
        Assert.IsType<BoxCollider>(s.AnyCollider); // the first collider on the object
        // A single "." stands for the root of the file, which is why no object may have that name.
        Assert.Same(root, s.Self);
        Assert.Equal([root.Transform.Find("start")!.GameObject, target.Transform.Find("hook")!.GameObject], s.Many);
        Assert.Same(NameResolver.Picture, s.Picture);
        // An explicit null is accepted for an object reference, whereas null for the list Names is
        // an error, as a row below shows.
        Assert.Null(s.Nothing);
        Assert.Equal(4, s.Data.Weight);
        // The nested object and its array are filled by field name too, down to the second level.
        Assert.Equal(7, s.Data.Inner[0].Weight);
    }

    /// <summary>
    /// Covers the keys that belong to an object itself and not to one of its components.
    /// </summary>
    [Fact]
    public void Objects_get_their_tags_flags_and_local_poses()
    {
        var root = Loader().Load(Good, Label);
        // What Load returns is marked as a template, something to copy from with Instantiate.
        Assert.True(root.IsTemplate);
        var target = root.Transform.Find("target")!;
        Assert.Equal("Player", target.GameObject.Tag);
        Assert.False(target.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), target.LocalPosition);
        // A scale of two numbers leaves z at 1, not 0: [2, 3] becomes (2, 3, 1).
        Assert.Equal(new Vector3(2, 3, 1), target.LocalScale);
        var marker = root.Transform.Find("start/marker")!;
        Assert.Equal(30f, marker.LocalRotation, 4);
        // A single number scales x and y alike and again leaves z at 1, so 2 becomes (2, 2, 1).
        Assert.Equal(new Vector3(2, 2, 1), marker.LocalScale);
        var hook = target.Find("hook")!.GameObject.GetComponent<CircleCollider>()!;
        Assert.Equal(0.25f, hook.Radius);
        Assert.True(hook.IsTrigger);
    }

    /// <summary>
    /// A reference inside the template has to lead to the matching object inside the copy. If it
    /// still led to the template, a running level would act on the template's objects.
    /// </summary>
    [Fact]
    public void References_point_into_each_copy()
    {
        var root = Loader().Load(Good, Label);
        var copy = game.Instantiate(root, Vector3.Zero, 0f);
        var s = copy.GetComponent<Sample>()!;
        // Assert.Same compares identity, so an object that merely looks equal, such as the
        // template's own target, would fail.
        Assert.Same(copy.Transform.Find("target")!.GameObject, s.Target);
        Assert.Same(copy.Transform.Find("start/marker"), s.MarkerTransform);
        Assert.Same(copy.Transform.Find("target/hook")!.GameObject.GetComponent<CircleCollider>(), s.Hook);
        // The sprite is not part of the tree, so the copy keeps pointing to the same shared one.
        Assert.Same(NameResolver.Picture, s.Picture);
    }

    /// <summary>
    /// Each row pairs a small document holding one mistake with the full message. Objects below the
    /// root are named by path without the root, as in "target/hook", while the root goes by its own
    /// name. Nested data extends the field path: a wrong key in the first item of Inner gives
    /// "Data.Inner[0].Weigth". An object without a name is shown as "?".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "level03", "children": [{ "name": "target", "children": [{ "name": "hook", "components": [{ "type": "CircleCollider", "Radius": "big" }] }] }] }""",
        "content/levels/level03.json: object \"target/hook\", component \"CircleCollider\", field \"Radius\": expected a number, got \"big\"")]
    [InlineData("""{ "name": "level03", "children": [{ "name": "rock", "components": [{ "type": "CircleCollider", "Radius": 0 }] }] }""",
        "content/levels/level03.json: object \"rock\", component \"CircleCollider\", field \"Radius\": must be positive and finite, is 0")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Count": 2.5 }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Count\": expected an integer, got 2.5")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Turret" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Turret\": unknown component type (known: BoxCollider, CircleCollider, Sample, SpriteRenderer)")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "CircleCollider", "Radus": 1 }] }""",
        "content/levels/level03.json: object \"level03\", component \"CircleCollider\", field \"Radus\": no such field on CircleCollider (known: Enabled, IsTrigger, Layer, Offset, Radius)")]
    [InlineData("""{ "name": "level03", "children": [{ "name": "a", "positon": [1, 2] }] }""",
        "content/levels/level03.json: object \"a\", unknown key \"positon\" (known: name, tag, active, position, rotation, scale, components, children)")]
    [InlineData("""{ "name": "level03", "children": [{ "name": "a", "position": [1] }] }""",
        "content/levels/level03.json: object \"a\", field \"position\": expected [x, y] or [x, y, z], got an array of 1")]
    [InlineData("""{ "name": "level03", "children": [{ "tag": "x" }] }""",
        "content/levels/level03.json: object \"?\", field \"name\": expected a string, got nothing")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Tint": "red" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Tint\": expected a colour \"#rrggbb\" or \"#rrggbbaa\", got \"red\"")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Mode": "third" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Mode\": expected one of \"First\", \"Second\", got \"third\"")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Numbers": [1, "2"] }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Numbers[1]\": expected an integer, got \"2\"")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Data": { "Inner": [{ "Weigth": 1 }] } }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Data.Inner[0].Weigth\": no such field on SampleData (known: Inner, Weight)")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Marker": "start/marker" }], "children": [{ "name": "start" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Marker\": no object at path \"start/marker\" (\"start/marker\" does not exist)")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Target": "a" }], "children": [{ "name": "a" }, { "name": "a" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Target\": the path \"a\" is ambiguous: 2 objects are named \"a\"")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Hook": "a" }], "children": [{ "name": "a" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Hook\": object \"a\" has no CircleCollider component")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Target": "a#BoxCollider" }], "children": [{ "name": "a" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Target\": \"a#BoxCollider\" names a component, but the field holds a GameObject")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Picture": "@nope" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Picture\": \"@nope\": no such picture")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Picture": "pic" }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Picture\": expected \"@name\" for a Sprite, got \"pic\"")]
    [InlineData("""{ "name": "level03", "components": [{ "type": "Sample", "Names": null }] }""",
        "content/levels/level03.json: object \"level03\", component \"Sample\", field \"Names\": expected an array, got null")]
    [InlineData("""{ "name": "a/b" }""",
        "content/levels/level03.json: object \"a/b\", field \"name\": a name must be non-empty, not \".\", and free of '/', '#' and a leading '@'")]
    [InlineData("""{ "name": "level03", "components": [{ "Count": 1 }] }""",
        "content/levels/level03.json: object \"level03\", component 0: \"type\" must name a component type")]
    public void A_malformed_file_names_the_file_the_object_and_the_field(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => Loader().Load(json, Label));
        // Compared in full, including the lists of known names, so a new field on CircleCollider
        // or SampleData changes the expected text.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Mistakes found before there is an object to name. In the first row the second line has two
    /// spaces, "tag" in quotes, a colon and a space, which fill nine columns, so the stray brace
    /// stands in column 10, counted from 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"level03\",\n  \"tag\": }", "content/levels/level03.json: line 2, column 10: not valid JSON:")]
    [InlineData("{ \"name\": \"a\", \"name\": \"b\" }", "content/levels/level03.json: not valid JSON: Duplicate property 'name'")]
    [InlineData("[1, 2]", "content/levels/level03.json: expected an object at the top, got an array of 2")]
    public void Broken_json_names_the_file_and_the_place(string json, string start)
    {
        var e = Assert.Throws<ContentException>(() => Loader().Load(json, Label));
        // The rest of the message may hold the JSON parser's own wording, so only the beginning is
        // fixed.
        Assert.StartsWith(start, e.Message);
    }

    /// <summary>
    /// LoadFile takes the path to read and the name to show separately. The message must use the
    /// second, and the failed read must arrive as a ContentException and not as a bare file error.
    /// </summary>
    [Fact]
    public void A_missing_file_is_a_content_error_naming_it()
    {
        var e = Assert.Throws<ContentException>(() => Loader().LoadFile("/nonexistent/level09.json", "content/levels/level09.json"));
        Assert.StartsWith("content/levels/level09.json: cannot be read", e.Message);
    }

    /// <summary>
    /// The three refusals have different reasons: string is not a component, Collider is only the
    /// base of the real colliders, and the name "BoxCollider" is already taken.
    /// </summary>
    [Fact]
    public void Only_concrete_components_can_be_registered_and_names_are_unique()
    {
        var registry = new ComponentRegistry().Register<BoxCollider>();
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string), "text"));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Collider), "Collider"));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(CircleCollider), "BoxCollider"));
        // The refused third call must leave the first entry as it was, so the name still leads to
        // BoxCollider.
        Assert.True(registry.TryGet("BoxCollider", out var t));
        Assert.Equal(typeof(BoxCollider), t);
    }

    /// <summary>
    /// Data files have no objects or components, so the message goes from the file name straight to
    /// the field path.
    /// </summary>
    [Fact]
    public void Data_files_report_the_field_path()
    {
        // The empty first item is valid and keeps its defaults, so the error belongs to the second
        // one, index 1.
        var e = Assert.Throws<ContentException>(() => ContentData.Read<SampleData>("""{ "Inner": [{}, { "Weight": true }] }""", "content/x.json"));
        Assert.Equal("content/x.json: field \"Inner[1].Weight\": expected an integer, got true", e.Message);
        var ok = ContentData.Read<SampleData>("""{ "Weight": 2, "Inner": [{ "Weight": 3 }] }""", "content/x.json");
        Assert.Equal(3, ok.Inner[0].Weight);
    }

    /// <summary>
    /// Good uses Second because First is the value an unset field has anyway. The names also appear
    /// in the expected message for an unknown value.
    /// </summary>
    public enum SampleMode
    {
        First,
        Second,
    }

    /// <summary>
    /// Contains an array of its own type, which lets the tests check paths through several levels.
    /// </summary>
    public sealed class SampleData
    {
        public int Weight;
        /// <summary>
        /// Starts empty and not null, so an item that leaves it out has no further items, and
        /// creating one does not create others without end.
        /// </summary>
        public SampleData[] Inner = [];
    }

    /// <summary>
    /// A component made only to receive values: its public fields are what the loader fills,
    /// matched by name with the keys in the JSON. A new kind of value needs a field here, an entry
    /// in Good and a check in the first test.
    /// </summary>
    public sealed class Sample : Component
    {
        public int Count;
        public float Speed;
        public bool On;
        public string Label = "";
        public SampleMode Mode;
        public Vector2 Where;
        public Vector3 Place;
        public Vector3 Flat;
        public Color Tint;
        public int[] Numbers = [];
        public List<string> Names = [];
        public GameObject? Target;
        public GameObject? Marker;
        public Transform? MarkerTransform;
        public CircleCollider? Hook;
        /// <summary>
        /// Declared with the base type, so any collider on the named object fits and the path needs
        /// no "#" part.
        /// </summary>
        public Collider? AnyCollider;
        public GameObject? Self;
        public GameObject[] Many = [];
        public Sprite? Picture;
        public GameObject? Nothing = null;
        public SampleData Data = new();
    }

    /// <summary>
    /// Answers for the "@" names in these tests. It knows one name and ignores the wanted type,
    /// since Picture is the only field here that uses such a name.
    /// </summary>
    private sealed class NameResolver : IContentResolver
    {
        /// <summary>
        /// Static and created once, so the tests can check that a field holds this very sprite.
        /// </summary>
        public static readonly Sprite Picture = new("pic", Vector2.One, []);

        public bool TryResolve(string name, Type wanted, out object? value, out string error)
        {
            value = name == "pic" ? Picture : null;
            error = value == null ? "no such picture" : "";
            return value != null;
        }
    }
}
