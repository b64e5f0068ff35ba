namespace Ropeway.Engine.Content;

/// <summary>Marks a non-public field that level files may set all the same (a private field the author fills in).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
