/*
 * Checks that TemplateRegistry turns JSON templates into live objects and that problems are
 * handled at the right stage. Template.Parse rejects malformed JSON by throwing, while Instantiate
 * skips a bad component or field, adds a message to the caller's errors list and carries on.
 * Registry() supplies the name-to-type map, with Holder as the target for field conversion and
 * Marker as a component without fields. Templates come either from the shared Json constant or
 * from a small TemplateNode tree built in the test. Tests that instantiate create a HeadlessHost
 * first and dispose it at the end.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Tests.Bundles;

public sealed class TemplateRegistryTests
{
    public enum Method { Manual, OnTrackFound }

    public struct Size2
    {
        public int x;
        public int y;
    }

    /// <summary>
    /// Carries fields of many shapes, so that one component can exercise scalars, enums, vectors,
    /// colours, lists, arrays of structs and tuples, assets and references. The field names are
    /// matched exactly by the JSON, so renaming one here breaks the templates below.
    /// </summary>
    public sealed class Holder : Component
    {
        public string itemId = "";
        public float speed;
        public bool flag;
        public Method method;
        public Vector3 offset;
        public Color tint = Color.White;
        public List<string> searchTags = new();
        public Texture2D? picture;
        public Texture2D[] pictures = Array.Empty<Texture2D>();
        public Size2[] sizes = Array.Empty<Size2>();
        public (int x, int y)[] pairs = Array.Empty<(int x, int y)>();
        public GameObject? viewport;
        /// <summary>
        /// Filled from an object path: the template says { "ref": "Child" } and the field receives
        /// the Holder found on that object, not the object itself.
        /// </summary>
        public Holder? other;
        public string seenInAwake = "";
        public char letter;

        /// <summary>
        /// Copies itemId at the moment Awake runs. If fields were assigned after Awake, this would
        /// stay empty, which is how the build test detects a wrong order.
        /// </summary>
        protected internal override void Awake() => seenInAwake = itemId;
    }

    public sealed class Marker : Component
    {
    }

    /// <summary>
    /// References are paths relative to the root, such as "Child/Leaf", and point at objects
    /// declared further down than the component using them. The System.IO.File entry is not
    /// registered, so this template yields one error when assets are supplied, and also one about
    /// 'Page' when they are not.
    /// </summary>
    private const string Json = """
    {
      "format": 1, "name": "Content",
      "root": {
        "name": "Content", "position": [1, 2, 3],
        "components": [
          { "type": "Holder", "fields": {
              "itemId": "Dino_Prefab", "speed": 2.5, "flag": true, "method": "OnTrackFound",
              "offset": [0, 1, 0], "tint": [1, 0, 0], "searchTags": ["dino", "rex"],
              "picture": { "asset": "Page" }, "pictures": [ { "asset": "Page" } ],
              "sizes": [ { "x": 8, "y": 4 } ], "pairs": [ [8, 4], [2, 1] ], "viewport": { "ref": "Child/Leaf" }, "other": { "ref": "Child" } } },
          { "type": "System.IO.File", "fields": { "path": "/etc/passwd" } }
        ],
        "children": [
          { "name": "Child", "active": false, "tag": "Piece", "components": [ { "type": "Holder", "fields": { "itemId": "inner" } } ],
            "children": [ { "name": "Leaf", "components": [ { "type": "Marker" } ] } ] }
        ]
      }
    }
    """;

    /// <summary>
    /// Without an argument, Register uses the short class name, which is what "type" in the JSON
    /// must match. Each call builds a new registry, so a test can add names without affecting
    /// another.
    /// </summary>
    private static TemplateRegistry Registry() => new TemplateRegistry().Register<Holder>().Register<Marker>();

    [Fact]
    public void A_character_field_takes_a_one_character_string()
    {
        using var host = new HeadlessHost();
        var node = new TemplateNode("T");
        node.AddComponent("Holder").Set("letter", "c");
        var errors = new List<string>();
        var root = Registry().Instantiate(new Template("T", node), errors: errors);
        Assert.Empty(errors);
        Assert.Equal('c', root.GetComponent<Holder>()!.letter);
    }

    [Fact]
    public void FieldsObjectsAndReferencesAreBuiltFromTheTemplate()
    {
        using var host = new HeadlessHost();
        // The sample bundle has to contain a texture named "Page", because the template asks for
        // it twice.
        using var bundle = AssetBundle.LoadFromMemory(BundleFixtures.Sample());
        var errors = new List<string>();

        var root = Registry().Instantiate(Template.Parse(Json), assets: new BundleTemplateAssets(bundle), errors: errors);

        var h = root.GetComponent<Holder>()!;
        Assert.Equal(("Dino_Prefab", 2.5f, true, Method.OnTrackFound), (h.itemId, h.speed, h.flag, h.method));
        Assert.Equal(new Vector3(0, 1, 0), h.offset);
        // The template gives three numbers for the tint; alpha is filled in as 1, so [1, 0, 0]
        // becomes (1, 0, 0, 1).
        Assert.Equal(new Color(1, 0, 0, 1), h.tint);
        Assert.Equal(new[] { "dino", "rex" }, h.searchTags);
        // Compares by identity: the registry and this direct call must both get the one texture
        // instance held by the bundle.
        Assert.Same(bundle.LoadAsset<Texture2D>("Page"), h.picture);
        Assert.Single(h.pictures);
        Assert.Equal(8, h.sizes[0].x);
        Assert.Equal(new[] { (8, 4), (2, 1) }, h.pairs);
        Assert.Equal("Leaf", h.viewport!.Name);
        Assert.Equal("inner", h.other!.itemId);
        // Shows that itemId was already assigned when Awake ran.
        Assert.Equal("Dino_Prefab", h.seenInAwake);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        var child = root.Transform.Find("Child")!.GameObject;
        Assert.False(child.ActiveSelf);
        Assert.Equal("Piece", child.Tag);
        Assert.NotNull(root.Transform.Find("Child/Leaf")!.GameObject.GetComponent<Marker>());
        // The single error belongs to the unregistered System.IO.File component; every other field
        // and reference was converted without a report.
        Assert.Single(errors);
    }

    [Fact]
    public void AnUnknownComponentTypeIsReportedByNameAndTheRestStillLoads()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        // Log sinks are shared by the process, so the sink is taken off again in the finally block
        // even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var errors = new List<string>();
            // No assets are passed here, so the lookup of 'Page' fails and is reported next to the
            // unknown type, while the Holder itself is still built.
            var root = Registry().Instantiate(Template.Parse(Json), errors: errors);
            Assert.Contains(errors, e => e.Contains("unknown component type 'System.IO.File'"));
            Assert.True(sink.Contains("unknown component type 'System.IO.File'"));
            Assert.NotNull(root.GetComponent<Holder>());
            Assert.Contains(errors, e => e.Contains("'Page'"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// The rows fix the whole wording. A name that differs only in letter case gets a suggestion
    /// ("holder" suggests 'Holder'), but "size" gets none although a field "sizes" exists. The last
    /// row reports 'Thing', the name used in the template, rather than the class name behind it.
    /// </summary>
    [Theory]
    [InlineData("holder", "itemId", "\"x\"", "template 'T', object 'T/Model/Part': unknown component type 'holder' was skipped; did you mean 'Holder'?")]
    [InlineData("Rigid", "itemId", "\"x\"", "template 'T', object 'T/Model/Part': unknown component type 'Rigid' was skipped")]
    [InlineData("Holder", "ItemId", "\"x\"", "template 'T', object 'T/Model/Part', component 'Holder' has no field 'ItemId'; did you mean 'itemId'?")]
    [InlineData("Holder", "size", "\"x\"", "template 'T', object 'T/Model/Part', component 'Holder' has no field 'size'")]
    [InlineData("Thing", "speed", "\"fast\"", "template 'T', object 'T/Model/Part', component 'Thing', field 'speed': \"fast\" cannot be used as Single")]
    public void A_report_names_the_template_the_object_path_the_component_and_the_field(string type, string field, string value, string expected)
    {
        using var host = new HeadlessHost();
        var node = new TemplateNode("T");
        // The expected path T/Model/Part is the node names joined from the root down, so two
        // nested children are needed to show more than the root's name.
        node.AddChild("Model").AddChild("Part").AddComponent(type).Set(field, JsonNode.Parse(value));
        var errors = new List<string>();

        // One type may be registered under several names; here Holder answers to both "Holder" and
        // "Thing".
        Registry().Register<Holder>("Thing").Instantiate(new Template("T", node), errors: errors);

        Assert.Equal(expected, Assert.Single(errors));
    }

    /// <summary>
    /// Conversion is strict: 97 is not turned into the letter 'a', 5 is not turned into text, and 7
    /// is refused because Method has no such value. The GameObject row shows that an inherited
    /// member of the component is not offered as a field.
    /// </summary>
    [Theory]
    [InlineData("nope", "\"x\"", "has no field 'nope'")]
    [InlineData("speed", "\"fast\"", "cannot be used as Single")]
    [InlineData("method", "\"Sometimes\"", "'Sometimes' is not a Method")]
    [InlineData("method", "7", "7 is not a Method")]
    [InlineData("offset", "[1, 2]", "needs an array of 3 numbers")]
    [InlineData("other", "{\"ref\": \"Nowhere\"}", "object 'Nowhere' is not in the template")]
    [InlineData("seenInAwake", "5", "cannot be used as String")]
    [InlineData("GameObject", "\"x\"", "has no field 'GameObject'")]
    [InlineData("pairs", "[[1, 2, 3]]", "needs an array of 2 values")]
    [InlineData("letter", "\"ab\"", "a character needs a string of one character")]
    [InlineData("letter", "97", "a character needs a string of one character")]
    public void ABadFieldIsReportedAndSkipped(string field, string value, string expected)
    {
        using var host = new HeadlessHost();
        var node = new TemplateNode("T");
        // A good field is set before the bad one; finding "kept" at the end proves that the
        // failure drops only that field and not the component.
        node.AddComponent("Holder").Set("itemId", "kept").Set(field, JsonNode.Parse(value));
        var errors = new List<string>();

        var root = Registry().Instantiate(new Template("T", node), errors: errors);

        var error = Assert.Single(errors);
        Assert.Contains(expected, error);
        Assert.Contains("'T'", error);
        Assert.Equal("kept", root.GetComponent<Holder>()!.itemId);
    }

    [Fact]
    public void ATemplateSurvivesItsOwnJson()
    {
        // The round trip is compared on written text, first output against second, so the layout
        // of the Json constant does not matter. Parsing does not consult a registry, which is why
        // both root components, including the unregistered one, are still counted.
        var t = Template.Parse(Json);
        var again = Template.Parse(t.ToJson());
        Assert.Equal(t.ToJson(), again.ToJson());
        Assert.Equal(2, again.Root.Components.Count);
        Assert.Equal("Leaf", again.Root.Children[0].Children[0].Name);
    }

    /// <summary>
    /// Rows without "format" get past the version check and fail later, so a missing format is
    /// accepted while 2 is refused. The last row shows that a single non-number inside a position
    /// rejects the whole template.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"name\":\"x\"}", "no root object")]
    [InlineData("{\"format\":2,\"name\":\"x\",\"root\":{}}", "unsupported format 2")]
    [InlineData("{\"name\":\"x\",\"root\":{\"components\":[{\"fields\":{}}]}}", "has no type")]
    [InlineData("{\"name\":\"x\",\"root\":{\"position\":[1,\"a\",3]}}", "not a number")]
    public void MalformedTemplatesAreRefused(string json, string expected)
    {
        var e = Assert.Throws<TemplateException>(() => Template.Parse(json, "x"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void RegisteringTwoTypesUnderOneNameIsRefused()
    {
        var registry = new TemplateRegistry().Register<Holder>("Thing");
        // The name is already taken by Holder, so giving it to a different type throws instead of
        // silently replacing the first.
        Assert.Throws<InvalidOperationException>(() => registry.Register<Marker>("Thing"));
    }
}
