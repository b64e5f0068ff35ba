namespace Ropeway.Engine.Content;

/// <summary>
/// Authored content that cannot be used. The message names the file, the object path, the component and the field,
/// for example <c>content/levels/level03.json: object "target/hook", component "CircleCollider", field "Radius": expected a number, got "big"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
