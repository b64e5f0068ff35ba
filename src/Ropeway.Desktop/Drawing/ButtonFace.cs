namespace Ropeway.Desktop.Drawing;

/// <summary>The face a button was last drawn with, and the scale it had then.</summary>
public readonly record struct ButtonFace(System.Numerics.Vector2 Scale, ButtonLook Look, Sprite Sprite);
