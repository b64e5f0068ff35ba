namespace Ropeway.Art;

/// <summary>The skin sets file: the nine sets in skin set number order.</summary>
public sealed class SkinCatalog
{
    public SkinSetData[] Sets = [];
}
