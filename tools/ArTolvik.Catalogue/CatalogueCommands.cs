/*
 * Finds the sub-commands by reflection: each concrete ICatalogueCommand in the assembly is
 * instantiated and its Command returned, in ordinal name order.
 */
using System.CommandLine;

namespace ArTolvik.Catalogue.Tool;

public static class CatalogueCommands
{
    public static IEnumerable<Command> All() =>
        typeof(ICatalogueCommand).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(ICatalogueCommand).IsAssignableFrom(t))
            .Select(t => ((ICatalogueCommand)Activator.CreateInstance(t)!).Create())
            .OrderBy(c => c.Name, StringComparer.Ordinal);
}
