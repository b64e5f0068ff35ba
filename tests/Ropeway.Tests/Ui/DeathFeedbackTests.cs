/*
 * Checks the sound and the vibration that rider deaths cause. Each test starts a level through the
 * fixture, adds deaths to gm.deaths by hand and then runs frames, since the feedback is given when
 * the game steps. Sound counters are compared with a reading taken beforehand, while pulses are
 * counted from zero.
 */
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class DeathFeedbackTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    private int Plays(string name) => audiomanager.instance!.sounds.First(s => s.name == name).source!.PlayCount;

    /// <summary>
    /// Cause, riders falling in the same frame, expected sound, pulse length in seconds. The rider
    /// count changes neither the sound nor the length.
    /// </summary>
    public static TheoryData<DeathCause, int, string, float> Falls => new()
    {
        { DeathCause.Turret, 1, "hit", 0.06f },
        { DeathCause.Turret, 5, "hit", 0.06f },
        { DeathCause.Bomb, 1, "boom", 0.35f },
        { DeathCause.Laser, 3, "hit", 0.06f },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Riders_falling_together_give_one_sound_and_one_pulse(DeathCause cause, int riders, string sound, float seconds)
    {
        var gm = fx.Start(fx.Levels(1));
        var hit = Plays("hit");
        var boom = Plays("boom");
        // All deaths are added before a single frame runs, which makes them simultaneous for the
        // feedback.
        for (var i = 0; i < riders; i++)
            gm.deaths.Add(gm.peopleparent[i], cause);
        fx.Frames(1);
        Assert.Equal(sound == "hit" ? hit + 1 : hit, Plays("hit"));
        Assert.Equal(sound == "boom" ? boom + 1 : boom, Plays("boom"));
        // TryTake hands the pulse over once; that is why the later call returns false while the
        // Pulses count stays at 1.
        Assert.True(fx.Game.Haptics.TryTake(out _, out var taken));
        Assert.Equal(seconds, taken, 3);
        Assert.Equal(1, fx.Game.Haptics.Pulses);

        // Nothing more while nobody else falls.
        fx.Frames(30);
        Assert.Equal(1, fx.Game.Haptics.Pulses);
        Assert.False(fx.Game.Haptics.TryTake(out _, out _));
    }

    [Fact]
    public void Vibration_off_gives_no_pulse_and_muted_effects_no_sound()
    {
        fx.Prefs.SetInt(StoredKeys.Vibration, 0);
        fx.Prefs.SetInt(StoredKeys.MuteSound, 1);
        var gm = fx.Start(fx.Levels(1));
        var before = fx.Game.Audio.TotalPlayed;
        gm.deaths.Add(gm.peopleparent[0], DeathCause.Saw);
        fx.Frames(1);
        Assert.Equal(0, fx.Game.Haptics.Pulses);
        Assert.Equal(before, fx.Game.Audio.TotalPlayed);

        // The setting is changed in the middle of the level, so it must be read at each death and
        // not just at the start. The frames in between keep this death clear of the gap after the
        // first.
        fx.Prefs.SetInt(StoredKeys.Vibration, 1);
        fx.Frames(10);
        gm.deaths.Add(gm.peopleparent[1], DeathCause.Saw);
        fx.Frames(1);
        Assert.Equal(1, fx.Game.Haptics.Pulses);
    }

    [Fact]
    public void Deaths_spread_out_give_a_feedback_each_but_not_faster_than_the_gap()
    {
        // 14 of the 20 riders die in this test, which leaves 6, still above the quota of 3.
        var gm = fx.Start(fx.Levels(1, _ => fx.Level(spawn: 20, quota: 3)));
        var hit = Plays("hit");
        for (var i = 0; i < 10; i++)
        {
            gm.deaths.Add(gm.peopleparent[i], DeathCause.Spikes);
            fx.Frames(1); // a death every frame: faster than the gap
        }

        var quick = Plays("hit") - hit;
        // Ten deaths in ten consecutive frames must merge into a few sounds, but not into a single
        // one.
        Assert.InRange(quick, 2, 4);
        for (var i = 10; i < 14; i++)
        {
            gm.deaths.Add(gm.peopleparent[i], DeathCause.Spikes);
            fx.Frames(10);
        }

        // Deaths ten frames apart are past the gap, so each of the four adds exactly one sound.
        Assert.Equal(quick + 4, Plays("hit") - hit);
    }
}
