/*
 * Checks the generated models, pages, video and sound by reading them back through other means
 * than the code that made them. Models go through SharpGLTF, the video through OpenCV and the
 * sound through fixed offsets in its header, while pages are checked pixel by pixel and with a
 * feature detector. The tests share no state. Those on models and tracker pages also build the
 * same input twice and expect identical output.
 */
using System.Text;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Content.Models;
using OpenCvSharp;
using SharpGLTF.Schema2;

namespace ArTolvik.Content.Tests;

public sealed class MediaTests
{
    [Theory]
    [InlineData("house", 0)]
    [InlineData("tree", 1)]
    [InlineData("animal", 1)]
    [InlineData("letters", 0)]
    [InlineData("star", 0)]
    [InlineData("colouring", 0)]
    public void ModelsAreValidGltfThatAnIndependentReaderAccepts(string kind, int clips)
    {
        var png = ImageEncoding.Png(new Canvas(4, 4, Rgba.White));
        var glb = GlbWriter.Write(ProceduralModels.Create(kind, "AB", png));
        var model = ModelRoot.ParseGLB(glb);

        Assert.Equal(clips, model.LogicalAnimations.Count);
        // Three indices make one triangle, so 36 indices count as 12. The sum runs over the
        // primitives of all meshes.
        var triangles = model.LogicalMeshes.SelectMany(m => m.Primitives).Sum(p => p.GetIndices().Count / 3);
        Assert.True(triangles > 2, $"{kind} has {triangles} triangles");
        Assert.All(model.LogicalMeshes.SelectMany(m => m.Primitives), p =>
        {
            // glTF requires normals of unit length; the range leaves one percent for rounding.
            var normals = p.GetVertexAccessor("NORMAL").AsVector3Array();
            Assert.All(normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        });
        if (kind == "colouring") Assert.Single(model.LogicalImages);
        Assert.Equal(glb, GlbWriter.Write(ProceduralModels.Create(kind, "AB", png)));
    }

    /// <summary>
    /// The colouring house wears the drawing at the right places: every triangle's texture coordinates
    /// land, in the coloured version of the page, on the colour of the part it stands for, never on a
    /// line or on another part.
    /// </summary>
    [Fact]
    public void TheColouringHouseTakesEachPartsColourFromWhereItIsDrawn()
    {
        var (_, coloured) = PageArt.Colouring("ColoraLaCasa_Disegno", "Colora la casa");
        var (ax, ay, aw, ah) = PageArt.AreaPixels();
        // Maps coordinates from 0 to 1 onto the drawing area of the page, so u 0.5 is the column
        // aw / 2 right of ax. V runs downwards as in glTF, so it is not flipped.
        Rgba Sample(System.Numerics.Vector2 uv) => coloured.Get(ax + (int)(uv.X * aw), ay + (int)(uv.Y * ah));
        // These must equal the fill colours of the coloured page exactly: the samples are compared
        // without tolerance, so a point on a line matches none of them.
        var wall = new Rgba(240, 170, 110);
        var roof = new Rgba(200, 60, 50);
        var door = new Rgba(130, 80, 40);
        var window = new Rgba(250, 250, 180);
        var trunk = new Rgba(120, 80, 50);
        var crown = new Rgba(50, 150, 60);

        var model = ProceduralModels.ColouringHouse(null);
        var mesh = Assert.Single(model.AllNodes().Where(n => n.Name == "Drawing").SelectMany(n => n.Primitives)).Mesh;
        var seen = new Dictionary<Rgba, int>();
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var ids = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] };
            // The corners of a triangle may lie on the drawn outline of a part; the centroid lies
            // inside, where the fill colour should be.
            var centroid = (mesh.Uvs[ids[0]] + mesh.Uvs[ids[1]] + mesh.Uvs[ids[2]]) / 3;
            var colour = Sample(centroid);
            var height = ids.Max(i => mesh.Positions[i].Y);
            // The average X decides between house and tree: corners at 0.03, 0.03 and 0.036
            // average 0.032, above 0.023, so only trunk or crown may appear. For the house, a
            // highest corner above 0.062 leaves only the roof.
            var allowed = ids.Average(i => mesh.Positions[i].X) > 0.023f
                ? new[] { trunk, crown }                  // the tree, right of the house
                : height > 0.062f ? new[] { roof } : new[] { wall, door, window, roof };
            Assert.True(allowed.Contains(colour), $"triangle {t / 3} samples {colour} at {centroid}");
            seen[colour] = seen.GetValueOrDefault(colour) + 1;
        }
        // Door and window are left out, since a large wall triangle can cover them without having
        // its centroid there; the span check further down stands for them.
        foreach (var part in new[] { wall, roof, trunk, crown })
            Assert.True(seen.ContainsKey(part), $"no face of the house wears {part}");

        // The front wall spans the drawn wall exactly: the door and both windows appear on it.
        var house = mesh.Positions.Select((p, i) => (p, i)).Where(v => v.p.X < 0.023f).ToList();
        // The front is made of the house vertices within 0.0001 of the largest Z. Each position
        // was paired with its index before filtering, as that index is needed to find its texture
        // coordinate.
        var frontZ = house.Max(v => v.p.Z);
        var front = house.Where(v => MathF.Abs(v.p.Z - frontZ) < 1e-4f).ToList();
        Assert.NotEmpty(front);
        var u0 = front.Min(v => mesh.Uvs[v.i].X);
        var u1 = front.Max(v => mesh.Uvs[v.i].X);
        Assert.True(u0 < 0.19 && u1 > 0.57, $"the front spans u {u0}..{u1}");
    }

    [Fact]
    public void MotionJpegAviPlaysBackFrameByFrameWithoutExternalCodecs()
    {
        var frames = Enumerable.Range(0, 12).Select(i => ImageEncoding.Jpeg(MenuArt.VideoFrame("clip", "Test", i, 12), 80)).ToList();
        var avi = MjpegAviWriter.Write(frames, 320, 240, 15);
        // OpenCV opens a video by path, so the bytes need a real file; the random name keeps
        // parallel runs apart.
        var path = Path.Combine(Path.GetTempPath(), $"artolvik-{Guid.NewGuid():N}.avi");
        File.WriteAllBytes(path, avi);
        try
        {
            // Naming OpenCV's built-in Motion JPEG reader stops it from picking another backend,
            // such as FFmpeg. The capture is disposed on leaving the try block, before the file is
            // deleted.
            using var capture = new VideoCapture(path, VideoCaptureAPIs.OPENCV_MJPEG);
            Assert.True(capture.IsOpened());
            Assert.Equal(320, capture.FrameWidth);
            Assert.Equal(240, capture.FrameHeight);
            Assert.Equal(15, capture.Fps, 1);
            var read = 0;
            using var frame = new Mat();
            while (capture.Read(frame) && !frame.Empty()) read++;
            Assert.Equal(12, read);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TonesAreMonoSixteenBitPcmOfTheRightLength()
    {
        // The second pair has frequency 0: a pause, which must still take up its quarter of a
        // second of samples.
        var wav = WavWriter.Tones(new[] { (440.0, 0.5), (0.0, 0.25) });
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        // In a plain 44-byte WAV header the sample rate is at offset 24 and the size of the sample
        // data at offset 40.
        Assert.Equal(WavWriter.SampleRate, BitConverter.ToInt32(wav, 24));
        var dataBytes = BitConverter.ToInt32(wav, 40);
        // Each tone's length is cut to whole samples on its own before adding, and each mono
        // sample takes 2 bytes.
        Assert.Equal((int)(0.5 * WavWriter.SampleRate) + (int)(0.25 * WavWriter.SampleRate), dataBytes / 2);
        Assert.Equal(wav.Length - 44, dataBytes);
    }

    [Fact]
    public void PagesAreLargeDetailedAndTheSameEveryTime()
    {
        var page = PageArt.Tracker("seed", "Titolo", 1);
        Assert.True(page.Width >= 1024 && page.Height >= 1024);
        Assert.Equal(page.Pixels, PageArt.Tracker("seed", "Titolo", 1).Pixels);
        Assert.NotEqual(page.Pixels, PageArt.Tracker("other", "Titolo", 1).Pixels);

        // Plenty of corners for a feature tracker to find.
        using var gray = new Mat();
        // OpenCV takes rows before columns, so height comes first. The pixels are four bytes each
        // in RGBA order, which the conversion below relies on.
        using var rgba = Mat.FromPixelData(page.Height, page.Width, MatType.CV_8UC4, page.Pixels);
        Cv2.CvtColor(rgba, gray, ColorConversionCodes.RGBA2GRAY);
        // The limit has to be well above the 1500 features asserted below; with ORB's default of
        // 500 the check could not pass.
        using var orb = ORB.Create(3000);
        var keypoints = orb.Detect(gray);
        Assert.True(keypoints.Length > 1500, $"only {keypoints.Length} features");
    }

    [Fact]
    public void TheColouredPageKeepsTheLineArtAndFillsItsAreas()
    {
        var (line, coloured) = PageArt.Colouring("seed", "Colora");
        var (x, y, w, h) = PageArt.AreaPixels();
        // Every third pixel in both directions is sampled, about one in nine. Pixels that are
        // neither pure black nor pure white in the line art are not counted.
        int black = 0, kept = 0, whiteInside = 0, whiteColoured = 0;
        for (var yy = y; yy < y + h; yy += 3)
            for (var xx = x; xx < x + w; xx += 3)
            {
                var a = line.Get(xx, yy);
                var b = coloured.Get(xx, yy);
                if (a == Rgba.Black) { black++; if (b == Rgba.Black) kept++; }
                if (a == Rgba.White) { whiteInside++; if (b != Rgba.White) whiteColoured++; }
            }
        // Without this minimum the next check would also pass on a page with no lines, as 0 equals
        // 0.
        Assert.True(black > 1000);
        Assert.Equal(black, kept);
        // Up to a tenth of the white may stay white: of 1000 sampled pixels, at least 901 must be
        // coloured.
        Assert.True(whiteColoured > whiteInside * 0.9, $"{whiteColoured} of {whiteInside} white pixels coloured");
    }
}
