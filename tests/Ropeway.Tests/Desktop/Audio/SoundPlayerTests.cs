/*
 * Runs SoundPlayer against a fake device whose Open blocks until Release, so a test decides when
 * the start ends and how. Requests go into an AudioSystem, and each call of Play takes them out of
 * its Pending queue: held while the device starts, played once it is ready, dropped when there is
 * none. The usual order is Request and Frame while the start is held, then Release, Settle and a
 * direct Play. The last test uses the real device and accepts a machine with or without one.
 */
using Ropeway.Ui;

namespace Ropeway.Tests.Desktop.Audio;

/// <summary>The sound player starts its device on a thread of its own: no frame waits, and no request is lost or reordered.</summary>
public class SoundPlayerTests
{
    /// <summary>
    /// An upper bound that only a failing run reaches; a passing wait ends as soon as its event
    /// comes.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(20);

    private static readonly string[] Clips = ["coin", "click", "hit"];

    private static void Request(AudioSystem audio, string clip, float volume, float pitch) =>
        audio.Request(SoundSynth.Get(clip), volume, pitch);

    // A frame's call, which must return while the device is still starting.
    private static void Frame(SoundPlayer player, AudioSystem audio) =>
        Assert.True(Task.Run(() => player.Play(audio)).Wait(Long), "a frame waited for the sound device");

    /// <summary>
    /// Waits on the handle instead of the result: it is signalled however the start ended and
    /// rethrows nothing, so the tests of a failed start can use it too.
    /// </summary>
    private static void Settle(SoundPlayer player)
    {
        Assert.True(((IAsyncResult)player.Opening).AsyncWaitHandle.WaitOne(Long), "the device's start never ended");
    }

    [Fact]
    public void Requests_made_while_the_device_starts_wait_and_then_play_in_order()
    {
        var device = new FakeSoundDevice();
        var log = new GameLog();
        var audio = new AudioSystem { EffectsVolume = 0.5f };
        using var player = new SoundPlayer(log, device, Clips);

        // Three frames of requests while the device is held in its start; more than the game's own queue keeps.
        var expected = new List<(string, float, float)>();
        // Each frame begins at another clip and has its own pitch (1, 1.25, 1.5), so a swap within
        // a frame or between frames would show in the final comparison.
        for (var frame = 0; frame < 3; frame++)
        {
            for (var i = 0; i < AudioSystem.MaxPending - 6; i++)
            {
                var clip = Clips[(frame + i) % Clips.Length];
                Request(audio, clip, 0.2f + (i % 7 * 0.1f), 1f + (frame * 0.25f));
                // The volume is the requested one times EffectsVolume, so 0.2 is played at 0.1.
                // The same float steps are repeated here because the lists are compared exactly.
                expected.Add((clip, Math.Clamp((0.2f + (i % 7 * 0.1f)) * 0.5f, 0f, 1f), 1f + (frame * 0.25f)));
            }

            Frame(player, audio);
            Assert.Empty(audio.Pending);
        }

        // Nothing may reach the device yet, and all the requests of the three frames must be held
        // by the player.
        Assert.False(player.Settled);
        Assert.Equal(expected.Count, player.WaitingCount);
        Assert.Empty(device.Played);

        device.Release();
        Settle(player);
        Request(audio, "hit", 2f, 0.01f); // clamped as ever
        // Volume 2 x 0.5 is 1, the upper limit, and pitch 0.01 is raised to 0.05. Being last in
        // the list, it must also play after everything that waited.
        expected.Add(("hit", 1f, 0.05f));
        player.Play(audio);

        Assert.True(player.Ready);
        Assert.NotEqual(Environment.CurrentManagedThreadId, device.OpenThread);
        Assert.Equal(Clips, device.Loaded);
        Assert.Equal(expected, device.Played);
        Assert.Equal(0, player.WaitingCount);
        Assert.DoesNotContain(log.Tail(), l => l.StartsWith("audio:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Open either returns false or throws. Both end in silence, and the exception's message
    /// appears in the log line.
    /// </summary>
    [Theory]
    [InlineData(false, "audio: no sound device, the game runs silent")]
    [InlineData(true, "audio: the sound device could not start (no card), the game runs silent")]
    public void Without_a_device_the_game_runs_silent_with_one_line(bool fails, string line)
    {
        var device = new FakeSoundDevice(present: false, fails: fails ? new InvalidOperationException("no card") : null);
        var log = new GameLog();
        var audio = new AudioSystem();
        // Disposed by hand further down, so that the checks can look at the device after the
        // player is gone.
        var player = new SoundPlayer(log, device, Clips);
        Request(audio, "coin", 1f, 1f);
        Frame(player, audio);
        Assert.Equal(1, player.WaitingCount);

        device.Release();
        Settle(player);
        for (var frame = 0; frame < 3; frame++)
        {
            Request(audio, "click", 1f, 1f);
            player.Play(audio);
            player.UpdateMusic(audio, paused: false);
            Assert.Empty(audio.Pending); // dropped, not left to pile up
        }

        player.Dispose();
        Assert.False(player.Ready);
        Assert.Equal(0, player.WaitingCount);
        Assert.Empty(device.Played);
        Assert.Empty(device.Loaded); // nothing synthesized for no device
        // A device that never opened must not be closed.
        Assert.Equal(0, device.Closes);
        // Three silent frames and the disposal add no further line.
        Assert.Equal([line], log.Tail().Where(l => l.StartsWith("audio:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_end_of_the_game_waits_for_a_start_under_way_and_closes_the_device()
    {
        var device = new FakeSoundDevice();
        var player = new SoundPlayer(new GameLog(), device, Clips);
        var disposing = Task.Run(player.Dispose);
        // Dispose must still be blocked after 200 ms, as the device is held in its start; the
        // delay has to finish first.
        Assert.NotSame(disposing, await Task.WhenAny(disposing, Task.Delay(200)));
        device.Release();
        await disposing.WaitAsync(Long);
        Assert.Equal(1, device.Closes);
    }

    [Fact]
    public void Raylibs_device_starts_beside_the_game_and_says_when_there_is_none()
    {
        var log = new GameLog();
        var audio = new AudioSystem();
        using var player = new SoundPlayer(log);
        Request(audio, "click", 1f, 1f);
        Frame(player, audio);
        Settle(player);
        player.Play(audio);
        Assert.Empty(audio.Pending);
        var lines = log.Tail().Where(l => l.StartsWith("audio:", StringComparison.Ordinal)).ToList();
        // Both outcomes are right, depending on the machine: a ready player logs nothing, one
        // without a device logs the single line.
        if (player.Ready)
            Assert.Empty(lines);
        else
            Assert.Equal(["audio: no sound device, the game runs silent"], lines);
    }
}
