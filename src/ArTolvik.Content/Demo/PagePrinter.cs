/*
 * Renders the demo's pages to image files, an index and a PDF. Print first walks the edition files
 * in sequence to make a numbered job list, then draws and encodes the jobs in parallel, and
 * finally writes the results one after another. Nothing but the output folder is created until all
 * rendering has succeeded. The PNG bytes go to single files, while the JPEG bytes of the same
 * canvases go to Pdf, which assembles the document by hand and tracks byte offsets for its
 * cross-reference table.
 */
using ArTolvik.Catalogue;
using System.Globalization;
using System.Text;
using System.Text.Json;
using ArTolvik.Content.Art;

namespace ArTolvik.Content.Demo;

/// <summary>
/// Writes every tracker and colouring page of the demo for printing: one PNG per page (and the coloured-in
/// version of each colouring page), a "pages.json" with each page's physical width, and "pages.pdf" with every
/// page at its true size on A4, so a webcam can be pointed at real paper.
/// </summary>
public static class PagePrinter
{
    /// <summary>
    /// One written picture. File is relative to the output folder, and Colouring is true for both
    /// the line drawing and its coloured-in version.
    /// </summary>
    public sealed record PrintedPage(string Edition, string Item, string Name, string File, double PhysicalWidthMetres, int Width, int Height, bool Colouring);

