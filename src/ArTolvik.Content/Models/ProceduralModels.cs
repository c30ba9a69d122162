using System.Numerics;

namespace ArTolvik.Content.Models;

/// <summary>
/// The demo's 3D models, sized for a printed page (about 0.1 to 0.2 m), standing on y = 0 and facing +z.
/// </summary>
public static class ProceduralModels
{
    public static readonly string[] Kinds = { "house", "tree", "animal", "letters", "star", "colouring", "trophy" };

    public static GltfModel Create(string kind, string text = "ABC", byte[]? texturePng = null) => kind switch
    {
        "house" => House(),
        "tree" => Tree(),
        "animal" => Animal(),
        "letters" => Letters(text),
        "star" => Star(),
        "colouring" => ColouringHouse(texturePng),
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
        // The word stays within a printed page's width (0.21 m) with a margin on both sides.
        var cell = Math.Min(0.008f, 0.17f / Math.Max(1, Art.PixelFont.MeasureWidth(text, 1)));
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


    /// <summary>
    /// The house of the colouring page, standing up from the page where it is drawn, like a pop-up book:
    /// its front wall rises from the drawn wall's bottom line, its gables and roof from the drawn roof, and
    /// the tree beside it from its drawn trunk. Every face takes its texture coordinates from the place in
    /// the drawing it stands for, so the live capture of the coloured page ("Drawing" material) dresses
    /// the house in the child's colours, each colour where it was painted.
    /// <para>
    /// Texture coordinates are fractions of the capture area (u to the right, v downwards, as the
    /// picture). Positions are in the page's metres as the page shows the model: x to the right and z
    /// towards the page's lower edge (the reader's side), since the page turns its models half a turn.
    /// </para>
    /// </summary>
    public static GltfModel ColouringHouse(byte[]? texturePng)
    {
        var m = new GltfModel();
        var drawing = m.Material("Drawing", Vector4.One, texturePng);
        var root = m.Node("ColouringHouse");
        var mesh = m.Node("Drawing", root).Mesh(drawing);

        var (ax, ay, aw, ah) = Art.PageArt.ColouringArea;
        var pageW = (float)Art.PageArt.PhysicalWidthMetres;
        var pageH = pageW * Art.PageArt.PageHeight / Art.PageArt.PageWidth;
        float X(double fx) => (float)((ax + fx * aw - 0.5) * pageW);
        float Z(double fy) => (float)((ay + fy * ah - 0.5) * pageH);
        float Up(double fromFy, double toFy) => (float)((fromFy - toFy) * ah * pageH);
        static Vector2 Uv(double fx, double fy) => new((float)fx, (float)fy);

        // The house as drawn: wall 0.18..0.58 x 0.45..0.76, roof apex (0.38, 0.24) over eaves 0.13..0.63.
        const double wallL = 0.18, wallR = 0.58, wallTop = 0.45, baseFy = 0.76, roofL = 0.13, roofR = 0.63, apexFx = 0.38, apexFy = 0.24;
        var front = Z(baseFy);
        var depth = 0.045f;
        var back = front - depth;
        var wallH = Up(baseFy, wallTop);
        var ridgeH = wallH + Up(wallTop, apexFy);
        Vector3 P(float x, float y, float z) => new(x, y, z);

        // Front wall: the drawn wall with its door and windows, exactly.
        mesh.Quad(P(X(wallL), 0, front), P(X(wallR), 0, front), P(X(wallR), wallH, front), P(X(wallL), wallH, front),
            Uv(wallL, baseFy), Uv(wallR, baseFy), Uv(wallR, wallTop), Uv(wallL, wallTop));
        // Sides and back: plain strips of the wall's colour, between its outline and the windows.
        var leftStrip = (0.19, 0.21);
        var rightStrip = (0.562, 0.572);
        mesh.Quad(P(X(wallL), 0, back), P(X(wallL), 0, front), P(X(wallL), wallH, front), P(X(wallL), wallH, back),
            Uv(leftStrip.Item1, 0.74), Uv(leftStrip.Item2, 0.74), Uv(leftStrip.Item2, 0.47), Uv(leftStrip.Item1, 0.47));
        mesh.Quad(P(X(wallR), 0, front), P(X(wallR), 0, back), P(X(wallR), wallH, back), P(X(wallR), wallH, front),
            Uv(rightStrip.Item1, 0.74), Uv(rightStrip.Item2, 0.74), Uv(rightStrip.Item2, 0.47), Uv(rightStrip.Item1, 0.47));
        mesh.Quad(P(X(wallR), 0, back), P(X(wallL), 0, back), P(X(wallL), wallH, back), P(X(wallR), wallH, back),
            Uv(leftStrip.Item1, 0.74), Uv(leftStrip.Item2, 0.74), Uv(leftStrip.Item2, 0.47), Uv(leftStrip.Item1, 0.47));

        // Gables: the drawn roof triangle, at the front and (seen from behind) at the back.
        var eaveL = X(roofL); var eaveR = X(roofR); var apex = X(apexFx);
        mesh.Triangle(P(eaveL, wallH, front), P(eaveR, wallH, front), P(apex, ridgeH, front), Uv(roofL, wallTop), Uv(roofR, wallTop), Uv(apexFx, apexFy));
        mesh.Triangle(P(eaveR, wallH, back), P(eaveL, wallH, back), P(apex, ridgeH, back), Uv(roofR, wallTop), Uv(roofL, wallTop), Uv(apexFx, apexFy));
        // Roof slopes: patches from inside the roof triangle, clear of its outline.
        mesh.Quad(P(eaveL, wallH, back), P(eaveL, wallH, front), P(apex, ridgeH, front), P(apex, ridgeH, back),
            Uv(0.27, 0.42), Uv(0.34, 0.42), Uv(0.34, 0.35), Uv(0.27, 0.35));
        mesh.Quad(P(eaveR, wallH, front), P(eaveR, wallH, back), P(apex, ridgeH, back), P(apex, ridgeH, front),
            Uv(0.42, 0.42), Uv(0.49, 0.42), Uv(0.49, 0.35), Uv(0.42, 0.35));
        // The eaves' undersides, in the wall's colour.
        mesh.Quad(P(eaveL, wallH, front), P(eaveL, wallH, back), P(X(wallL), wallH, back), P(X(wallL), wallH, front),
            Uv(0.19, 0.47), Uv(0.21, 0.47), Uv(0.21, 0.49), Uv(0.19, 0.49));
        mesh.Quad(P(X(wallR), wallH, front), P(X(wallR), wallH, back), P(eaveR, wallH, back), P(eaveR, wallH, front),
            Uv(0.562, 0.47), Uv(0.572, 0.47), Uv(0.572, 0.49), Uv(0.562, 0.49));

        // The tree: trunk 0.74..0.79 x 0.55..0.76, crown circle at (0.765, 0.44), radius 0.11 of the area's width.
        const double trunkL = 0.74, trunkR = 0.79, trunkTop = 0.55, crownFx = 0.765, crownFy = 0.44;
        var trunkFront = front - 0.004f;
        var trunkDepth = X(trunkR) - X(trunkL);
        var trunkH = Up(baseFy, crownFy);
        mesh.Quad(P(X(trunkL), 0, trunkFront), P(X(trunkR), 0, trunkFront), P(X(trunkR), trunkH, trunkFront), P(X(trunkL), trunkH, trunkFront),
            Uv(trunkL + 0.008, baseFy - 0.01), Uv(trunkR - 0.008, baseFy - 0.01), Uv(trunkR - 0.008, trunkTop + 0.01), Uv(trunkL + 0.008, trunkTop + 0.01));
        mesh.Quad(P(X(trunkR), 0, trunkFront), P(X(trunkR), 0, trunkFront - trunkDepth), P(X(trunkR), trunkH, trunkFront - trunkDepth), P(X(trunkR), trunkH, trunkFront),
            Uv(trunkL + 0.01, baseFy - 0.01), Uv(trunkR - 0.01, baseFy - 0.01), Uv(trunkR - 0.01, trunkTop + 0.01), Uv(trunkL + 0.01, trunkTop + 0.01));
        mesh.Quad(P(X(trunkL), 0, trunkFront - trunkDepth), P(X(trunkL), 0, trunkFront), P(X(trunkL), trunkH, trunkFront), P(X(trunkL), trunkH, trunkFront - trunkDepth),
            Uv(trunkL + 0.01, baseFy - 0.01), Uv(trunkR - 0.01, baseFy - 0.01), Uv(trunkR - 0.01, trunkTop + 0.01), Uv(trunkL + 0.01, trunkTop + 0.01));
        // The crown: a ball whose every point looks up the drawn circle straight ahead of it.
        var radius = (float)(0.11 * aw * pageW) * 0.95f;
        var radiusFx = 0.11 * 0.82;
        var radiusFy = 0.11 * aw * Art.PageArt.PageWidth / (ah * Art.PageArt.PageHeight) * 0.82;
        var centre = new Vector3(X(crownFx), trunkH, trunkFront - trunkDepth / 2);
        const int rings = 12, segments = 20;
        var first = mesh.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var sIndex = 0; sIndex <= segments; sIndex++)
            {
                var theta = 2 * MathF.PI * sIndex / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                mesh.Vertex(centre + n * radius, n, Uv(crownFx + n.X * radiusFx, crownFy - n.Y * radiusFy));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var sIndex = 0; sIndex < segments; sIndex++)
            {
                var a = first + r * (segments + 1) + sIndex;
                var b = a + segments + 1;
                mesh.Indices.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return m;
    }

    private static float[] Quat(Quaternion q) => new[] { q.X, q.Y, q.Z, q.W };
}
