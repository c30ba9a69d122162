using System.CommandLine;
using ArTolvik.Catalogue.Tool;

// Every ICatalogueCommand in this assembly is a sub-command; adding one is adding a file.
var root = new RootCommand("ARTolvik catalogue tool: manifests and content bundles");
foreach (var command in CatalogueCommands.All()) root.Subcommands.Add(command);
return root.Parse(args).Invoke();
