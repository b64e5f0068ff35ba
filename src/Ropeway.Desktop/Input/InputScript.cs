using System.Globalization;
using System.Numerics;

namespace Ropeway.Desktop.Input;

/// <summary>
/// A parsed input script: one command a line, <c>#</c> starts a comment, blank lines are ignored.
/// <code>
/// wait N          run N frames with the pointer as it is
/// down X Y        pointer down at world point (X, Y); one frame
/// down @NAME      pointer down at the first active scene object named NAME; one frame
/// move X Y        pointer moves there, held or not; one frame (also move @NAME)
/// up              pointer lifted; one frame
/// click NAME      down over the centre of the first active user-interface object NAME, one frame, up, one frame
/// start loading   (first line only) the frame clock starts at the loading screen's first frame
/// axis NAME V     the input axis NAME ("Horizontal", "Jump", "Cancel", "Submit", "Pause", "Vertical") reads V from the next frame on; no frame
/// </code>
/// In a window the keyboard sets the axes every frame, so <c>axis</c> counts in headless runs.
/// A recording (<c>--record</c>) uses three more, which with <c>axis</c> replay a session frame for frame:
/// <code>
/// pointer down|up X Y   the pointer as the host reported it, at playfield pixel (X, Y); no frame
/// screen W H            the playfield's size in pixels; no frame
/// frame S               one frame of S seconds
/// </code>
/// Without <c>start loading</c> the first command runs in the first frame after the loading screen (the levels
/// scene's first): the loading screen's frames go by with the pointer up. A recording replays from the first frame.
/// </summary>
public sealed class InputScript
{
    private InputScript(string file, List<ScriptCommand> commands, bool startsAtLoading)
    {
        File = file;
        Commands = commands;
        StartsAtLoading = startsAtLoading;
    }

    public string File { get; }

    /// <summary>The script begins with the loading screen instead of the levels scene.</summary>
    public bool StartsAtLoading { get; }

    /// <summary>A recording (it has <c>frame</c> lines): it replays from the run's first frame.</summary>
    public bool IsRecording => Commands.Any(static c => c.Kind == ScriptCommandKind.Frame);
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Frames the script runs when every command succeeds.</summary>
    public int TotalFrames => Commands.Sum(static c => c.Kind switch
    {
        ScriptCommandKind.Wait => c.Frames,
        ScriptCommandKind.Click => 2,
        ScriptCommandKind.Pointer or ScriptCommandKind.Axis or ScriptCommandKind.Screen => 0,
        _ => 1,
    });

    /// <summary>Largest script read, characters (a long recording is a few megabytes; /dev/zero is endless).</summary>
    public const int MaxChars = 64 * 1024 * 1024;

    /// <summary>Longest line read, characters.</summary>
    public const int MaxLineChars = 4096;

    public static InputScript Load(string path)
    {
        var text = new System.Text.StringBuilder();
        try
        {
            using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[64 * 1024];
            var line = 1;
            var lineChars = 0;
            for (int n; (n = reader.Read(buffer, 0, buffer.Length)) > 0;)
            {
                for (var i = 0; i < n; i++)
                {
                    if (buffer[i] == '\n')
                    {
                        line++;
                        lineChars = 0;
                    }
                    else if (++lineChars > MaxLineChars)
                    {
                        throw new ScriptException(path, line, $"the line is longer than {MaxLineChars} characters: not an input script");
                    }
                }

                if (text.Length + n > MaxChars)
                    throw new ScriptException(path, line, $"the script is larger than {MaxChars / (1024 * 1024)} MB: not an input script");
                text.Append(buffer, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(path, 0, $"cannot read the input script: {e.Message}");
        }

        return Parse(text.ToString(), path);
    }

    public static InputScript Parse(string text, string file)
    {
        var commands = new List<ScriptCommand>();
        var startsAtLoading = false;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            line = line.Trim();
            if (line.Length == 0)
                continue;
            if (line.StartsWith("start", StringComparison.Ordinal) && (line.Length == 5 || char.IsWhiteSpace(line[5])))
            {
                if (line[5..].Trim() != "loading")
                    throw new ScriptException(file, number, $"'start' takes one word, 'loading', got '{line}'");
                if (commands.Count > 0 || startsAtLoading)
                    throw new ScriptException(file, number, "'start loading' must come before every other command");
                startsAtLoading = true;
                continue;
            }

            commands.Add(ParseLine(line, file, number));
        }

        return new InputScript(file, commands, startsAtLoading);
    }

    private static ScriptCommand ParseLine(string line, string file, int number)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        ScriptException Bad(string problem) => new(file, number, problem);

        switch (verb)
        {
            case "wait":
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    throw Bad($"'wait' needs one whole number of frames (0 or more), got '{line}'");
                return new ScriptCommand(ScriptCommandKind.Wait, number, Frames: frames);
            case "down" or "move":
                var kind = verb == "down" ? ScriptCommandKind.Down : ScriptCommandKind.Move;
                if (rest.StartsWith('@'))
                {
                    var name = rest[1..].Trim();
                    if (name.Length == 0)
                        throw Bad($"'{verb} @' needs an object name after the @");
                    return new ScriptCommand(kind, number, Target: name);
                }

                if (args.Length != 2 || !TryFloat(args[0], out var x) || !TryFloat(args[1], out var y))
                    throw Bad($"'{verb}' needs a world point X Y (numbers) or @NAME, got '{line}'");
                return new ScriptCommand(kind, number, Point: new Vector2(x, y));
            case "up":
                if (args.Length != 0)
                    throw Bad($"'up' takes no arguments, got '{line}'");
                return new ScriptCommand(ScriptCommandKind.Up, number);
            case "click":
                if (rest.Length == 0)
                    throw Bad("'click' needs the name of a user-interface object");
                return new ScriptCommand(ScriptCommandKind.Click, number, Target: rest);
            case "pointer":
                if (args.Length != 3 || (args[0] != "down" && args[0] != "up") || !TryAnyFloat(args[1], out var px) || !TryAnyFloat(args[2], out var py))
                    throw Bad($"'pointer' needs down or up and a playfield point X Y, got '{line}'");
                return new ScriptCommand(ScriptCommandKind.Pointer, number, Point: new Vector2(px, py), Down: args[0] == "down");
            case "axis":
                if (args.Length != 2 || !TryFloat(args[1], out var value))
                    throw Bad($"'axis' needs an axis name and a number, got '{line}'");
                return new ScriptCommand(ScriptCommandKind.Axis, number, Target: args[0], Value: value);
            case "screen":
                if (args.Length != 2 || !TryFloat(args[0], out var w) || !TryFloat(args[1], out var h) || w <= 0f || h <= 0f)
                    throw Bad($"'screen' needs a playfield width and height above 0, got '{line}'");
                return new ScriptCommand(ScriptCommandKind.Screen, number, Point: new Vector2(w, h));
            case "frame":
                if (args.Length != 1 || !TryFloat(args[0], out var seconds) || seconds < 0f)
                    throw Bad($"'frame' needs a frame time in seconds (0 or more), got '{line}'");
                return new ScriptCommand(ScriptCommandKind.Frame, number, Value: seconds);
            default:
                throw Bad($"unknown command '{verb}' (expected wait, down, move, up, click, pointer, axis, screen, frame or start loading)");
        }
    }

    // A recorded pointer is replayed as the host reported it, even a point that is not finite.
    private static bool TryAnyFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
