using System.Reflection;

namespace Ropeway.Boot;

/// <summary>
/// A behaviour class that registers itself in a public static field of its own type, with the instance fields
/// the state dump reports (key "class.field").
/// </summary>
internal sealed record RegisteredBehaviour(Type Type, FieldInfo[] Registrations, (FieldInfo Field, string Key)[] Fields);
