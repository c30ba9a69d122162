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
        var triangles = model.LogicalMeshes.SelectMany(m => m.Primitives).Sum(p => p.GetIndices().Count / 3);
        Assert.True(triangles > 2, $"{kind} has {triangles} triangles");
        Assert.All(model.LogicalMeshes.SelectMany(m => m.Primitives), p =>
        {
            var normals = p.GetVertexAccessor("NORMAL").AsVector3Array();
            Assert.All(normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        });
        if (kind == "colouring") Assert.Single(model.LogicalImages);
        Assert.Equal(glb, GlbWriter.Write(ProceduralModels.Create(kind, "AB", png)));
    }

    [Fact]
    public void MotionJpegAviPlaysBackFrameByFrameWithoutExternalCodecs()
    {
        var frames = Enumerable.Range(0, 12).Select(i => ImageEncoding.Jpeg(MenuArt.VideoFrame("clip", "Test", i, 12), 80)).ToList();
        var avi = MjpegAviWriter.Write(frames, 320, 240, 15);
        var path = Path.Combine(Path.GetTempPath(), $"artolvik-{Guid.NewGuid():N}.avi");
        File.WriteAllBytes(path, avi);
        try
        {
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
        var wav = WavWriter.Tones(new[] { (440.0, 0.5), (0.0, 0.25) });
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(WavWriter.SampleRate, BitConverter.ToInt32(wav, 24));
        var dataBytes = BitConverter.ToInt32(wav, 40);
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
        using var rgba = Mat.FromPixelData(page.Height, page.Width, MatType.CV_8UC4, page.Pixels);
        Cv2.CvtColor(rgba, gray, ColorConversionCodes.RGBA2GRAY);
        using var orb = ORB.Create(3000);
        var keypoints = orb.Detect(gray);
        Assert.True(keypoints.Length > 1500, $"only {keypoints.Length} features");
    }

    [Fact]
    public void TheColouredPageKeepsTheLineArtAndFillsItsAreas()
    {
        var (line, coloured) = PageArt.Colouring("seed", "Colora");
        var (x, y, w, h) = PageArt.AreaPixels();
        int black = 0, kept = 0, whiteInside = 0, whiteColoured = 0;
        for (var yy = y; yy < y + h; yy += 3)
            for (var xx = x; xx < x + w; xx += 3)
            {
                var a = line.Get(xx, yy);
                var b = coloured.Get(xx, yy);
                if (a == Rgba.Black) { black++; if (b == Rgba.Black) kept++; }
                if (a == Rgba.White) { whiteInside++; if (b != Rgba.White) whiteColoured++; }
            }
        Assert.True(black > 1000);
        Assert.Equal(black, kept);
        Assert.True(whiteColoured > whiteInside * 0.9, $"{whiteColoured} of {whiteInside} white pixels coloured");
    }
}
