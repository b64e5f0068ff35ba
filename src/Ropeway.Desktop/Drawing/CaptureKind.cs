namespace Ropeway.Desktop.Drawing;

/// <summary>What one step of a <see cref="FrameCapture"/> does.</summary>
public enum CaptureKind
{
    Clear,
    Scissor,
    EndScissor,
    Triangles,
    Quad,
    Text,
}
