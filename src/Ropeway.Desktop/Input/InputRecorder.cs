using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ropeway.Desktop.Input;

/// <summary>
/// Writes a session's input as an input script (<c>--record FILE</c>): every pointer state and axis value the host
/// reports, the playfield's size, and each game step with its time, so that <c>--headless --input FILE</c>
/// replays the run step for step to the same state, whatever the display rate it was made at. The header comments give the seed and the profile's values
/// at the start (a replay needs a profile holding the same). Lines go out at the end of every frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly StringBuilder line = new();
    private readonly Game game;
    private bool hasPointer;
    private bool down;
    private Vector2 at;
    private Vector2 screen;

    public InputRecorder(string path, Game game, int seed)
    {
        this.game = game;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        writer = new StreamWriter(full, append: false, new UTF8Encoding(false));
        writer.WriteLine("# Ropeway input recording");
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# seed {seed}"));
        var prefs = game.Prefs?.Values ?? new Dictionary<string, int>();
        writer.WriteLine("# profile at the start: " + (prefs.Count == 0 ? "(empty)" : string.Join(" ", prefs.Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}")))));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# replay: --headless --input FILE --seed {seed} --profile DIR (a prefs.json holding the values above)"));
        // A run that starts on the loading screen replays from there.
        if (game.Scenes.ActiveScene == Boot.GameBoot.LoadingScene)
            writer.WriteLine("start loading");
        game.Input.PointerReported = OnPointer;
        game.Input.AxisReported = OnAxis;
    }

    /// <summary>Called just before the host runs a game step of <paramref name="seconds"/>.</summary>
    public void Frame(float seconds)
    {
        var size = new Vector2(game.Camera.ScreenWidth, game.Camera.ScreenHeight);
        if (size != screen)
        {
            screen = size;
            writer.WriteLine($"screen {F(size.X)} {F(size.Y)}");
        }

        writer.Write(line);
        line.Clear();
        writer.WriteLine("frame " + F(seconds));
        writer.Flush();
    }

    private void OnPointer(bool isDown, Vector2 p)
    {
        // A report that changes nothing has no effect on the game: it is left out.
        if (hasPointer && isDown == down && (p == at || (float.IsNaN(p.X) && float.IsNaN(at.X))))
            return;
        hasPointer = true;
        down = isDown;
        at = p;
        line.Append("pointer ").Append(isDown ? "down " : "up ").Append(F(p.X)).Append(' ').Append(F(p.Y)).Append('\n');
    }

    private void OnAxis(string name, float value)
    {
        if (axes.TryGetValue(name, out var old) && old == value)
            return;
        axes[name] = value;
        line.Append("axis ").Append(name).Append(' ').Append(F(value)).Append('\n');
    }

    // Shortest text that reads back as the same float.
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        game.Input.PointerReported = null;
        game.Input.AxisReported = null;
        writer.Write(line);
        writer.Dispose();
    }
}
