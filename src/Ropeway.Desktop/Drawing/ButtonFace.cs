namespace Ropeway.Desktop.Drawing;

/// <summary>The face a button was last drawn with, and the scale and colour it had on the last frame.</summary>
public readonly record struct ButtonFace(System.Numerics.Vector2 Scale, Ropeway.Engine.Core.Color Color, ButtonLook Look, Sprite Sprite);
