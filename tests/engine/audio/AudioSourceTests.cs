/*
 * Plays synthetic clips and one Ogg file through audio sources and checks the samples that come
 * out of the mixer. Pull takes the next frames, two interleaved samples to a frame, and so moves
 * the playing sounds on; Left picks out one channel. Ramp clips give away the position of a
 * sample, while constant clips suit checks of loudness and silence. A playing source keeps its
 * place between pulls, so the order and sizes of the calls decide what is heard next.
 */
using Quorlin.Engine;
using static Quorlin.Engine.Tests.Sounds;

namespace Quorlin.Engine.Tests;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Clips made at this rate match the mixer's default, so one pulled frame is one frame of the
    /// clip.
    /// </summary>
    const int Rate = AudioMixer.DefaultSampleRate;

    [Fact]
    public void A_looping_clip_wraps_on_the_very_next_frame()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate), s => (s.Loop, s.PlayOnCreate) = (true, true));
        // Three and a half laps of 100 frames: frame 100 must already be the first of the ramp
        // again, and the time ends at frame 50.
        var left = Left(Pull(350));
        Assert.Equal(Enumerable.Range(0, 350).Select(f => RampAt(f % 100)), left);
        Assert.True(source.IsPlaying);
        Assert.Equal(50 / (float)Rate, source.Time, 6);
    }

    [Fact]
    public void Looping_music_repeats_itself_exactly_across_the_seam()
    {
        using var t = new TestRun();
        var clip = AudioClip.FromBytes("tone", File.ReadAllBytes(Fixture("tone.ogg")));
        AudioMixer.Current.SampleRate = clip.SampleRate;
        t.Source(clip, s => (s.Loop, s.PlayOnCreate) = (true, true));
        var frames = (int)clip.Frames;
        var heard = Pull(frames * 2 + 100);
        var first = heard.AsSpan(0, 2 * frames + 200).ToArray();
        // Indices count samples, two for each frame, so 2 * frames is where the second lap begins;
        // the 200 samples compared are its first 100 frames.
        var second = heard.AsSpan(2 * frames, 200).ToArray();
        Assert.Equal(first[..200], second, (a, b) => Math.Abs(a - b) < 1e-4f);
        // Around the seam the wave carries on: no run of silence where the decoder went back to the start.
        Assert.DoesNotContain(Enumerable.Range(2 * frames - 20, 40), i => heard[i] == 0 && heard[i + 2] == 0 && heard[i + 4] == 0);
    }

    /// <summary>
    /// The clip is a constant 0.5, and the expected value is 0.5 * volume * master: 0.5 * 0.5 * 0.5
    /// = 0.125 in the fourth case.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 1f, 0.25f)]
    [InlineData(1f, false, 0.5f, 0.25f)]
    [InlineData(0.5f, false, 0.5f, 0.125f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(2f, false, 3f, 0.5f)]   // both held to at most full
    public void Volume_mute_and_master_volume_scale_what_is_heard(float volume, bool mute, float master, float expected)
    {
        using var t = new TestRun();
        AudioMaster.Volume = master;
        t.Source(Constant(0.5f), s => (s.Volume, s.Mute, s.PlayOnCreate) = (volume, mute, true));
        Assert.All(Pull(100), s => Assert.Equal(expected, s, 6));

        // Turned down mid-play, the sound glides to nothing within a few milliseconds rather than clicking.
        AudioMaster.Volume = 0;
        // Ten milliseconds of frames are pulled, after which the output must be exactly zero. A
        // sound that was already silent has nothing to fade from, hence the condition below.
        var fade = Left(Pull(Rate / 100));
        Assert.True(expected == 0 || fade[0] > 0, "the fade starts from where it was");
        Assert.All(Pull(100), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Sounds_add_up_and_are_held_within_full_scale()
    {
        using var t = new TestRun();
        t.Source(Constant(0.4f), s => s.PlayOnCreate = true);
        t.Source(Constant(0.4f), s => s.PlayOnCreate = true);
        Assert.All(Pull(10), s => Assert.Equal(0.8f, s, 6));
        t.Source(Constant(0.4f), s => s.PlayOnCreate = true);
        Assert.All(Pull(10), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void A_clip_can_start_part_way_and_jump_while_playing()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate));
        // A time set before Play is kept as the starting point. Two pulls of a single frame then
        // move it from 40 to 42.
        source.Time = 40f / Rate;
        Assert.Equal(40f / Rate, source.Time);
        source.Play();
        Assert.Equal(RampAt(40), Pull(1)[0]);
        Assert.Equal(RampAt(41), Pull(1)[0]);
        Assert.Equal(42f / Rate, source.Time, 6);

        source.Time = 90f / Rate;
        Assert.Equal(90f / Rate, source.Time, 6);
        Assert.Equal(RampAt(90), Pull(1)[0]);
    }

    [Fact]
    public void Music_can_start_part_way_once_it_is_decoded_up_to_there()
    {
        using var t = new TestRun();
        var clip = AudioClip.FromBytes("tone", File.ReadAllBytes(Fixture("tone.ogg")));
        AudioMixer.Current.SampleRate = clip.SampleRate;
        var source = t.Source(clip, s => s.PlayOnCreate = true);
        var whole = Pull((int)clip.Frames);

        source.Time = 0.25f;
        source.Play();
        // Until decoding has reached the new place the source gives silence, and its time waits at
        // 0.25 instead of running on.
        Assert.All(Pull(10), s => Assert.Equal(0, s));
        Assert.Equal(0.25f, source.Time, 4);
        // The decoding runs on the pool and never needs this thread, whose awaits resume only on a frame.
#pragma warning disable xUnit1031
        Assert.True(source.Voice!.Preparation.Wait(TimeSpan.FromSeconds(10)));
#pragma warning restore xUnit1031
        // At 22050 Hz this is frame 5512.5, which Math.Round takes to the even 5512, so sample
        // 11024.
        var start = 2 * (int)Math.Round(0.25 * clip.SampleRate);
        Assert.Equal(whole[start..(start + 200)], Pull(100));
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_to_the_device()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate / 2), s => s.PlayOnCreate = true);
        var left = Left(Pull(250));
        // Each clip frame fills two output frames, the odd one halfway to its neighbour. The loop
        // ends at 99 because the last frame has no neighbour to blend with.
        for (var f = 0; f < 99; f++)
        {
            Assert.Equal(RampAt(f), left[2 * f], 6);
            Assert.Equal((RampAt(f) + RampAt(f + 1)) / 2, left[2 * f + 1], 6);
        }
        Assert.All(left[200..], s => Assert.Equal(0, s));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_that_plays_out_stops_and_rewinds()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate), s => s.PlayOnCreate = true);
        Pull(60);
        Assert.True(source.IsPlaying);
        Pull(60);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        source.Play();
        Assert.Equal(RampAt(0), Pull(1)[0]);
    }

    [Fact]
    public void With_no_device_listening_sounds_still_end_on_time()
    {
        using var t = new TestRun();
        var once = t.Source(Constant(0.5f, frames: Rate / 2), s => s.PlayOnCreate = true);
        var looped = t.Source(Constant(0.5f, frames: Rate / 2), s => (s.Loop, s.PlayOnCreate) = (true, true));
        // Nothing is pulled here, so the stepped clock moves the sounds: 24 frames are 0.4 s of a
        // 0.5 s clip, and 12 more make 0.6 s, past the end of one and 0.1 s into the second lap of
        // the other.
        t.Frames(24, 1 / 60f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.4f, once.Time, 3);
        t.Frames(12, 1 / 60f);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.1f, looped.Time, 3);
    }

    public enum Silencer { Stop, DisableComponent, DeactivateObject, DestroyObject, DestroyComponent, ChangeClip }

    [Theory]
    [InlineData(Silencer.Stop)]
    [InlineData(Silencer.DisableComponent)]
    [InlineData(Silencer.DeactivateObject)]
    [InlineData(Silencer.DestroyObject)]
    [InlineData(Silencer.DestroyComponent)]
    [InlineData(Silencer.ChangeClip)]
    public void A_stopped_disabled_or_destroyed_source_goes_silent(Silencer how)
    {
        using var t = new TestRun();
        // Looping rules out that the source falls silent just because its clip ran out.
        var source = t.Source(Constant(0.5f), s => (s.Loop, s.PlayOnCreate) = (true, true));
        Assert.All(Pull(10), s => Assert.Equal(0.5f, s));
        switch (how)
        {
            case Silencer.Stop: source.Stop(); break;
            case Silencer.DisableComponent: source.Enabled = false; break;
            case Silencer.DeactivateObject: source.Object.SetActive(false); break;
            case Silencer.DestroyObject: SceneObject.Destroy(source.Object); break;
            case Silencer.DestroyComponent: SceneObject.Destroy(source); break;
            case Silencer.ChangeClip: source.Clip = Constant(0.25f); break;
        }
        // Destroy takes effect during a frame, so one has to pass before listening.
        t.Frames();
        Assert.All(Pull(10), s => Assert.Equal(0, s));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_paused_source_holds_its_place()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate), s => s.PlayOnCreate = true);
        Pull(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.All(Pull(10), s => Assert.Equal(0, s));
        Assert.Equal(30f / Rate, source.Time, 6);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(RampAt(30), Pull(1)[0]);
    }

    [Fact]
    public void A_source_enabled_again_plays_again_when_it_plays_on_create()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate), s => s.PlayOnCreate = true);
        Pull(30);
        source.Enabled = false;
        source.Enabled = true;
        // Enabling starts the clip from frame 0, not from 30 where it was cut off, unlike a pause.
        Assert.Equal(RampAt(0), Pull(1)[0]);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_says_why()
    {
        using var t = new TestRun();
        var source = t.Source(Ramp(100, Rate));
        source.Enabled = false;
        // The call is refused with a logged warning, not an exception.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(t.Log.Contains(LogLevel.Warning, "cannot play while disabled"));
    }
}
