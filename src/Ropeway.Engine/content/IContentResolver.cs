namespace Ropeway.Engine.Content;

/// <summary>
/// Supplies the things that content names with "@" (shared sprites, people templates): the name comes without
/// the "@". The loader asks for a value assignable to the field's type.
/// </summary>
public interface IContentResolver
{
    /// <summary>False with a short reason (no file or field; the loader adds those) when the name is unknown or of another kind.</summary>
    bool TryResolve(string name, Type wanted, out object? value, out string error);
}
