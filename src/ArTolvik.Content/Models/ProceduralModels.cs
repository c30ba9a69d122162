using System.Numerics;

namespace ArTolvik.Content.Models;

/// <summary>
/// The demo's 3D models, sized for a printed page (about 0.1 to 0.2 m), standing on y = 0 and facing +z.
/// </summary>
public static class ProceduralModels
{
    public static readonly string[] Kinds = { "house", "tree", "animal", "letters", "star", "colouring", "trophy" };

    public static GltfModel Create(string kind, string text = "ABC", byte[]? texturePng = null, float aspect = 1f) => kind switch
    {
        "house" => House(),
        "tree" => Tree(),
        "animal" => Animal(),
        "letters" => Letters(text),
        "star" => Star(),
        "colouring" => ColouringCard(texturePng, aspect),
        "trophy" => Trophy(),
        _ => throw new ArgumentException($"unknown model kind '{kind}'", nameof(kind)),
    };

    public static GltfModel House()
    {
        var m = new GltfModel();
        var wall = m.Material("Wall", new Vector4(0.95f, 0.85f, 0.65f, 1));
        var roof = m.Material("Roof", new Vector4(0.78f, 0.22f, 0.18f, 1));
        var wood = m.Material("Wood", new Vector4(0.45f, 0.27f, 0.14f, 1));
        var glass = m.Material("Glass", new Vector4(0.6f, 0.8f, 0.95f, 1));
        var root = m.Node("House");
        var body = m.Node("Body", root);
        body.Mesh(wall).Box(new Vector3(0, 0.035f, 0), new Vector3(0.12f, 0.07f, 0.09f));
        body.Mesh(roof).Prism(new Vector3(0, 0.07f, 0), 0.13f, 0.1f, 0.05f).Box(new Vector3(0.035f, 0.1f, -0.015f), new Vector3(0.015f, 0.035f, 0.015f));
        body.Mesh(wood).Box(new Vector3(0, 0.02f, 0.0455f), new Vector3(0.022f, 0.04f, 0.002f));
        var g = body.Mesh(glass);
        g.Box(new Vector3(-0.035f, 0.042f, 0.0455f), new Vector3(0.02f, 0.018f, 0.002f));
        g.Box(new Vector3(0.035f, 0.042f, 0.0455f), new Vector3(0.02f, 0.018f, 0.002f));
        g.Box(new Vector3(0.0605f, 0.04f, 0), new Vector3(0.002f, 0.018f, 0.03f));
        var lawn = m.Material("Lawn", new Vector4(0.45f, 0.72f, 0.35f, 1));
        m.Node("Lawn", root).Mesh(lawn).Box(new Vector3(0, -0.002f, 0.01f), new Vector3(0.17f, 0.004f, 0.14f));
        return m;
    }

