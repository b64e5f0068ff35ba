using System.Numerics;
using Raylib_cs;

namespace Ropeway.Desktop.Drawing;

/// <summary>One draw call of a captured frame, with what it needs to be made again.</summary>
public readonly record struct CaptureStep(
    CaptureKind Kind,
    int Start = 0,
    int Count = 0,
    AtlasQuad Quad = default,
    Font Font = default,
    string? Text = null,
    Vector2 At = default,
    float Size = 0f,
    Raylib_cs.Color Color = default,
    int X = 0,
    int Y = 0,
    int W = 0,
    int H = 0);
