using System.Text.RegularExpressions;

namespace Ropeway.Editor;

/// <summary>
/// The level check's verdict on the level being edited: the loader's own message, and the object, component and
/// field it names (to outline the object and point at the field). <see cref="Template"/> is the level as the loader
/// built it, when the file could be read at all.
/// </summary>
public sealed partial record CheckResult(string? Message, string? ObjectPath, string? Component, string? Field, GameObject? Template)
{
    public bool Ok => Message == null;

    public static CheckResult Passed(GameObject template) => new(null, null, null, null, template);

    public static CheckResult Failed(string message, GameObject? template)
    {
        var obj = ObjectPart().Match(message);
        var comp = ComponentPart().Match(message);
        var field = FieldPart().Match(message);
        return new CheckResult(
            message,
            obj.Success ? obj.Groups[1].Value : null,
            comp.Success ? comp.Groups[1].Value : null,
            field.Success ? field.Groups[1].Value : null,
            template);
    }

    [GeneratedRegex("object \"([^\"]*)\"")]
    private static partial Regex ObjectPart();

    [GeneratedRegex("component \"([^\"]*)\"")]
    private static partial Regex ComponentPart();

    [GeneratedRegex("field \"([^\"]*)\"")]
    private static partial Regex FieldPart();
}
