namespace Ropeway.Art;

/// <summary>The backgrounds file: backgrounds in the order in which they take turns.</summary>
public sealed class BackgroundCatalog
{
    public BackgroundData[] Backgrounds = [];
}
