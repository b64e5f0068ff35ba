using System.Globalization;
using System.Numerics;

namespace Ropeway.Editor;

/// <summary>
/// Drives an <see cref="EditorSession"/> without a window, one command a line (<c>#</c> starts a comment):
/// <code>
/// click X Y [shift]       pointer down and up at level point (X, Y)
/// drag X1 Y1 X2 Y2        pointer down at the first point, moved to the second, up
/// palette ID              arm a palette item (the next click places it): block, beam, rock, wall, crate, body,
///                         spikes, bomb, person, turret, laser, blinker, patrol, bar, saw, slider, riser, orbiter,
///                         ring, target, start
/// select PATH | none      select the object at a path ("target/hook")
/// key [ctrl+][shift+]KEY  a key: z, y, d, s, g, t, w, p, k, q, e, delete, backspace, left, right, up, down,
///                         minus, plus, tab, enter, escape, space, home, f1, f2, f5
/// field LABEL             focus the property row LABEL ("position", "BoxCollider.Size", "gamemanager.spawnpeople")
///                         and start typing into it (its text is replaced by what 'type' gives)
/// type TEXT               type TEXT into the focused row ('key enter' sets it)
/// route X Y ...           set the route to these points
/// prove                   prove over the seeds and wait for the result
/// save                    save (as a draft when the check fails)
/// </code>
/// A fault in the script is a <see cref="FormatException"/> naming the line.
/// </summary>
public sealed class EditorScript
{
    private readonly List<(int Line, string Verb, string[] Args, string Tail)> commands = [];
    private int next;

    private EditorScript(string file) => File = file;

    public string File { get; }

    public bool Done => next >= commands.Count;

    public static EditorScript Parse(string text, string file)
    {
        var script = new EditorScript(file);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            line = line.Trim();
            if (line.Length == 0)
                continue;
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            script.commands.Add((i + 1, verb, args, rest));
            script.Validate(script.commands[^1]);
        }

        return script;
    }

    private void Validate((int Line, string Verb, string[] Args, string Tail) c)
    {
        switch (c.Verb)
        {
            case "click" when c.Args.Length is 2 or 3:
            case "drag" when c.Args.Length == 4:
            case "route" when c.Args.Length % 2 == 0:
                foreach (var a in c.Args.Where(static a => a != "shift"))
                    _ = Num(c.Line, a);
                break;
            case "palette" when c.Args.Length == 1:
                if (!Array.Exists(Palette.Items, p => p.Id == c.Args[0]))
                    throw Bad(c.Line, $"no palette item \"{c.Args[0]}\" (items: {string.Join(", ", Palette.Items.Select(static p => p.Id))})");
                break;
            case "key" when c.Args.Length == 1:
                _ = ParseKey(c.Line, c.Args[0]);
                break;
            case "select" when c.Args.Length == 1:
            case "field" when c.Tail.Length > 0:
            case "type":
            case "prove" when c.Args.Length == 0:
            case "save" when c.Args.Length == 0:
                break;
            default:
                throw Bad(c.Line, $"cannot read '{c.Verb} {c.Tail}'");
        }
    }

    /// <summary>Runs the next command; false when the script is done.</summary>
    public bool Step(EditorSession session)
    {
        if (Done)
            return false;
        var (line, verb, args, rest) = commands[next++];
        var e = session.Editor;
        switch (verb)
        {
            case "click":
                var at = new Vector2(Num(line, args[0]), Num(line, args[1]));
                var shift = args.Length == 3;
                session.PointerDown(at, shift);
                session.PointerUp(at, shift);
                break;
            case "drag":
                var from = new Vector2(Num(line, args[0]), Num(line, args[1]));
                var to = new Vector2(Num(line, args[2]), Num(line, args[3]));
                session.PointerDown(from);
                for (var k = 1; k <= 4; k++)
                    session.PointerMove(Vector2.Lerp(from, to, k / 4f));
                session.PointerUp(to);
                break;
            case "palette":
                session.Arm(args[0]);
                break;
            case "select":
                e.Select(args[0] == "none" ? null : e.Document.Find(args[0]) ?? throw Bad(line, $"no object at \"{args[0]}\""));
                break;
            case "key":
                var (key, ctrl, sh) = ParseKey(line, args[0]);
                session.Key(key, ctrl, sh);
                break;
            case "field":
                if (!session.FocusRow(rest, edit: true))
                    throw Bad(line, $"no property row \"{rest}\" (rows: {string.Join(", ", session.Rows().Select(static r => r.Label))})");
                session.ClearTyping();
                break;
            case "type":
                foreach (var ch in rest)
                    session.Type(ch);
                break;
            case "route":
                var pts = new List<Vector2>();
                for (var k = 0; k + 1 < args.Length; k += 2)
                    pts.Add(new Vector2(Num(line, args[k]), Num(line, args[k + 1])));
                e.SetRoute(pts);
                break;
            case "prove":
                session.StartProof(wait: true);
                break;
            case "save":
                e.Save();
                break;
        }

        session.Frame();
        return true;
    }

    private static (EditorKey Key, bool Ctrl, bool Shift) ParseKey(int line, string text)
    {
        var ctrl = false;
        var shift = false;
        var parts = text.ToLowerInvariant().Split('+');
        foreach (var p in parts[..^1])
        {
            if (p == "ctrl")
                ctrl = true;
            else if (p == "shift")
                shift = true;
            else
                throw Bad(line, $"unknown modifier \"{p}\" (ctrl, shift)");
        }

        var name = parts[^1];
        foreach (var k in Enum.GetValues<EditorKey>())
        {
            if (k != EditorKey.None && string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return (k, ctrl, shift);
        }

        throw Bad(line, $"unknown key \"{name}\"");
    }

    private static float Num(int line, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(line, $"\"{s}\" is not a number");

    private static FormatException Bad(int line, string problem) => new($"line {line.ToString(CultureInfo.InvariantCulture)}: {problem}");
}
