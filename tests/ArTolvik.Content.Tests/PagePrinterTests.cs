/*
 * Prints two pictures into a PDF and checks the result as text: page count, images, page width,
 * and that each entry of the cross-reference table leads to its object.
 */
using System.Text;
using System.Text.RegularExpressions;
using ArTolvik.Content.Art;
using ArTolvik.Content.Demo;

namespace ArTolvik.Content.Tests;

public sealed class PagePrinterTests
{
    [Fact]
    public void ThePdfHasOnePagePerPictureAndACrossReferenceThatPointsAtEveryObject()
    {
        var jpeg = ImageEncoding.Jpeg(new Canvas(124, 175, Rgba.Paper));
        var pdf = PagePrinter.Pdf(new[] { (jpeg, 124, 175), (jpeg, 124, 175) });
        // Latin-1 turns each byte into one character, so the byte offsets stored in the PDF can be
        // used directly as string positions.
        var text = Encoding.Latin1.GetString(pdf);

        Assert.StartsWith("%PDF-1.4", text);
        Assert.Contains("/Count 2", text);
        Assert.Equal(2, Regex.Matches(text, "/Subtype /Image").Count);
        // 0.21 m at 72 points per inch.
        Assert.Contains("q 595.28 0 0 ", text);
        var startxref = int.Parse(Regex.Match(text, @"startxref\n(\d+)").Groups[1].Value);
        Assert.Equal("xref", text.Substring(startxref, 4));
        var offsets = Regex.Matches(text[startxref..], @"(\d{10}) 00000 n").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(8, offsets.Count);
        // Entry i belongs to object i + 1, as the pattern skips the free entry for object 0.
        for (var i = 0; i < offsets.Count; i++)
            Assert.StartsWith($"{i + 1} 0 obj", text[offsets[i]..]);
    }
}
