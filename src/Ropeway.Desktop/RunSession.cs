using Ropeway.Boot;
using Ropeway.Platform;

namespace Ropeway.Desktop;

/// <summary>What every run shares: the game built from the options, its log file in the profile folder and the script.</summary>
public sealed class RunSession : IDisposable
{
    public const string LogFileName = "ropeway.log";

    private readonly FileLogSink logSink;

    public RunSession(RunnerOptions options)
    {
        Options = options;
        Script = options.Input == null ? null : new ScriptPlayer(InputScript.Load(options.Input));
        ProfileFolder = options.Profile != null ? Path.GetFullPath(options.Profile) : PreferenceStore.DefaultFolder();
        Directory.CreateDirectory(ProfileFolder);
        logSink = new FileLogSink(Path.Combine(ProfileFolder, LogFileName));
        Game = GameBoot.Create(new BootOptions
        {
            Seed = options.Seed,
            ProfileFolder = ProfileFolder,
            ContentFolder = ContentLocator.Find(),
            LoadingScreen = true,
        });

        AutoPlayer = options.Autoplay ? new AutoPlayer(Game) : null;

        // Lines written while the game was being built are in the tail already; the file gets them too.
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

    /// <summary>Frames run so far by this host.</summary>
    public int Frames { get; set; }

    public bool FrameLimitReached => Options.Frames is { } n && Frames >= n;

    /// <summary>Writes the state JSON when asked for, with the host's own extra keys.</summary>
    public void WriteState(Action<System.Text.Json.Nodes.JsonObject>? addHostKeys = null)
    {
        if (Options.StateOut == null)
            return;
        StateDump.Write(Game, Options.StateOut, addHostKeys);
    }

    public void Dispose()
    {
        Game.Log.RemoveSink(logSink);
        logSink.Flush();
        logSink.Dispose();
    }
}
