using System.Globalization;
using Ropeway.Editor;
using Ropeway.Level;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// Opens the editor for <c>--edit</c>: a shipped level by number (in the repository's content/ when the game runs
/// from inside it, else the given or bundled content), a new level (saved in the user level folder unless
/// <c>--content DIR</c> is given) or a level file. The proof runs through the built-in player in a load context of its own.
/// </summary>
public static class EditorLaunch
{
    /// <summary>The user level folder: levels/ in the per-user data folder (or in --profile DIR).</summary>
    public static string UserLevels(RunnerOptions options) =>
        Path.Combine(options.Profile != null ? Path.GetFullPath(options.Profile) : PreferenceStore.DefaultFolder(), "levels");

    public static EditorSession Open(RunnerOptions options)
    {
        var content = options.Content != null ? Path.GetFullPath(options.Content) : ContentLocator.FindSource();
        var checker = new LevelChecker(content);
        var shipped = GameContent.LevelFiles(content);
        var what = options.Edit!;
        LevelEditor editor;
        if (what == "new")
        {
            var folder = options.Content != null ? Path.Combine(content, GameContent.LevelsFolder) : UserLevels(options);
            editor = LevelEditor.New(checker, folder, shipped.Length);
        }
        else if (int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            if (n < 1 || n > shipped.Length)
                throw new UsageException($"--edit {what}: there is no level {what}; the game has levels 1 to {shipped.Length}");
            editor = LevelEditor.Open(shipped[n - 1], checker, n);
        }
        else
        {
            var path = Path.GetFullPath(what);
            if (!File.Exists(path))
                throw new UsageException($"--edit {what}: no such level file (give a level number, new, or a file)");
            var index = Array.FindIndex(shipped, f => string.Equals(Path.GetFullPath(f), path, StringComparison.Ordinal));
            editor = LevelEditor.Open(path, checker, index >= 0 ? index + 1 : shipped.Length + 1);
        }

        // Placed and dragged things land on a 0.05 grid, as the shipped files' numbers do (G changes it).
        editor.Grid = 0.05f;
        return new EditorSession(editor, ProcessProver.ForThisBuild(), content);
    }

    /// <summary><c>--edit ... --headless --input FILE</c>: the script's commands in order, then the state.</summary>
    public static int RunHeadless(RunnerOptions options)
    {
        var session = Open(options);
        EditorScript script;
        try
        {
            script = EditorScript.Parse(File.ReadAllText(options.Input!), options.Input!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ropeway: cannot read the editor script {options.Input}: {e.Message}");
            return 3;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"ropeway: {options.Input}: {e.Message}");
            return 3;
        }

        var code = 0;
        try
        {
            while (script.Step(session))
            {
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"ropeway: {options.Input}: {e.Message}");
            code = 3;
        }

        Console.Out.WriteLine("editor: " + session.Status);
        WriteState(options, session);
        return code;
    }

    public static void WriteState(RunnerOptions options, EditorSession session, Action<System.Text.Json.Nodes.JsonObject>? addHostKeys = null)
    {
        if (options.StateOut == null)
            return;
        var state = new System.Text.Json.Nodes.JsonObject { ["scene"] = "Editor", ["editor"] = EditorStateDump.Build(session) };
        addHostKeys?.Invoke(state);
        var full = Path.GetFullPath(options.StateOut);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, state.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
