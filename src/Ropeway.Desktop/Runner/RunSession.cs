using Ropeway.Boot;

using Ropeway.Tools;

namespace Ropeway.Desktop.Runner;

/// <summary>What every run shares: the game built from the options, its log file in the profile folder and the script.</summary>
public sealed class RunSession : IDisposable
{
    public const string LogFileName = "ropeway.log";

    private readonly ILogSink logSink;
    private readonly string? scratch;
    private readonly string? scratchContent;
    private readonly ProfileLock? profileLock;

    /// <summary>A run of <paramref name="options"/>; <paramref name="contentFolder"/>, when given, overrides where the content is read.</summary>
    public RunSession(RunnerOptions options, string? contentFolder = null)
    {
        Options = options;
        Script = options.Input == null ? null : new ScriptPlayer(InputScript.Load(options.Input));
        ProfileFolder = options.Profile != null ? Path.GetFullPath(options.Profile) : PreferenceStore.DefaultFolder();
        if (options.Level != null || options.LevelFile != null || options.ContactSheet != null)
        {
            // Jumping to a level writes progress: the run gets a copy of the profile, which goes when it ends.
            ScratchFolders.CleanStale();
            scratch = ScratchFolders.NewPath();
            Directory.CreateDirectory(scratch);
            var prefs = Path.Combine(ProfileFolder, PreferenceStore.FileName);
            if (File.Exists(prefs))
                File.Copy(prefs, Path.Combine(scratch, PreferenceStore.FileName));
            ProfileFolder = scratch;
        }

        // One game per profile: a second one plays without saving, and logs beside the first one's log, not into it.
        profileLock = ProfileLock.TryTake(ProfileFolder, out var heldBy);
        var logPath = heldBy == null
            ? Path.Combine(ProfileFolder, LogFileName)
            : Path.Combine(Path.GetTempPath(), "ropeway-" + Environment.UserName, $"ropeway-{Environment.ProcessId}.log");
        logSink = FileLogSink.OpenWithFallback(logPath, out var logNotice);
        if (heldBy != null)
            Console.Error.WriteLine($"ropeway: {heldBy} ({ProfileFolder}); this one plays without saving; its log: {(logSink as FileLogSink)?.Path ?? "standard error"}");
        if (logNotice != null)
            Console.Error.WriteLine($"ropeway: {logNotice}");
        ContentFolder = contentFolder ?? (options.Content != null ? Path.GetFullPath(options.Content) : ContentLocator.Find());
        var startLevel = options.Level;
        if (options.LevelFile != null && contentFolder == null)
        {
            // The file is played as the level after the last, on a scratch copy of the content.
            string text;
            try
            {
                text = File.ReadAllText(options.LevelFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (logSink as IDisposable)?.Dispose();
                DeleteScratch();
                throw new UsageException($"--level {options.LevelFile}: cannot be read ({e.Message})");
            }

            var count = Ropeway.Level.GameContent.LevelFiles(ContentFolder).Length;
            ContentFolder = AutoPlayerProver.ScratchContent(ContentFolder, count + 1, text, Path.GetFileName(options.LevelFile));
            scratchContent = Path.GetDirectoryName(ContentFolder);
            startLevel = count + 1;
        }
        try
        {
            Game = GameBoot.Create(new BootOptions
            {
                Seed = options.Seed,
                ProfileFolder = ProfileFolder,
                ContentFolder = ContentFolder,
                ReadOnlyProfile = heldBy,
                StartLevel = startLevel,
                Scene = options.Scene,
                LoadingScreen = true,
            });
        }
        catch
        {
            (logSink as IDisposable)?.Dispose();
            profileLock?.Dispose();
            DeleteScratch();
            throw;
        }

        AutoPlayer = options.Autoplay ? new AutoPlayer(Game, options.Seed) : null;
        Recorder = options.Record != null ? new InputRecorder(options.Record, Game, options.Seed) : null;

        // The file names the build first; the game's own log (and so the state's tail) stays the same on every platform.
        logSink.WriteLine(AppVersion.Line);

        // Lines written while the game was being built are in the tail already; the file gets them too.
        if (logNotice != null)
            Game.Log.Write(logNotice);
        foreach (var line in Game.Log.Tail())
            logSink.WriteLine(line);
        logSink.Flush();
        Game.Log.AddSink(logSink);
    }

    public RunnerOptions Options { get; }
    public Game Game { get; }
    public ScriptPlayer? Script { get; }

    /// <summary>The built-in player, with --autoplay.</summary>
    public AutoPlayer? AutoPlayer { get; }
    public string ProfileFolder { get; }

    /// <summary>The session's input recorder, with --record.</summary>
    public InputRecorder? Recorder { get; }

    /// <summary>The content folder the game started from.</summary>
    public string ContentFolder { get; }

    /// <summary>Frames run so far by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Frames that count for --frames: those after the loading screen, or every frame for an input script that
    /// starts at the loading screen or replays a recording.
    /// </summary>
    public int CountedFrames { get; private set; }

    public bool FrameLimitReached => Options.Frames is { } n && CountedFrames >= n;

    /// <summary>Counts the frame the host has just run.</summary>
    public void FrameDone()
    {
        Frames++;
        if (Game.Scenes.ActiveScene != GameBoot.LoadingScene || Script?.Script is { StartsAtLoading: true } or { IsRecording: true })
            CountedFrames++;
    }

    /// <summary>Writes the state JSON when asked for, with the host's own extra keys.</summary>
    public void WriteState(Action<System.Text.Json.Nodes.JsonObject>? addHostKeys = null)
    {
        if (Options.StateOut == null)
            return;
        StateDump.Write(Game, Options.StateOut, addHostKeys);
    }

    /// <summary>Where this run's log goes: the file's path, or null for standard error.</summary>
    public string? LogPath => (logSink as FileLogSink)?.Path;

    public void Dispose()
    {
        Game.Prefs?.Flush(); // a save still on its way is on the disk before the profile is let go
        Recorder?.Dispose();
        Game.Log.RemoveSink(logSink);
        logSink.Flush();
        (logSink as IDisposable)?.Dispose();
        profileLock?.Dispose();
        DeleteScratch();
    }

    private void DeleteScratch()
    {
        if (scratchContent != null && Directory.Exists(scratchContent))
        {
            try
            {
                Directory.Delete(scratchContent, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        if (scratch == null || !Directory.Exists(scratch))
            return;
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
