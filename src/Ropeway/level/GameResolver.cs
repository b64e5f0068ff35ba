/*
 * Turns a name such as "people/0/1", here already without its "@", into the object a level file
 * refers to. TryResolve splits the name at its first slash; the part before it picks the source,
 * either the sprite library or one of the two template tables, which TryTemplate reads. A name
 * that fits no source or entry gives false and a message in error. A person comes back as the
 * table's own template object, not as a copy.
 */
using System.Globalization;
using Ropeway.Art;

namespace Ropeway.Level;

/// <summary>
/// Resolves the "@" names of level files: "@sprite/kind[:size]" (see <see cref="SpriteLibrary"/>),
/// "@people/set/look" and "@extra/set/look" (the skin sets' crowd and extra-people templates, by skin set number
/// and look index), and "@sprite/person/set/look" and "@sprite/extra/set/look" for their pictures (".../climb" for the climbing pose).
/// </summary>
public sealed class GameResolver(SpriteLibrary sprites, GameObject[][] people, GameObject[][] extra) : IContentResolver
{
    public bool TryResolve(string name, Type wanted, out object? value, out string error)
    {
        value = null;
        error = "";
        var slash = name.IndexOf('/');
        var space = slash > 0 ? name[..slash] : name;
        var rest = slash > 0 ? name[(slash + 1)..] : "";
        switch (space)
        {
            // Has to come before the plain "sprite" case, which would pass these names on to the
            // sprite library.
            case "sprite" when rest.StartsWith("person/", StringComparison.Ordinal) || rest.StartsWith("extra/", StringComparison.Ordinal):
                {
                    // A skin set person's own picture ("sprite/person/5/0"), for icons and previews.
                    var cut = rest.IndexOf('/');
                    var climb = rest.EndsWith("/climb", StringComparison.Ordinal);
                    // Cuts off the first word and, for the climbing pose, the six characters of
                    // "/climb": "person/5/0/climb" leaves "5/0", the form TryTemplate reads.
                    var index = rest[(cut + 1)..(climb ? ^6 : ^0)];
                    if (!TryTemplate(rest[..cut] == "person" ? people : extra, index, out var template, out error))
                        return false;
                    var picture = ((GameObject)template!).GetComponent<SpriteRenderer>()!.Sprite!;
                    value = climb ? picture.Variants["climb"] : picture;
                    return true;
                }

            case "sprite":
                if (!sprites.TryGet(rest, out var sprite, out error))
                    return false;
                value = sprite;
                return true;
            case "people":
            case "extra":
                return TryTemplate(space == "people" ? people : extra, rest, out value, out error);
            default:
                error = "unknown name; names start with \"sprite/\", \"people/\" or \"extra/\"";
                return false;
        }
    }

    private static bool TryTemplate(GameObject[][] sets, string rest, out object? value, out string error)
    {
        value = null;
        var parts = rest.Split('/');
        // NumberStyles.None takes digits only, so "-1", "+1" and " 1" are refused along with
        // numbers too big for an int. Both indexes are therefore 0 or more, and the checks below
        // need only the upper end.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var k))
        {
            error = "expected a skin set number and a look index, like \"people/0/1\"";
            return false;
        }

        if (n >= sets.Length)
        {
            error = $"there is no skin set {n} (0 to {sets.Length - 1})";
            return false;
        }

        if (k >= sets[n].Length)
        {
            error = $"skin set {n} has looks 0 to {sets[n].Length - 1}";
            return false;
        }

        value = sets[n][k];
        error = "";
        return true;
    }
}
