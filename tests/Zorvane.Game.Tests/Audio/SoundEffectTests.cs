/*
 * Checks pooled sound effects: how a play takes a source from the manager's pool, where that
 * source sits while it sounds, and how it is handed back. SfxFixture builds the world, a manager
 * with a chosen pool size and an effect with a silent one-second clip. Tests play the effect,
 * usually with a maker whose transform the source is parented to, then step the world past or
 * short of the clip's length. Giving back, replacing and loading happen during those steps, so the
 * pool is inspected after them. The remaining tests cover clips loaded by reference, allocation
 * and a second manager.
 */
using System.Numerics;
using quillmoor.audiomanager;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Audio;

/// <summary>A world with an effect pool of a chosen size and a one-second effect to play.</summary>
internal sealed class SfxFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World = new();
    public readonly QXB_AudioSFXManager Manager;
    public readonly AudioClip Tone = AudioClip.Generate("Tone", 1f, 1000, _ => 0f);
    public readonly QXB_AudioPlay Effect;

    /// <summary>
    /// The pool size and expansion flag are set on a template outside the world, which is then
    /// instantiated, so the manager has them when it comes alive in the world and fills its pool.
    /// </summary>
    public SfxFixture(int sources = 2, bool expand = true)
    {
        var template = new SceneObject(QXB_AudioSFXManager.ObjectName);
        QXB_AudioSFXManager m = template.AddComponent<QXB_AudioSFXManager>();
        m.CreateAudioSource = sources;
        m.PoolExpend = expand;
        Manager = World.Instantiate(template).GetComponent<QXB_AudioSFXManager>()!;
        Effect = new QXB_AudioPlay { Name = "Probe" };
        Effect.clips.Add(Tone);
        World.Step(Frame);
    }

    public SceneObject Maker(string name = "Maker", Vector3 at = default)
    {
        SceneObject o = World.CreateObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// Exists is tested first so that a destroyed source is skipped before its object is read. A
    /// source counts as busy while its object is active, even if its sound has already ended.
    /// </summary>
    public int Busy => Manager.AudioSource.Count(s => s.Exists && (s.SceneObject.ActiveSelf || s.IsPlaying));

    public void RunFor(float seconds) => World.RunFor(seconds, Frame);
}

