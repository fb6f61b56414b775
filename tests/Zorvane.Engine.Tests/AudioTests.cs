/*
 * Checks the sound side of the engine without a device, by stepping a world and reading voices. A
 * test builds sources through MakeSource, calls Play to give a source a voice, and then steps the
 * world, which works out that voice's gain and pan and moves its time on. The first tests cover
 * gains along the mixer's group chain, and the next ones distance, pan and clock. The rest follow
 * voices from start to retirement and measure managed memory allocated on the current thread,
 * which calls for warm-up steps first.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Used where just a step is needed and its length does not matter. Tests of playback time pass
    /// longer steps of their own.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Makes a 440 Hz sine. The tests rely on its length, which decides when a voice that doesn't
    /// loop ends, and not on its samples.
    /// </summary>
    private static AudioClip Tone(string name = "tone", float seconds = 1f) =>
        AudioClip.Generate(name, seconds, 8000, t => MathF.Sin((float)(t * 440 * 2 * Math.PI)));

    /// <summary>
    /// Play on awake is switched off so that a sound starts when the test calls Play and not by
    /// itself on the first step. The position counts only once a test raises SpatialBlend.
    /// </summary>
    private static AudioSource MakeSource(World world, AudioClip? clip, Vector3 position = default, string name = "src")
    {
        SceneObject obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var s = obj.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    // ---- mixer ----------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(-6f, 0f, 0f, 0.50119f)]
    [InlineData(-6f, -6f, 0f, 0.25119f)]      // children multiply
    [InlineData(6f, -12f, 0f, 0.50119f)]
    [InlineData(0f, -20f, -20f, 0.01f)]
    [InlineData(-80f, 0f, 0f, 0f)]             // silent master silences the whole tree
    [InlineData(0f, -80f, 12f, 0f)]            // a silent parent wins over a loud child
    [InlineData(0f, 0f, -120f, 0f)]            // below −80 is clamped to silence
    [InlineData(40f, 0f, 0f, 10f)]             // above +20 is clamped to +20
    public void Mixer_gain_is_the_product_of_decibel_gains_along_the_chain(float masterDb, float musicDb, float menuDb, float expected)
    {
        var mixer = new AudioMixer();
        // Added without a parent, a group hangs under the master, so the chain here is master,
        // Music, Menu.
        AudioMixerGroup music = mixer.AddGroup("Music");
        AudioMixerGroup menu = mixer.AddGroup("Menu", music);
        mixer.Master.VolumeDb = masterDb;
        music.VolumeDb = musicDb;
        menu.VolumeDb = menuDb;
        // Gain is 10^(dB/20), so decibels add along the chain: 6 and -12 make -6, or 0.50119. Each
        // group is clamped before multiplying, and -80 counts as true zero. Summing -80 and 12
        // would leave -68 dB, about 0.0004, where the row expects 0.
        Assert.Equal(expected, menu.Gain, 4);
    }

    [Fact]
    public void Exposed_parameters_drive_their_group_and_unknown_names_are_refused()
    {
        var world = new World();
        var mixer = new AudioMixer();
        AudioMixerGroup sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume("GlobalVolume", mixer.Master);
        mixer.ExposeVolume("SFXVolume", sfx);

        Assert.True(mixer.SetFloat("GlobalVolume", -80f));
        // The group's own volume is untouched here; the silence reaches it through its parent, the
        // master.
        Assert.Equal(0f, sfx.Gain);
        Assert.True(mixer.SetFloat("GlobalVolume", 0f));
        Assert.True(mixer.SetFloat("SFXVolume", -6f));
        Assert.True(mixer.GetFloat("SFXVolume", out float db));
        Assert.Equal(-6f, db);
        Assert.Same(sfx, mixer.FindGroup("SFX"));

        Assert.False(mixer.SetFloat("MusicVolume", -3f));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
        // The mixer was not handed the world, yet its warning for the unknown name is found in
        // that world's log.
        Assert.True(world.Log.Contains(LogLevel.Warning, "MusicVolume"));
    }

    [Fact]
    public void A_voice_gain_is_volume_times_its_output_group()
    {
        var world = new World();
        var mixer = new AudioMixer();
        AudioMixerGroup sfx = mixer.AddGroup("SFX");
        sfx.VolumeDb = -6f;
        AudioSource s = MakeSource(world, Tone());
        s.Volume = 0.5f;
        s.OutputGroup = sfx;
        s.Play();
        world.Step(Dt);
        // 0.5 times the -6 dB gain of 0.50119 is about 0.2506.
        Assert.Equal(0.5f * 0.50119f, s.Voice!.Gain, 4);

        // Changed while the voice is playing: the gain is worked out again on the next step, so
        // the source needs no restart.
        mixer.Master.VolumeDb = -80f;
        world.Step(Dt);
        Assert.Equal(0f, s.Voice.Gain);
        Assert.True(s.IsPlaying); // a silent group keeps the sound going at volume 0
    }

    [Fact]
    public void A_source_without_a_group_plays_through_the_default_group_and_its_own_group_wins()
    {
        var world = new World();
        var mixer = new AudioMixer();
        AudioMixerGroup sfx = mixer.AddGroup("SFX");
        AudioMixerGroup music = mixer.AddGroup("Music");
        world.System<AudioSystem>().DefaultOutputGroup = sfx;
        // Silencing the default group tells the two routes apart: a source that falls back to it
        // gives 0, and one that keeps its own group gives 1.
        sfx.VolumeDb = -80f;
        AudioSource plain = MakeSource(world, Tone());
        AudioSource song = MakeSource(world, Tone());
        song.OutputGroup = music;
        plain.Play();
        song.Play();
        world.Step(Dt);
        Assert.Equal(0f, plain.Voice!.Gain);
        Assert.Equal(1f, song.Voice!.Gain, 4);

        // Now the default group is open and the master is shut. Both groups lie under the master,
        // so both voices fall silent.
        sfx.VolumeDb = 0f;
        mixer.Master.VolumeDb = -80f;
        world.Step(Dt);
        Assert.Equal(0f, plain.Voice.Gain);
        Assert.Equal(0f, song.Voice.Gain);
    }

    // ---- spatial ----------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f, 50f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f, 50f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 1f, 50f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 1f, 50f, 0.02f)]   // held at its max-distance value
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 2f, 50f, 0.25f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f, 51f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 26f, 1f, 51f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 51f, 1f, 51f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 1f, 51f, 0f)]
    public void Roll_off_follows_its_curve(AudioRolloffMode mode, float distance, float min, float max, float expected)
    {
        // Logarithmic gain is min / distance with the distance held between min and max: 2 / 8 =
        // 0.25, and 100 held at 50 gives 1 / 50 = 0.02. Linear gain falls evenly from 1 at min to
        // 0 at max: (51 - 26) / (51 - 1) = 0.5.
        Assert.Equal(expected, AudioSystem.Attenuation(mode, distance, min, max), 4);
    }

    [Fact]
    public void Spatial_sources_fade_and_pan_relative_to_the_listener()
    {
        var world = new World();
        SceneObject cam = world.CreateObject("cam");
        // The listener stays at the origin, so the source positions below are also their offsets
        // from it.
        cam.AddComponent<AudioListener>();
        AudioSource right = MakeSource(world, Tone(), new Vector3(10f, 0f, 0f), "right");
        right.SpatialBlend = 1f;
        AudioSource half = MakeSource(world, Tone(), new Vector3(-10f, 0f, 0f), "left-half");
        half.SpatialBlend = 0.5f;
        // Its SpatialBlend is left as it was made, so a distance of 100 changes neither its gain
        // nor its pan.
        AudioSource flat = MakeSource(world, Tone(), new Vector3(0f, 0f, 100f), "flat");
        right.Play();
        half.Play();
        flat.Play();
        world.Step(Dt);

        Assert.Equal(0.1f, right.Voice!.Gain, 4);
        Assert.Equal(1f, right.Voice.Pan, 4);
        Assert.Equal(0.55f, half.Voice!.Gain, 4);     // halfway between 1 and 0.1
        // Pan is blended like gain: fully left is -1, and half of that is -0.5.
        Assert.Equal(-0.5f, half.Voice.Pan, 4);
        Assert.Equal(1f, flat.Voice!.Gain, 4);
        Assert.Equal(0f, flat.Voice.Pan, 4);

        // The listener turns round: the right-hand source is now on its left.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Pan is brought up to date by a step, so turning the listener shows no effect before this
        // one.
        world.Step(Dt);
        Assert.Equal(-1f, right.Voice.Pan, 3);
    }

    // ---- time --------------------------------------------------------------------------------------------------------

    [Fact]
    public void Time_scale_zero_does_not_pause_sound()
    {
        var world = new World();
        AudioSource s = MakeSource(world, Tone(seconds: 1f));
        s.Play();
        world.Time.TimeScale = 0f;
        // Steps are given in real seconds. Two of 0.25 s move the voice to 0.5 s although the game
        // clock is stopped.
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        world.Step(0.25f);
        // The four steps add up to 1.05 s, just past the end of the 1 s clip.
        world.Step(0.3f);
        Assert.False(s.IsPlaying); // the 1 s clip ended although no game time passed
        Assert.Equal(0f, world.Time.Time);
    }

    [Fact]
    public void Looping_wraps_pitch_scales_and_pause_holds_the_position()
    {
        var world = new World();
        AudioSource s = MakeSource(world, Tone(seconds: 1f));
        s.Loop = true;
        s.Play();
        Assert.Equal(0f, s.Time);
        world.Step(0.75f);
        // 0.75 + 0.5 = 1.25 s, which wraps round the 1 s clip to 0.25 s.
        world.Step(0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 3);

        // Pitch multiplies the time played: a 0.1 s step at pitch 2 adds 0.2 s, taking 0.25 to
        // 0.45.
        s.Pitch = 2f;
        world.Step(0.1f);
        Assert.Equal(0.45f, s.Time, 3);

        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Longer than a trivial step, so any drift during the pause would show in the time checked
        // next.
        world.Step(0.3f);
        Assert.Equal(0.45f, s.Time, 3);
        s.UnPause();
        // Pitch 2 still applies after the pause, so 0.45 becomes 0.65.
        world.Step(0.1f);
        Assert.Equal(0.65f, s.Time, 3);
        Assert.True(s.IsPlaying);
    }

    // ---- voices --------------------------------------------------------------------------------------------------------

    [Fact]
    public void Each_source_has_its_own_voice_even_for_the_same_clip()
    {
        var world = new World();
        AudioClip clip = Tone();
        AudioSource a = MakeSource(world, clip, name: "a");
        AudioSource b = MakeSource(world, clip, name: "b");
        a.Play();
        world.Step(0.2f);
        b.Play();
        world.Step(0.2f);
        AudioSystem audio = world.System<AudioSystem>();
        Assert.Equal(2, audio.Voices.Count);
        Assert.NotSame(a.Voice, b.Voice);
        Assert.True(a.IsPlaying && b.IsPlaying);
        // The first source had been playing for 0.2 s before the second began, so equal times
        // would mean that they shared a position.
        Assert.True(a.Time > b.Time);

        // Playing again restarts the same voice.
        AudioVoice voice = a.Voice!;
        int count = voice.PlayCount;
        a.Play();
        Assert.Same(voice, a.Voice);
        // The voice object is kept on a restart, so the restart shows in a higher PlayCount and a
        // time of 0, while the number of voices stays at two.
        Assert.Equal(count + 1, voice.PlayCount);
        Assert.Equal(0f, a.Time);
        Assert.Equal(2, audio.Voices.Count);
    }

    [Fact]
    public void A_copied_source_gets_a_voice_of_its_own()
    {
        var world = new World();
        var template = new SceneObject("template");
        // PlayOnAwake is left at its default here, because the copies are expected to start
        // without a call to Play.
        var ts = template.AddComponent<AudioSource>();
        ts.Clip = Tone();
        SceneObject first = world.Instantiate(template);
        // Copied from the live first instance and not from the template, so the second must get a
        // voice of its own and not the one its model holds.
        SceneObject second = world.Instantiate(first);
        world.Step(Dt);
        AudioSource s1 = first.GetComponent<AudioSource>()!, s2 = second.GetComponent<AudioSource>()!;
        Assert.True(s1.IsPlaying && s2.IsPlaying);  // play on awake
        Assert.NotSame(s1.Voice, s2.Voice);
        Assert.Same(s2, s2.Voice!.Owner);
    }

    [Fact]
    public void Disabling_stops_and_the_host_sees_the_voice_leave_once()
    {
        var world = new World();
        AudioSource s = MakeSource(world, Tone());
        s.Play();
        world.Step(Dt);
        // Kept in a local so that the same voice can be looked for in the system's lists after its
        // source stops.
        AudioVoice voice = s.Voice!;
        AudioSystem audio = world.System<AudioSystem>();

        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Leaving Voices happens inside SetActive, with no step between. Retired then shows the
        // voice after the next step and is empty again after the one following, so whoever reads
        // it gets one frame to see the stop.
        Assert.DoesNotContain(voice, audio.Voices);
        world.Step(Dt);
        Assert.Contains(voice, audio.Retired);
        world.Step(Dt);
        Assert.Empty(audio.Retired);

        // Playing while inactive is refused with a warning.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(world.Log.Contains(LogLevel.Warning, "disabled audio source"));
    }

    [Fact]
    public void One_shots_add_a_voice_that_ends_with_its_clip()
    {
        var world = new World();
        AudioSource s = MakeSource(world, Tone(seconds: 2f));
        s.Play();
        // The one-shot adds a voice beside the source's main one. It started second, so it is at
        // index 1, and its 0.5 scale is its whole gain because the source's volume was not
        // changed.
        s.PlayOneShot(Tone("blip", 0.1f), 0.5f);
        AudioSystem audio = world.System<AudioSystem>();
        world.Step(Dt);
        Assert.Equal(2, audio.Voices.Count);
        Assert.Equal(0.5f, audio.Voices[1].Gain, 4);
        // Goes well past the 0.1 s blip but stays far inside the 2 s tone, so one voice is left
        // and the source still counts as playing.
        world.Step(0.2f);
        world.Step(Dt);
        Assert.Single(audio.Voices);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Beyond_the_voice_limit_the_least_important_go_quiet()
    {
        var world = new World();
        // Three voices will compete for two places.
        world.System<AudioSystem>().MaxAudibleVoices = 2;
        AudioSource low = MakeSource(world, Tone(), name: "low");
        // A lower number matters more: 0 and 128 keep their places and 200 goes quiet. This source
        // is also started first, so starting early does not protect a voice.
        low.Priority = 200;
        AudioSource music = MakeSource(world, Tone(), name: "music");
        music.Priority = 0;
        AudioSource mid = MakeSource(world, Tone(), name: "mid");
        mid.Priority = 128;
        low.Play();
        music.Play();
        mid.Play();
        world.Step(Dt);
        Assert.False(low.Voice!.Audible);
        Assert.Equal(0f, low.Voice.Gain);
        Assert.True(music.Voice!.Audible && mid.Voice!.Audible);
        Assert.True(low.IsPlaying); // culled voices keep their place in time
    }

    [Fact]
    public void Per_frame_audio_work_allocates_nothing()
    {
        var world = new World();
        world.CreateObject("cam").AddComponent<AudioListener>();
        var mixer = new AudioMixer();
        AudioMixerGroup g = mixer.AddGroup("SFX");
        for (int i = 0; i < 40; i++)
        {
            AudioSource s = MakeSource(world, Tone(seconds: 0.5f), new Vector3(i, 0f, 3f), "s" + i);
            s.SpatialBlend = 1f;
            s.Loop = i % 2 == 0;
            s.OutputGroup = g;
            s.Play();
        }
        // Warm-up: buffers and anything made on a first run are allocated before measuring starts.
        world.Step(Dt);
        world.Step(Dt);
        AudioSystem audio = world.System<AudioSystem>();
        // This counter covers the current thread, so tests running on other threads do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The audio system's two frame hooks are called directly, so the measurement leaves
            // out the rest of a world step.
            audio.OnBeforeUpdate();
            audio.OnBeforeDraw();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Sources_switched_off_together_in_play_allocate_nothing()
    {
        // A pool of sounds given back in one frame: each stopping voice is retired for the host, in room made ahead.
        var world = new World();
        world.CreateObject("cam").AddComponent<AudioListener>();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 24; i++)
        {
            AudioSource s = MakeSource(world, Tone(seconds: 2f), new Vector3(i, 0f, 3f), "s" + i);
            s.Play();
            sources.Add(s);
        }
        world.Step(Dt);
        world.Step(Dt);
        // The world's own scratch for switching objects off is made by a first switch, and the code that retires a
        // playing voice runs once (its first run in the process makes what it keeps), as in any warmed-up scene.
        SceneObject other = world.CreateObject("other");
        other.AddComponent<AudioListener>();
        other.SetActive(false);
        other.SetActive(true);
        // A source outside the measured list, so retiring it once takes the first-run costs
        // without using up any of the 24.
        AudioSource warm = MakeSource(world, Tone(seconds: 2f), new Vector3(-1f, 0f, 3f), "warm");
        warm.Play();
        world.Step(Dt);
        warm.SceneObject.SetActive(false);
        world.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Just the switching off is measured: the total is taken before the next step. Walking a
        // List with foreach allocates nothing itself.
        foreach (AudioSource s in sources) s.SceneObject.SetActive(false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Step(Dt);

        Assert.Equal(0, allocated);
        // Confirms that the loop really stopped 24 playing voices, so the zero above was not
        // measured over idle sources. The warm-up voice was retired a step earlier and has left
        // the list by now.
        Assert.Equal(24, world.System<AudioSystem>().Retired.Count);
    }
}
