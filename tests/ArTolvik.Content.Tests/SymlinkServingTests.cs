/*
 * Lays out a small site with symbolic links in a temporary folder, beside a secret file that lies
 * outside the site, and checks what the content server does with requests that pass through those
 * links. The table cases ask the path resolver directly, and two further tests go through a
 * running server over raw HTTP. File contents tell the places apart: "inside" may be served,
 * "outside" and "hidden" may not.
 */
using System.Text;
using ArTolvik.Content.Server;

namespace ArTolvik.Content.Tests;

/// <summary>Links inside the served folder: served when they really land inside, refused when they lead out.</summary>
public sealed class SymlinkServingTests : IDisposable
{
    private readonly string parent = Directory.CreateTempSubdirectory("artolvik-links").FullName;

    /// <summary>
    /// The recursive delete removes links as links, so a link such as "d=@", which points back at
    /// the parent, does not send it round in circles.
    /// </summary>
    public void Dispose() => Directory.Delete(parent, true);

    /// <summary>Each layout: links to make (path below the site -> target as written), the request, the status.</summary>
    public static TheoryData<string, string[], string, int> Layouts => new()
    {
        { "file link inside", ["in.txt=ok.txt"], "/in.txt", 200 },
        { "file link out, absolute", ["out.txt=@/secret.txt"], "/out.txt", 404 },
        { "file link out, relative", ["out.txt=../secret.txt"], "/out.txt", 404 },
        { "directory link inside", ["d=sub"], "/d/ok.txt", 200 },
        { "directory link out", ["d=@"], "/d/secret.txt", 404 },
        // The folder link puts the request deeper than the file really is; the file link's "../.." is read from
        // where the file really is, which is one level below the site.
        { "folder link, then relative file link", ["sub/esc.txt=../../secret.txt", "a/b/to-sub=../../sub"], "/a/b/to-sub/esc.txt", 404 },
        { "chain of links ending inside", ["l1=l2", "l2=sub/ok.txt"], "/l1", 200 },
        { "chain of links ending outside", ["l1=l2", "l2=../secret.txt"], "/l1", 404 },
        { "link to a link to a folder outside", ["d1=d2", "d2=@"], "/d1/secret.txt", 404 },
        { "link to a hidden file", ["shown.txt=.hidden"], "/shown.txt", 404 },
        { "link loop", ["x=y", "y=x"], "/x", 404 },
        { "dangling link", ["gone.txt=nothing-here.txt"], "/gone.txt", 404 },
    };

    /// <summary>
    /// Creates the fixed files first, then the links, and returns the site folder to serve. The
    /// secret goes into the parent, one level above the site, so "../secret.txt" written at the
    /// site's top reaches it.
    /// </summary>
    private string Lay(string[] links)
    {
        var site = Path.Combine(parent, "site");
        Directory.CreateDirectory(Path.Combine(site, "sub"));
        Directory.CreateDirectory(Path.Combine(site, "a", "b"));
        File.WriteAllText(Path.Combine(site, "ok.txt"), "inside");
        File.WriteAllText(Path.Combine(site, "sub", "ok.txt"), "inside");
        File.WriteAllText(Path.Combine(site, ".hidden"), "hidden");
        File.WriteAllText(Path.Combine(parent, "secret.txt"), "outside");
        foreach (var link in links)
        {
            // Splits at the first '=': "l2=sub/ok.txt" gives the link l2 and the target
            // sub/ok.txt.
            var (at, to) = (link[..link.IndexOf('=')], link[(link.IndexOf('=') + 1)..]);
            // A leading '@' stands for the parent's absolute path: "@/secret.txt" becomes the
            // secret's full path and "@" alone the parent folder. Other targets stay relative, and
            // the system reads them from the folder that holds the link. The target need not exist
            // yet, which is what lets loops and dangling links be made.
            var written = to.StartsWith('@') ? parent + to[1..] : to;
            File.CreateSymbolicLink(Path.Combine(site, at), written);
        }
        return site;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Links_are_followed_as_the_system_follows_them(string layout, string[] links, string target, int status)
    {
        var site = Lay(links);
        var (answer, path) = new StaticFileHandler(site, new ContentServerOptions()).Resolve(target);
        // Resolve answers 0 when it has a file to serve, which the table writes as 200.
        Assert.True(status == (answer == 0 ? 200 : answer), $"{layout}: {answer} {path}");
        // The status alone would not show which file was picked, so a returned path must also lead
        // to the inside text.
        if (path is not null) Assert.Equal("inside", File.ReadAllText(path));
    }

    [Fact]
    public void Over_http_a_folder_link_and_a_relative_file_link_do_not_reach_outside()
    {
        // Here to-sub leads to site/sub, where "../.." climbs to the parent and its secret. Read
        // from the requested path a/b/to-sub instead, the same "../.." would only reach site/a and
        // look harmless.
        using var server = ContentServer.Start(Lay(["sub/esc.txt=../../secret.txt", "a/b/to-sub=../../sub", "in.txt=sub/ok.txt"]));
        var escape = RawHttp.Send(server.Port, "GET", "/a/b/to-sub/esc.txt");
        Assert.Equal(404, escape.Status);
        Assert.DoesNotContain("outside", Encoding.UTF8.GetString(escape.Body));
        var inside = RawHttp.Send(server.Port, "GET", "/in.txt");
        Assert.Equal(200, inside.Status);
        Assert.Equal("inside", Encoding.UTF8.GetString(inside.Body));
    }

    [Fact]
    public void A_served_folder_that_is_itself_a_link_serves_its_files()
    {
        var real = Directory.CreateDirectory(Path.Combine(parent, "real")).FullName;
        File.WriteAllText(Path.Combine(real, "ok.txt"), "inside");
        var linked = Path.Combine(parent, "linked");
        // The root itself is a link here, so a file's real path starts with "real" and not
        // "linked". Comparing it with the root as written would refuse every file.
        Directory.CreateSymbolicLink(linked, real);
        using var server = ContentServer.Start(linked);
        Assert.Equal(200, RawHttp.Send(server.Port, "GET", "/ok.txt").Status);
    }
}
