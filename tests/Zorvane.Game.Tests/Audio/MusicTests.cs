/*
 * Checks the music manager through the bridge that drives it: plays, stops, fades, per-group
 * values and operations on all groups at once. Fixture builds a world with a manager of two groups
 * sharing one clip, wires the bridge to it and runs one frame. A test then calls the bridge, steps
 * the world in frames of a sixtieth of a second and reads the volume and playing state of a
 * group's source. Fades need those steps, so the waits are chosen around the fade lengths. The
 * last test uses a bare world instead, to see what Instance makes by itself.
 */
using quillmoor.audiomanager;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Audio;

public class MusicTests
{
    private const float Frame = 1f / 60f;

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly QXB_MusicManager Music;
        public readonly AudioManagerBridge Bridge;
        public readonly AudioClip Loop = AudioClip.Generate("Loop", 4f, 1000, _ => 0f);

        /// <summary>
        /// The groups are assigned before WireBridge and the first step, so that step already sees
        /// a complete manager. Both fades default to 2 s, which the waits in the tests count on.
        /// </summary>
        public Fixture(float fadeIn = 2f, float fadeOut = 2f)
        {
            Music = World.CreateObject(QXB_MusicManager.ObjectName).AddComponent<QXB_MusicManager>();
            Music.MusicGroup = new[]
            {
                new QXBMusicManagerGroup { Clip = Loop, FadeIn = fadeIn, FadeOut = fadeOut },
                new QXBMusicManagerGroup { Clip = Loop, FadeIn = fadeIn, FadeOut = fadeOut },
            };
            Bridge = World.CreateObject(AudioManagerBridge.ObjectName).AddComponent<AudioManagerBridge>();
            AudioContent.WireBridge(Bridge, Music);
            World.Step(Frame);
        }

        /// <summary>
        /// Null until the group has been played or started, because a group's source is made on
        /// demand.
        /// </summary>
        public AudioSource? Source(int i) => Music.MusicGroup[i].Source;

        public void RunFor(float seconds) => World.RunFor(seconds, Frame);
    }

    [Fact]
    public void A_play_makes_a_silent_source_and_fades_it_to_the_groups_volume_while_the_delay_event_does_not_wait()
    {
        var f = new Fixture();
        int delayed = 0;
        f.Music.MusicGroup[0].PlayMusicDelayEvent.AddListener(() => delayed++);
        f.Bridge.PlayMusic(0);
        AudioSource s = f.Source(0)!;
        Assert.Equal(0f, s.Volume);
        Assert.True(s.IsPlaying || s.Voice!.IsPlaying);
        Assert.Same(f.Music.Transform, s.Transform.Parent);

        // Two frames are about 0.03 s of a 2 s fade, so the volume has barely left zero, yet the
        // delay event has already fired.
        f.World.StepFrames(2, Frame);
        Assert.Equal(1, delayed);
        Assert.InRange(s.Volume, 0f, 0.1f);
        f.RunFor(1f);
        // Roughly half the fade has run; the wide range leaves the shape of the fade curve open.
        Assert.InRange(s.Volume, 0.3f, 0.95f);
        f.RunFor(1.1f);
        Assert.Equal(1f, s.Volume, 3);
        Assert.Null(f.Source(1)); // the other group is left alone
    }

    [Fact]
    public void A_stop_fades_to_silence_but_keeps_playing_so_the_next_play_resumes_where_it_was()
    {
        var f = new Fixture();
        f.Bridge.PlayMusic(0);
        f.RunFor(2.1f);
        AudioSource s = f.Source(0)!;
        // Kept to tell a resume from a restart: a restart would raise the voice's play count.
        int starts = s.Voice!.PlayCount;

        f.Bridge.StopMusic(0);
        f.RunFor(2.2f);
        Assert.Equal(0f, s.Volume);
        // About 4.3 s have passed on a 4 s clip, so a source that still plays here must also be
        // looping.
        Assert.True(s.IsPlaying);
        float at = s.Time;

        f.Bridge.PlayMusic(0);
        f.World.Step(Frame);
        Assert.Equal(starts, s.Voice.PlayCount);
        Assert.True(s.Time >= at);
        f.RunFor(2.1f);
        Assert.Equal(1f, s.Volume, 3);
    }

    [Theory]
    [InlineData(3f, 1f)] // the fade-in outlives the fade-out that overtakes it
    [InlineData(1f, 1f)]
    public void A_fade_out_started_during_a_fade_in_ends_at_silence_and_stays_there(float fadeIn, float fadeOut)
    {
        var f = new Fixture(fadeIn, fadeOut);
        f.Bridge.PlayMusic(0);
        f.RunFor(0.5f);
        f.Bridge.StopMusic(0);
        // With 3 s in and 1 s out, the stop comes at 0.5 s and the check at 4.5 s, after both
        // fades would have ended. The further 2 s catch a late write by the overtaken fade-in.
        f.RunFor(fadeIn + 1f);
        Assert.Equal(0f, f.Source(0)!.Volume);
        f.RunFor(2f);
        Assert.Equal(0f, f.Source(0)!.Volume);
    }

    [Fact]
    public void Manager_values_reach_only_the_group_they_are_assigned_to()
    {
        var f = new Fixture();
        f.Bridge.SetVolume(3);
        // Set stores a value for later and Assign copies it into the group with the given index,
        // so the other group must keep its own.
        f.Bridge.AssignVolume(1);
        f.Bridge.SetFadeIn(5);
        f.Bridge.AssignFadeIn(0);
        f.Bridge.SetStartBeginning(0);
        f.Bridge.AssignStartBeginning(1);
        Assert.Equal(3f, f.Music.MusicGroup[1].Volume);
        Assert.Equal(1f, f.Music.MusicGroup[0].Volume);
        Assert.Equal(5f, f.Music.MusicGroup[0].FadeIn);
        Assert.Equal(2f, f.Music.MusicGroup[1].FadeIn);
        Assert.False(f.Music.MusicGroup[1].StartBeggining);
        Assert.True(f.Music.MusicGroup[0].StartBeggining);
    }

    [Fact]
    public void Start_and_the_all_group_operations_reach_every_made_source()
    {
        var f = new Fixture();
        f.Bridge.StartMusic(1);
        f.World.Step(Frame);
        AudioSource one = f.Source(1)!;
        Assert.True(one.IsPlaying);
        Assert.Equal(0f, one.Volume); // started silent, no fade

        f.Bridge.PlayAllMusic();
        f.World.StepFrames(3, Frame);
        Assert.True(f.Source(0)!.IsPlaying);
        f.Bridge.PauseAllMusic();
        Assert.True(f.Source(0)!.IsPaused && one.IsPaused);
        f.Bridge.StopAllMusic();
        Assert.False(f.Source(0)!.IsPlaying || one.IsPlaying);
        // A bad index is reported and changes nothing.
        f.Bridge.PlayMusic(7);
        // Nothing is asserted after the bad index: the test passes if neither the call nor the
        // next frame throws.
        f.World.Step(Frame);
    }

    [Fact]
    public void Instance_in_a_scene_without_a_bridge_makes_one_bridge_that_reaches_nothing()
    {
        var world = new World();
        AudioManagerBridge made = AudioManagerBridge.Instance!;
        world.Step(Frame);
        Assert.Same(made, AudioManagerBridge.Instance);
        Assert.Single(world.FindAll<AudioManagerBridge>(includeInactive: true));
        Assert.Equal(AudioManagerBridge.ObjectName, made.SceneObject.Name);
        Assert.Equal(0, made.PlayMusicEvent.WiredCount + made.PlayMusicEvent.ListenerCount);
    }
}
