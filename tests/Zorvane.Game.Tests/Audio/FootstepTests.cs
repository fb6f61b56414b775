/*
 * Drives QXB_GroundChecker over two tagged boxes and checks the pitch, clip and step count it
 * produces on an AudioSource. The tests call CheckGroundSound with a movement input directly,
 * except the last, where GroundSpeedFeed works the input out from how far the walker moved in each
 * frame. The Fixture builds the world and runs one frame before handing it over, so a test starts
 * with its components already in a running world.
 */
using System.Numerics;
using quillmoor.audiomanager;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Audio;

public class FootstepTests
{
    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly QXB_GroundChecker Checker;
        public readonly AudioSource Source;
        /// <summary>
        /// Both clips are silent; the tests tell them apart by reference, not by sound.
        /// </summary>
        public readonly AudioClip Floor = AudioClip.Generate("Step Floor", 0.5f, 1000, _ => 0f);
        public readonly AudioClip Metal = AudioClip.Generate("Step Metal", 0.5f, 1000, _ => 0f);
        public readonly SceneObject Ground;
        public int Steps;

        public Fixture(string groundTag = "Floor")
        {
            // The boxes are 10 wide and centred 20 apart, so there is a gap between them and the
            // walker is over one at a time. Object names differ from the tags on purpose: the
            // checker's list is matched against the tag.
            Ground = Box("Ground A", new Vector3(0f, -0.5f, 0f), groundTag);
            Box("Ground B", new Vector3(20f, -0.5f, 0f), "Metal");
            SceneObject walker = World.CreateObject("Walker");
            walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
            Source = walker.AddComponent<AudioSource>();
            // Keeps the source quiet until the checker starts it, so IsPlaying can serve as proof
            // of a step.
            Source.PlayOnAwake = false;
            Checker = walker.AddComponent<QXB_GroundChecker>();
            // The two lists are paired by position: the clip at an index belongs to the ground
            // name at the same index, so both must be filled in the same order.
            Checker.GroundName.AddRange(new[] { "Floor", "Metal" });
            Checker.GroundAudioClip.AddRange(new[] { Floor, Metal });
            Checker.Stepped.AddListener(() => Steps++);
            World.Step(1f / 60f);
        }

        private SceneObject Box(string name, Vector3 at, string tag)
        {
            SceneObject o = World.CreateObject(name);
            o.Tag = tag;
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(10f, 1f, 10f);
            o.AddComponent<BoxCollider>();
            return o;
        }
    }

    [Theory]
    [InlineData(0.5f, 1.9f, true)]
    [InlineData(1f, 2.8f, true)]
    [InlineData(-1f, 2.8f, false)] // backwards input raises the pitch alike but starts no step
    public void The_pitch_rises_with_the_input_and_forward_input_steps(float input, float pitch, bool steps)
    {
        // The cases fit a pitch of 1 + 1.8 × |input|: 0.5 gives 1.9, and both 1 and -1 give 2.8.
        var f = new Fixture();
        f.Checker.CheckGroundSound(input);
        Assert.Equal(pitch, f.Source.Pitch, 3);
        Assert.Equal(steps, f.Source.IsPlaying || f.Steps > 0);
        if (steps) Assert.Same(f.Floor, f.Source.Clip);
    }

    [Fact]
    public void Standing_still_stops_the_steps_and_keeps_the_last_pitch()
    {
        var f = new Fixture();
        f.Checker.CheckGroundSound(0.5f);
        f.World.Step(1f / 60f);
        Assert.True(f.Source.IsPlaying);
        f.Checker.CheckGroundSound(0f);
        Assert.False(f.Source.IsPlaying);
        // Zero input leaves the pitch alone; recomputing it would have brought it down to 1.
        Assert.Equal(1.9f, f.Source.Pitch, 3);
        Assert.Equal(1.9f, f.Checker.PitchInput, 3);
    }

    [Fact]
    public void Walking_onto_another_ground_switches_the_clip_at_once_and_an_unlisted_ground_stays_silent()
    {
        var f = new Fixture();
        f.Checker.CheckGroundSound(0.5f);
        f.World.Step(1f / 60f);
        // Later checks are relative to this count, so they don't depend on how many steps the
        // start raised.
        int steps = f.Steps;
        f.Checker.CheckGroundSound(0.5f); // same ground, still playing: no new step
        Assert.Equal(steps, f.Steps);

        f.Checker.Transform.Position = new Vector3(20f, 0.5f, 0f);
        // No frame runs between the move and this call, and the floor clip has not been stopped,
        // so the change of ground alone must trigger the new step.
        f.Checker.CheckGroundSound(0.5f);
        Assert.Same(f.Metal, f.Source.Clip);
        Assert.Equal(steps + 1, f.Steps);

        var bare = new Fixture(groundTag: "Untagged");
        bare.Checker.CheckGroundSound(1f);
        Assert.Equal(0, bare.Steps);
        Assert.False(bare.Source.IsPlaying);
    }

    [Fact]
    public void The_speed_feed_gives_the_checker_the_share_of_full_speed_it_moves_at()
    {
        var f = new Fixture();
        GroundSpeedFeed feed = f.Checker.SceneObject.AddComponent<GroundSpeedFeed>();
        feed.checker = f.Checker;
        // Speed is reported as a share of this value: 0.2 in 0.1 s is 2, and 2 / 4 gives 0.5, the
        // same input that gives pitch 1.9 above.
        feed.maxSpeed = 4f;
        // One frame at rest before the walk begins, so the first move is measured from a known
        // position.
        f.World.Step(0.1f);
        for (int i = 0; i < 5; i++)
        {
            f.Checker.Transform.Position += new Vector3(0f, 0f, 0.2f); // 2 m/s: half of full speed
            f.World.Step(0.1f);
        }
        Assert.Equal(0.5f, feed.speed, 3);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(1.9f, f.Source.Pitch, 3);

        f.World.Step(0.1f); // standing
        // One frame without movement is enough: the speed drops straight to 0, with no smoothing,
        // and the feed passes that on so the steps stop.
        Assert.Equal(0f, feed.speed);
        Assert.False(f.Source.IsPlaying);
    }
}
