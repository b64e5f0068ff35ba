using Ropeway.Ui;

namespace Ropeway.Desktop.Audio;

/// <summary>
/// Plays the clips the game asks for. The device is started, and every synthesized clip loaded, on a thread of
/// the player's own, so no frame waits for it: until it is up, the game's requests wait here, in order, and are
/// played once it is (past <see cref="MaxWaiting"/> the oldest go). Without an audio device the game runs silent:
/// one log line, and requests are dropped.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>Requests kept while the device starts, at most (a start that never ends must not grow them for ever).</summary>
    public const int MaxWaiting = 4096;

    /// <summary>How long the end of the game waits for a device start still under way.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly ISoundDevice device;
    private readonly GameLog log;
    private readonly Task<bool> opening;
    private readonly List<AudioPlayRequest> requests = [];
    private readonly Queue<AudioPlayRequest> waiting = new();
    private bool settled;
    private MusicStream? music;

    /// <summary>The game's sounds on raylib's device.</summary>
    public SoundPlayer(GameLog log)
        : this(log, new RaylibSoundDevice(), SoundSynth.Names)
    {
    }

    /// <summary>The clips named (from <see cref="SoundSynth"/>) on <paramref name="device"/>, started at once on a thread of its own.</summary>
    public SoundPlayer(GameLog log, ISoundDevice device, IReadOnlyList<string> clips)
    {
        this.device = device;
        this.log = log;
        opening = Runner.BackgroundWork.Run("sound start", () =>
        {
            if (!device.Open())
                return false;
            foreach (var name in clips)
                device.Load(SoundSynth.Get(name)); // synthesized here too, off the game's thread
            return true;
        });
    }

    /// <summary>The device is up; false while it starts and when there is none.</summary>
    public bool Ready { get; private set; }

    /// <summary>The device's start has ended (up or not), as the game's thread last saw it.</summary>
    public bool Settled => settled;

    /// <summary>The device's start (its result: a device is there); for tests and the end of the game.</summary>
    public Task<bool> Opening => opening;

    /// <summary>Requests waiting for the device to start.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>Name of the music track streaming now, or null.</summary>
    public string? MusicPlaying => music?.Playing;

    /// <summary>Keeps the music in line with the game; call every frame, also while the game is paused.</summary>
    public void UpdateMusic(AudioSystem audio, bool paused)
    {
        if (Settle())
            music?.Update(audio, paused);
    }

    /// <summary>Starts every sound requested since the last call (or keeps them while the device starts); never waits.</summary>
    public void Play(AudioSystem audio)
    {
        if (!Settle())
        {
            audio.Drain(requests);
            foreach (var r in requests)
            {
                if (waiting.Count == MaxWaiting)
                    waiting.Dequeue();
                waiting.Enqueue(r);
            }

            requests.Clear();
            return;
        }

        if (!Ready)
        {
            audio.Drain(null);
            return;
        }

        audio.Drain(requests);
        foreach (var r in requests)
            device.Play(r.Clip, Math.Clamp(r.Volume * audio.EffectsVolume, 0f, 1f), Math.Clamp(r.Pitch, 0.05f, 8f));
        requests.Clear();
    }

    // True once the start has ended; the first time, on the game's thread: the start's outcome is logged, the music
    // opened and what waited played (or dropped without a device).
    private bool Settle()
    {
        if (settled)
            return true;
        if (!opening.IsCompleted)
            return false;
        settled = true;
        if (opening.IsCompletedSuccessfully && opening.Result)
        {
            Ready = true;
            music = device.OpenMusic(log);
            foreach (var r in waiting)
                requests.Add(r);
            waiting.Clear();
            return true;
        }

        log.Write(opening.Exception is { } e
            ? "audio: the sound device could not start (" + e.GetBaseException().Message + "), the game runs silent"
            : "audio: no sound device, the game runs silent");
        waiting.Clear();
        return true;
    }

    public void Dispose()
    {
        // A start still under way is given a moment; one that hangs is left behind with the ending process.
        if (!opening.IsCompleted && !((IAsyncResult)opening).AsyncWaitHandle.WaitOne(CloseWait))
            return;
        if (!opening.IsCompletedSuccessfully || !opening.Result)
            return;
        music?.Dispose();
        device.Close();
    }
}
