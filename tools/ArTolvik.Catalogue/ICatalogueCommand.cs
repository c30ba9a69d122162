using System.CommandLine;

namespace ArTolvik.Catalogue.Tool;

/// <summary>One sub-command of the tool. Implementations need a public parameterless constructor.</summary>
public interface ICatalogueCommand
{
    Command Create();
}
