/*
 * Cuts a valid template short or replaces one of its characters, then parses the result and
 * instantiates whatever parsed. Only TemplateException from parsing is an accepted failure; an
 * exception from Instantiate fails the sample.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Templates;
using CsCheck;

namespace ArTolvik.Content.Tests;

/// <summary>Damaged template text is refused with a template error, and whatever parses instantiates without throwing.</summary>
public sealed class DamagedTemplateProperty
{
    /// <summary>
    /// Gives the template reader a field of several shapes to fill: numbers, text, a vector, an
    /// array of pairs, a list and a reference to another Probe.
    /// </summary>
    public sealed class Probe : Component
    {
        public int count;
        public float speed;
        public string label = "";
        public System.Numerics.Vector3 offset;
        public (int x, int y)[] sizes = Array.Empty<(int x, int y)>();
        public List<string> tags = new();
        public Probe? other;
    }

    /// <summary>
    /// The child's count of 1e30 is valid JSON but far beyond an int, so even the undamaged text
    /// exercises a value that does not fit its field.
    /// </summary>
    private const string Good = """
        {"format":1,"name":"P","root":{"name":"P","position":[1,2,3],"components":[{"type":"Probe","fields":{"count":3,"speed":1.5,"label":"x","offset":[1,2,3],"sizes":[[1,2]],"tags":["a"],"other":{"ref":"C"}}}],"children":[{"name":"C","components":[{"type":"Probe","fields":{"count":1e30}}]}]}}
        """;

    [Fact]
    public void DamagedTemplatesFailCleanly()
    {
        var registry = new TemplateRegistry().Register<Probe>();
        var gen = Gen.OneOf(
            Gen.Int[0, Good.Length - 1].Select(n => Good[..n]),
            Gen.Select(Gen.Int[0, Good.Length - 1], Gen.Char["0123456789[]{}\",:-.e tnrufal"], (i, c) => Good[..i] + c + Good[(i + 1)..]));
        using var host = new HeadlessHost();
        gen.Sample(text =>
        {
            Template template;
            try
            {
                template = Template.Parse(text, "P");
            }
            catch (TemplateException)
            {
                return;
            }
            // Runs on one thread because all samples share the single host created above.
            registry.Instantiate(template, errors: new List<string>());
        }, iter: 2000, threads: 1);
    }
}
