namespace Ropeway.WindowBench;

public interface IBenchLoop : IDisposable
{
    /// <summary>Shapes drawn per frame.</summary>
    int Shapes { get; }

    /// <summary>Runs and draws one frame (BeginDrawing to EndDrawing).</summary>
    void Frame();
}