public class SoundEffectTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_third_overlapping_play_on_a_pool_of_two_adds_a_source_only_when_expansion_is_on(bool expand)
    {
        var f = new SfxFixture(2, expand);
        for (int i = 0; i < 3; i++) f.Effect.Play(null);
        f.World.Step(SfxFixture.Frame);

        // Three plays on two sources give three when the pool may grow. Otherwise the count stays
        // at two, and the test leaves open which of the plays gave way.
        Assert.Equal(expand ? 3 : 2, f.Manager.AudioSource.Count);
        Assert.Equal(expand ? 3 : 2, f.Manager.AudioSource.Count(s => s.IsPlaying));
        Assert.Equal(expand, f.Manager.AudioSource.Any(s => s.Name == "PooledAudioSource-ExpendNewSource"));

        // After the clip every source is free again; the pool never shrinks.
        f.RunFor(1.1f);
        Assert.Equal(0, f.Busy);
        Assert.Equal(expand ? 3 : 2, f.Manager.AudioSource.Count);
    }

    [Fact]
    public void A_play_follows_its_maker_and_the_source_comes_back_under_the_manager_after_the_nominal_length_whatever_the_pitch()
    {
        var f = new SfxFixture(2);
        f.Effect.pitch = new Vector2(2f, 2f); // the sound ends after 0.5 s, the source stays busy for the clip's 1 s
        SceneObject maker = f.Maker(at: new Vector3(3f, 0f, 4f));
        f.Effect.Play(maker.Transform);
        AudioSource s = f.Effect.source!;
        Assert.Same(maker.Transform, s.Transform.Parent);
        // The source is a child of the maker, so moving the maker after the play carries the
        // source along without another call.
        maker.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), s.Transform.Position);

        // At 0.8 s the sound, played at double pitch, is over, but the source is still reserved.
        // The next wait brings the total to 1.1 s, past the clip's full second.
        f.RunFor(0.8f);
        Assert.True(s.SceneObject.ActiveSelf);
        f.RunFor(0.3f);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Same(f.Manager.Transform, s.Transform.Parent);
    }

    [Fact]
    public void A_play_without_a_position_or_without_attaching_leaves_the_source_where_it_is()
    {
        var f = new SfxFixture(2);
        f.Effect.Play(null);
        Assert.Same(f.Manager.Transform, f.Effect.source!.Transform.Parent);

        // Without attaching, the maker's position is copied once at the play and the parent stays
        // the manager, so the later move to zero must not reach the source.
        f.Effect.AttachObject = false;
        SceneObject maker = f.Maker(at: new Vector3(1f, 2f, 3f));
        f.Effect.Play(maker.Transform);
        AudioSource s = f.Effect.source!;
        Assert.Same(f.Manager.Transform, s.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), s.Transform.Position);
        maker.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(1f, 2f, 3f), s.Transform.Position);
    }

    [Fact]
    public void A_source_whose_maker_is_switched_off_mid_clip_is_free_and_back_under_the_manager_at_the_frames_end()
    {
        var f = new SfxFixture(2);
        SceneObject maker = f.Maker();
        f.Effect.Play(maker.Transform);
        AudioSource s = f.Effect.source!;
        // Stops well inside the one-second clip, so the source is still in use when the maker is
        // switched off.
        f.RunFor(0.3f);

        maker.SetActive(false);
        // The source is parented to the maker and goes inactive with it; this step gives the pool
        // its chance to notice and take the source back.
        f.World.Step(SfxFixture.Frame);
        Assert.False(s.IsPlaying);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Same(f.Manager.Transform, s.Transform.Parent);
        Assert.Equal(0, f.Busy);
        // Switched back on later, the maker does not take the source with it.
        maker.SetActive(true);
        f.World.Step(SfxFixture.Frame);
        Assert.False(s.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_source_destroyed_with_its_maker_is_replaced_so_the_pool_keeps_its_size()
    {
        var f = new SfxFixture(2);
        SceneObject maker = f.Maker();
        f.Effect.Play(maker.Transform);
        f.RunFor(0.3f);

        // Destroying the maker takes the child source with it. The pool must drop the dead entry
        // and add a fresh one, which is recognised by its name.
        maker.Destroy();
        f.World.Step(SfxFixture.Frame);
        Assert.Equal(2, f.Manager.AudioSource.Count);
        Assert.All(f.Manager.AudioSource, s => Assert.True(s.Exists));
        Assert.Contains(f.Manager.AudioSource, s => s.Name == "PooledAudioSource-AfterDestroyNewOne");
        Assert.Same(f.Manager.Transform, f.Manager.AudioSource.Single(s => s.Name == "PooledAudioSource-AfterDestroyNewOne").Transform.Parent);
        Assert.Equal(0, f.Busy);
    }

    [Fact]
    public void Each_play_of_a_clip_loaded_by_reference_keeps_the_source_it_chose()
    {
        var f = new SfxFixture(2);
        f.World.Assets.Register("Tone", f.Tone);
        var effect = new QXB_AudioPlay { Name = "By reference" };
        // The effect has a reference and no direct clip, so a play must first load the clip from
        // the world's assets.
        effect.AddressableClips.Add(new AssetReference("Tone"));

        // Two plays in one frame: both loads complete later, each on its own source.
        effect.Play(null);
        AudioSource first = effect.source!;
        effect.Play(null);
        AudioSource second = effect.source!;
        // The second play must not take the source the first one reserved, although neither has a
        // clip to sound yet.
        Assert.NotSame(first, second);
        // Two plays asked for the same clip, but the cache ends up with a single entry.
        f.World.RunUntil(() => effect.clipCache.Count == 1, 30, SfxFixture.Frame);
        f.World.Step(SfxFixture.Frame);
        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);

        // Both are given back: none leaks from the pool.
        f.RunFor(1.2f);
        Assert.Equal(0, f.Busy);
        Assert.Equal(2, f.Manager.AudioSource.Count);

        // The cached clip plays at once.
        effect.Play(null);
        Assert.True(effect.source!.Clip == f.Tone);
    }

    [Fact]
    public void Stopping_an_effect_cuts_only_a_source_still_serving_its_own_play()
    {
        var f = new SfxFixture(1, expand: false);
        var other = new QXB_AudioPlay { Name = "Other" };
        other.clips.Add(f.Tone);

        f.Effect.Play(null);
        f.RunFor(1.1f); // given back
        other.Play(null); // takes the same, only source
        // The effect keeps its reference to the source after giving it back, so both effects now
        // point at one object. This is the setup the test needs.
        Assert.Same(f.Effect.source, other.source);
        f.World.Step(SfxFixture.Frame);

        // This effect's play is over and the source now serves the other one, so the stop must
        // leave it sounding.
        f.Effect.StopAudioSource();
        Assert.True(other.source!.IsPlaying);

        other.StopAudioSource();
        Assert.False(other.source.IsPlaying);
        // A stop that does apply also clears the clip, not just the playing state.
        Assert.Null(other.source.Clip);
    }

    [Fact]
    public void Steady_plays_and_give_backs_allocate_nothing()
    {
        var f = new SfxFixture(4);
        f.Effect.clips.Clear();
        // A 0.05 s clip lasts three frames. With one play per frame about three sources are in use
        // at a time, which fits the pool of four.
        f.Effect.clips.Add(AudioClip.Generate("Short", 0.05f, 1000, _ => 0f));
        SceneObject maker = f.Maker();
        // The warm-up lets one-time allocations, such as growing lists and first calls, happen
        // before the measurement.
        for (int i = 0; i < 120; i++)
        {
            f.Effect.Play(maker.Transform);
            f.World.Step(SfxFixture.Frame);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            f.Effect.Play(maker.Transform);
            f.World.Step(SfxFixture.Frame);
        }
        // The count covers the whole loop on this thread, the world's step included, so an
        // allocation anywhere in that path fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Expansion is on by default in the fixture, so a count of four also shows that sources
        // came back in time.
        Assert.Equal(4, f.Manager.AudioSource.Count);
    }

    [Fact]
    public void A_later_manager_removes_itself_and_the_first_keeps_its_pool()
    {
        var f = new SfxFixture(2);
        var template = new SceneObject(QXB_AudioSFXManager.ObjectName);
        // A different size makes the outcome visible: had the later manager won, five sources
        // would be listed instead of the first one's two.
        template.AddComponent<QXB_AudioSFXManager>().CreateAudioSource = 5;
        SceneObject copy = f.World.Instantiate(template);
        f.World.Step(SfxFixture.Frame);
        Assert.False(copy.Exists);
        Assert.Same(f.Manager, QXB_AudioSFXManager.Instance);
        Assert.Equal(new[] { "PooledAudioSource0", "PooledAudioSource1" }, f.Manager.AudioSource.Select(s => s.Name));
    }
}