    public static IReadOnlyList<PrintedPage> Print(string sourceFolder, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var jobs = new List<(string Edition, DemoItem Item, DemoHandler Handler, int Number)>();
        foreach (var editionName in ContentAddress.Editions)
        {
            var path = Path.Combine(sourceFolder, editionName + ".json");
            var edition = DemoEdition.Parse(File.ReadAllText(path), path);
            foreach (var item in edition.Categories.SelectMany(c => c.Items))
            {
                // Counts the item's handlers that have a page, starting again at 1 for the next
                // item. Handlers with page, no page, page get 1, none, 2. Colouring pages use up a
                // number too, although only trackers are drawn with it.
                var number = 0;
                foreach (var h in item.Handlers.Where(h => h.Page is not null)) jobs.Add((editionName, item, h, ++number));
            }
        }

        // Pages render independently; results are collected in job order so the outputs never depend on timing.
        var rendered = new (PrintedPage Page, byte[] Png, byte[] Jpeg)[jobs.Count][];
        // Each iteration writes only its own element of rendered, so no lock is needed.
        Parallel.For(0, jobs.Count, i =>
        {
            var (editionName, item, h, number) = jobs[i];
            var outputs = new List<(string Name, Canvas Canvas, bool Colouring)>();
            if (h.Colouring)
            {
                var (line, coloured) = PageArt.Colouring(h.Page!, item.Title);
                outputs.Add((h.Page!, line, true));
                outputs.Add((h.Page! + "_Colorato", coloured, true));
            }
            else
            {
                outputs.Add((h.Page!, PageArt.Tracker(h.Page!, item.Title, number), false));
            }
            // ToArray makes the encoding happen here, on the parallel workers; without it the lazy
            // query would run later, in the sequential writing loop. The edition prefix in the
            // file name keeps pages of the same name in different editions apart.
            rendered[i] = outputs.Select(o => (
                new PrintedPage(editionName, item.Name, o.Name, editionName + "_" + o.Name + ".png", PageArt.PhysicalWidthMetres, o.Canvas.Width, o.Canvas.Height, o.Colouring),
                ImageEncoding.Png(o.Canvas), ImageEncoding.Jpeg(o.Canvas, 92))).ToArray();
        });
        var pages = new List<PrintedPage>();
        var pdfImages = new List<(byte[] Jpeg, int Width, int Height)>();
        foreach (var (page, png, jpeg) in rendered.SelectMany(r => r))
        {
            File.WriteAllBytes(Path.Combine(outputFolder, page.File), png);
            pages.Add(page);
            pdfImages.Add((jpeg, page.Width, page.Height));
        }
        File.WriteAllText(Path.Combine(outputFolder, "pages.json"), JsonSerializer.Serialize(pages, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.WriteAllBytes(Path.Combine(outputFolder, "pages.pdf"), Pdf(pdfImages));
        return pages;
    }

    /// <summary>A minimal PDF: one A4 page per picture, the picture placed at the page width it is printed at.</summary>
    internal static byte[] Pdf(IReadOnlyList<(byte[] Jpeg, int Width, int Height)> images)
    {
        // A PDF point is 1/72 inch and an inch is 0.0254 m, so a metre is about 2834.65 points.
        const double pointsPerMetre = 72 / 0.0254;
        const double a4Width = 595.28, a4Height = 841.89;
        var ms = new MemoryStream();
        var offsets = new List<long>();
        void Text(string s) { var b = Encoding.ASCII.GetBytes(s); ms.Write(b); }
        // The invariant culture guarantees a decimal point; a comma from the local culture would
        // break the PDF syntax.
        string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

        Text("%PDF-1.4\n");
        ms.Write(new byte[] { 0x25, 0xE2, 0xE3, 0xCF, 0xD3, 0x0A });
        var pageCount = images.Count;
        // Objects: 1 catalog, 2 pages, then per page: page, contents, image.
        offsets.Add(ms.Position);
        Text("1 0 obj << /Type /Catalog /Pages 2 0 R >> endobj\n");
        offsets.Add(ms.Position);
        // Image i owns objects 3 + 3i to 5 + 3i: the first has 3, 4 and 5, the second 6, 7 and 8.
        // Kids lists just the page objects, here 3 and 6.
        var kids = string.Join(" ", Enumerable.Range(0, pageCount).Select(i => $"{3 + i * 3} 0 R"));
        Text($"2 0 obj << /Type /Pages /Kids [{kids}] /Count {pageCount} >> endobj\n");
        for (var i = 0; i < pageCount; i++)
        {
            var (jpeg, w, h) = images[i];
            var drawW = PageArt.PhysicalWidthMetres * pointsPerMetre;
            // The height follows from the pixel proportions, so the picture is not distorted; the
            // remaining space is split evenly to centre it on the sheet.
            var drawH = drawW * h / w;
            var x = (a4Width - drawW) / 2; var y = (a4Height - drawH) / 2;
            var page = 3 + i * 3;
            offsets.Add(ms.Position);
            Text($"{page} 0 obj << /Type /Page /Parent 2 0 R /MediaBox [0 0 {F(a4Width)} {F(a4Height)}] /Resources << /XObject << /Im{i} {page + 2} 0 R >> >> /Contents {page + 1} 0 R >> endobj\n");
            // An image in PDF fills a unit square, so the matrix scales it to drawW by drawH and
            // moves it to x, y. The q and Q pair saves and restores the graphics state around it.
            var content = $"q {F(drawW)} 0 0 {F(drawH)} {F(x)} {F(y)} cm /Im{i} Do Q";
            offsets.Add(ms.Position);
            // Length must be in bytes; the character count serves because the content is pure
            // ASCII.
            Text($"{page + 1} 0 obj << /Length {content.Length} >> stream\n{content}\nendstream endobj\n");
            offsets.Add(ms.Position);
            // The DCTDecode filter reads JPEG data directly, so the bytes are embedded unchanged.
            // They must hold three colour components to agree with DeviceRGB.
            Text($"{page + 2} 0 obj << /Type /XObject /Subtype /Image /Width {w} /Height {h} /ColorSpace /DeviceRGB /BitsPerComponent 8 /Filter /DCTDecode /Length {jpeg.Length} >> stream\n");
            ms.Write(jpeg);
            Text("\nendstream endobj\n");
        }
        var xref = ms.Position;
        // The extra entry is the free object 0 that the format requires: two images give 8 objects
        // and a size of 9. Entries must be exactly 20 bytes long, which is why there is a space
        // before the line break.
        Text($"xref\n0 {offsets.Count + 1}\n0000000000 65535 f \n");
        foreach (var o in offsets) Text(o.ToString("0000000000", CultureInfo.InvariantCulture) + " 00000 n \n");
        Text($"trailer << /Size {offsets.Count + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return ms.ToArray();
    }

}
