namespace Ropeway.Art;

/// <summary>How a person's body is dressed.</summary>
public enum BodyKind
{
    Shirt,
    Overalls,
    Striped,

    /// <summary>A coat with a trim at the hem and a belt.</summary>
    Coat,
    Armour,

    /// <summary>A floating sheet from head to hem, no legs.</summary>
    Sheet,

    /// <summary>Furry body in the skin colour with a light belly.</summary>
    Fur,
}
