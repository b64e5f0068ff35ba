using System.Numerics;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// What a button's face and lip look like at one moment: the sprite made for it is kept by this key. A hatched face is
/// a disabled button's: flat (no lip) and striped, so it looks disabled by more than its colour.
/// </summary>
public readonly record struct ButtonLook(Vector2 Size, float Radius, GameColor Face, float Sink, bool Hatched = false);
