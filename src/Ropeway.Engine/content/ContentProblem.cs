namespace Ropeway.Engine.Content;

/// <summary>
/// A bad value found while reading one field; the reader that knows the file, object and component turns it into a
/// <see cref="ContentException"/>. <see cref="Suffix"/> locates the value inside the field ("[2]", ".color").
/// </summary>
internal sealed class ContentProblem(string message, string suffix = "") : Exception(message)
{
    public string Suffix { get; } = suffix;

    public ContentProblem Within(string outer) => new(Message, outer + Suffix);
}
