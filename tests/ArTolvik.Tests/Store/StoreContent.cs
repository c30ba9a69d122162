using System.Text.Json.Nodes;
using ArTolvik.Catalogue;
using ArTolvik.Content.Server;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Tests.Store;

/// <summary>A small item on disk, served by the content server: a content bundle and one model bundle per page.</summary>
internal sealed class StoreContent : IDisposable
{
    public StoreContent(ContentServerOptions? options = null)
    {
        Directory.CreateDirectory(Root);
        Server = ContentServer.Start(Root, options: options);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "artolvik-store-" + Guid.NewGuid().ToString("N"));

    public ContentServer Server { get; }

    /// <summary>A handler node per entry: (node name, model id, download method).</summary>
    public static byte[] HandlerBundle(string itemName, string handlerName, bool withMenu, params (string Node, string Model, string Method)[] pages)
    {
        var root = new TemplateNode(handlerName);
        foreach (var (node, model, method) in pages)
        {
            var n = root.AddChild(node);
            n.AddComponent("CustomTrackEvents");
            n.AddComponent("ArObjectHandler").Set("itemId", model).Set("objectDownloadMethod", method);
        }
        var writer = new AssetBundleWriter(handlerName).AddTemplate(handlerName, new Template(handlerName, root).ToJson());
        if (withMenu)
        {
            var menu = new TemplateNode(itemName + "MenuTextures");
            menu.AddComponent("ArItemMenuTextures").Set("loadTrackerTextures", true);
            writer.AddTemplate(itemName + "MenuTextures", new Template(itemName + "MenuTextures", menu).ToJson());
        }
        return writer.ToBytes();
    }

    /// <summary>A model bundle: the template named after the model, a part with a collider.</summary>
    public static byte[] ModelBundle(string model)
    {
        var root = new TemplateNode(model);
        root.AddChild("Model").AddComponent("BoxCollider").Set("Size", new JsonArray(0.1, 0.1, 0.1));
        return new AssetBundleWriter(model).AddTemplate(model, new Template(model, root).ToJson()).ToBytes();
    }

    /// <summary>Writes the file (when given) and adds the resource to the item, whether or not the file exists.</summary>
    public void Add(ArCategoryItem item, string resourceName, byte[]? body, long size = 0)
    {
        var file = resourceName + ".bundle";
        if (body is not null) File.WriteAllBytes(Path.Combine(Root, file), body);
        // As the catalogue tool writes it: the version is the file's MD5, the length its own.
        var hash = body is null ? "v1" : Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body));
        item.resourceHandler.AddAssetBundleResource(resourceName, resourceName, Server.Url(file), hash, body?.Length ?? size);
    }

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