    /// <summary>A tree whose crown sways in the wind (clip "Vento").</summary>
    public static GltfModel Tree()
    {
        var m = new GltfModel();
        var bark = m.Material("Bark", new Vector4(0.45f, 0.3f, 0.18f, 1));
        var leaves = m.Material("Leaves", new Vector4(0.25f, 0.6f, 0.25f, 1));
        var light = m.Material("LightLeaves", new Vector4(0.4f, 0.75f, 0.3f, 1));
        var fruit = m.Material("Fruit", new Vector4(0.9f, 0.2f, 0.15f, 1));
        var root = m.Node("Tree");
        m.Node("Trunk", root).Mesh(bark).Frustum(Vector3.Zero, 0.012f, 0.008f, 0.08f, 12);
        var crown = m.Node("Crown", root);
        crown.Translation = new Vector3(0, 0.08f, 0);
        crown.Mesh(leaves).Ellipsoid(new Vector3(0, 0.03f, 0), new Vector3(0.05f, 0.045f, 0.05f));
        var l = crown.Mesh(light);
        l.Ellipsoid(new Vector3(0.03f, 0.05f, 0.01f), new Vector3(0.028f));
        l.Ellipsoid(new Vector3(-0.028f, 0.045f, -0.01f), new Vector3(0.026f));
        var f = crown.Mesh(fruit);
        foreach (var p in new[] { new Vector3(0.03f, 0.02f, 0.04f), new Vector3(-0.035f, 0.015f, 0.03f), new Vector3(0.0f, 0.055f, 0.045f) })
            f.Ellipsoid(p, new Vector3(0.007f), 6, 8);
        var sway = new GltfAnimation("Vento");
        var times = new[] { 0f, 0.75f, 1.5f, 2.25f, 3f };
        var angles = new[] { 0f, 6f, 0f, -6f, 0f };
        sway.Channels.Add(new GltfChannel(crown, "rotation", times, angles.SelectMany(a => Quat(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180))).ToArray()));
        m.Animations.Add(sway);
        return m;
    }

    /// <summary>A fox-like figure that hops (clip "Salta").</summary>
    public static GltfModel Animal()
    {
        var m = new GltfModel();
        var fur = m.Material("Fur", new Vector4(0.92f, 0.55f, 0.2f, 1));
        var white = m.Material("White", new Vector4(0.97f, 0.95f, 0.9f, 1));
        var dark = m.Material("Dark", new Vector4(0.12f, 0.1f, 0.1f, 1));
        var root = m.Node("Animal");
        var body = m.Node("Body", root);
        var fb = body.Mesh(fur);
        fb.Ellipsoid(new Vector3(0, 0.045f, 0), new Vector3(0.025f, 0.022f, 0.045f));
        fb.Ellipsoid(new Vector3(0, 0.07f, 0.045f), new Vector3(0.02f));
        fb.Cone(new Vector3(-0.01f, 0.085f, 0.045f), 0.007f, 0.018f, 8);
        fb.Cone(new Vector3(0.01f, 0.085f, 0.045f), 0.007f, 0.018f, 8);
        fb.Ellipsoid(new Vector3(0, 0.055f, -0.055f), new Vector3(0.012f, 0.012f, 0.03f));
        foreach (var (x, z) in new[] { (-0.014f, 0.025f), (0.014f, 0.025f), (-0.014f, -0.025f), (0.014f, -0.025f) })
            fb.Cylinder(new Vector3(x, 0, z), 0.006f, 0.03f, 8);
        var w = body.Mesh(white);
        w.Ellipsoid(new Vector3(0, 0.063f, 0.062f), new Vector3(0.011f, 0.008f, 0.01f));
        w.Ellipsoid(new Vector3(0, 0.055f, -0.082f), new Vector3(0.007f));
        var d = body.Mesh(dark);
        d.Ellipsoid(new Vector3(-0.008f, 0.076f, 0.062f), new Vector3(0.003f), 6, 8);
        d.Ellipsoid(new Vector3(0.008f, 0.076f, 0.062f), new Vector3(0.003f), 6, 8);
        d.Ellipsoid(new Vector3(0, 0.065f, 0.072f), new Vector3(0.003f), 6, 8);
        var hop = new GltfAnimation("Salta");
        var times = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f };
        var heights = new[] { 0f, 0.03f, 0.04f, 0.03f, 0f };
        hop.Channels.Add(new GltfChannel(body, "translation", times, heights.SelectMany(h => new[] { 0f, h, 0f }).ToArray()));
        var tilt = new[] { 0f, -8f, 0f, 8f, 0f };
        hop.Channels.Add(new GltfChannel(body, "rotation", times, tilt.SelectMany(a => Quat(Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathF.PI / 180))).ToArray()));
        m.Animations.Add(hop);
        return m;
    }

    /// <summary>Block letters, one node per letter, each in its own colour.</summary>
    public static GltfModel Letters(string text)
    {
        var m = new GltfModel();
        var root = m.Node("Letters");
        const float cell = 0.008f;
        var width = Art.PixelFont.MeasureWidth(text, 1) * cell;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            var colour = Art.Rgba.FromHsv(i * 67 + 10, 0.75, 0.9).ToFloats();
            var mat = m.Material("Letter" + i, new Vector4(colour[0], colour[1], colour[2], 1));
            var node = m.Node(Art.PixelFont.Fold(ch).ToString(), root);
            node.Translation = new Vector3(-width / 2 + i * (Art.PixelFont.GlyphWidth + 1) * cell, 0, 0);
            var mesh = node.Mesh(mat);
            for (var y = 0; y < Art.PixelFont.GlyphHeight; y++)
                for (var x = 0; x < Art.PixelFont.GlyphWidth; x++)
                    if (Art.PixelFont.IsSet(ch, x, y))
                        mesh.Box(new Vector3((x + 0.5f) * cell, (Art.PixelFont.GlyphHeight - y - 0.5f) * cell, 0), new Vector3(cell, cell, cell * 1.5f));
        }
        return m;
    }

    /// <summary>A small golden cup standing in the far right corner of its page, out of the way of a board game in the middle.</summary>
    public static GltfModel Trophy()
    {
        var m = new GltfModel();
        var gold = m.Material("Gold", new Vector4(0.98f, 0.78f, 0.18f, 1));
        var stone = m.Material("Plinth", new Vector4(0.35f, 0.3f, 0.42f, 1));
        var root = m.Node("Trophy");
        root.Translation = new Vector3(0.072f, 0, 0.112f);
        root.Mesh(stone).Box(new Vector3(0, 0.004f, 0), new Vector3(0.026f, 0.008f, 0.026f));
        var cup = root.Mesh(gold);
        cup.Cylinder(new Vector3(0, 0.008f, 0), 0.003f, 0.014f, 12);
        cup.Frustum(new Vector3(0, 0.022f, 0), 0.004f, 0.012f, 0.016f, 20);
        cup.Ellipsoid(new Vector3(-0.012f, 0.031f, 0), new Vector3(0.003f, 0.005f, 0.002f), 6, 8);
        cup.Ellipsoid(new Vector3(0.012f, 0.031f, 0), new Vector3(0.003f, 0.005f, 0.002f), 6, 8);
        return m;
    }

    public static GltfModel Star()
    {
        var m = new GltfModel();
        var gold = m.Material("Gold", new Vector4(0.98f, 0.8f, 0.2f, 1));
        var root = m.Node("Star");
        var mesh = root.Mesh(gold);
        const int points = 5;
        var centreFront = new Vector3(0, 0.05f, 0.01f); var centreBack = new Vector3(0, 0.05f, -0.01f);
        for (var i = 0; i < points * 2; i++)
        {
            Vector3 P(int k) { var a = MathF.PI / 2 + k * MathF.PI / points; var r = k % 2 == 0 ? 0.05f : 0.022f; return new Vector3(MathF.Cos(a) * r, 0.05f + MathF.Sin(a) * r, 0); }
            var a0 = P(i); var a1 = P(i + 1);
            mesh.Triangle(centreFront, a0, a1);
            mesh.Triangle(centreBack, a1, a0);
        }
        return m;
    }

    /// <summary>A card carrying a colouring page: its material (named "Drawing") is the one the live capture replaces.
    /// The default texture is the page coloured in, shown until a capture arrives.</summary>
    public static GltfModel ColouringCard(byte[]? texturePng, float aspect)
    {
        var m = new GltfModel();
        var drawing = m.Material("Drawing", Vector4.One, texturePng);
        var frame = m.Material("Frame", new Vector4(0.3f, 0.2f, 0.15f, 1));
        var root = m.Node("Card");
        var w = 0.15f; var h = w / aspect;
        var card = m.Node("Drawing", root);
        // Corners ordered so that, after import into the left-handed engine, the picture stands upright on its page.
        card.Mesh(drawing).Quad(new Vector3(w / 2, 0.002f, -h / 2), new Vector3(-w / 2, 0.002f, -h / 2), new Vector3(-w / 2, 0.002f, h / 2), new Vector3(w / 2, 0.002f, h / 2));
        m.Node("Frame", root).Mesh(frame).Box(new Vector3(0, 0, 0), new Vector3(w + 0.01f, 0.003f, h + 0.01f));
        return m;
    }

    private static float[] Quat(Quaternion q) => new[] { q.X, q.Y, q.Z, q.W };
}
