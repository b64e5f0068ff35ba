namespace Ropeway.Engine.Core;

/// <summary>An object under its name in the <see cref="NameIndex"/>; it counts while the object's stamp is still <see cref="Stamp"/>.</summary>
internal readonly record struct NameEntry(GameObject Obj, int Stamp);
